using System.Text.Json;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Services.Ads;
using Vinedash.Game.Services.Backends;
using Vinedash.Game.Services.House;

namespace Vinedash.Game.UI;

/// <summary>
/// Every setting the game reads, with its kind and range, and the check of <c>settings.json</c> at start-up: a key
/// the game does not know, a value of the wrong kind or one outside its range is named in one log line per key, and
/// the rest of the file is used. Nothing is removed from the file (a newer release's keys stay), and a bad value is
/// not used: the game takes the default (or the nearest value in range) in its place.
/// </summary>
public static class SettingsCheck
{
    private enum Kind { Switch, Number, Whole, Text, Choice }

    private readonly record struct Spec(string Key, Kind Kind, double Default = 0, double Min = double.MinValue, double Max = double.MaxValue, string[] Choices = null);

    private static readonly Spec[] Known =
    {
        new(GameOptions.MUSIC_VOLUME, Kind.Number, 1, 0, 1),
        new(GameOptions.EFFECTS_VOLUME, Kind.Number, 1, 0, 1),
        new(GameOptions.FULLSCREEN, Kind.Switch),
        new(GameOptions.INTEGER_SCALING, Kind.Switch),
        new(GameOptions.VSYNC, Kind.Switch),
        new(GameOptions.REDUCE_FLASHING, Kind.Switch),
        new(GameOptions.PLAYER_OUTLINE, Kind.Switch),
        new(GameOptions.GAME_SPEED, Kind.Choice, Choices: GameOptions.Speeds.Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray()),
        new(GameOptions.WINDOW_WIDTH, Kind.Whole, 0, -100_000, 100_000),
        new(GameOptions.WINDOW_HEIGHT, Kind.Whole, 0, -100_000, 100_000),
        new("windowX", Kind.Whole, 0, -100_000, 100_000),
        new("windowY", Kind.Whole, 0, -100_000, 100_000),
        new(WindowActivity.PauseOnFocusLossSetting, Kind.Switch),
        new(TouchControlsSwitch.SETTING, Kind.Choice, Choices: GameOptions.TouchModes),
        new(BestRunKeeper.GHOST_SETTING, Kind.Switch),
        new(Vinedash.Scripts.DebugCommand.DebugConsole.ENABLED_SETTING, Kind.Switch),
        new(Vinedash.Scripts.Manager.DownloadManager.SERVER_SETTING, Kind.Text),
        new(Lodestar.SaveCipherKey.SETTING_NAME, Kind.Text),
        new(HomeManager.SOCIAL_PAGE_SETTING, Kind.Text),
        new(RemoteConfigService.AddressSettingKey, Kind.Text),
        new(AppOpenShow.TestDeviceSettingKey, Kind.Text),
        new("httpTimeoutSeconds", Kind.Number, 10, Limits.MinHttpTimeoutSeconds, Limits.MaxHttpTimeoutSeconds),
        new(HouseAdSettings.NoAdsKey, Kind.Switch),
        new(HouseAdSettings.InterstitialLoadedKey, Kind.Switch),
        new(HouseAdSettings.RewardedLoadedKey, Kind.Switch),
        new(HouseAdSettings.BannerLoadedKey, Kind.Switch),
        new(HouseAdSettings.AppOpenLoadedKey, Kind.Switch),
        new(HouseAdSettings.InterstitialSecondsKey, Kind.Number, 5, 0, Limits.MaxAdCountdownSeconds),
        new(HouseAdSettings.RewardedSecondsKey, Kind.Number, 10, 0, Limits.MaxAdCountdownSeconds),
        new(HouseAdSettings.AppOpenSecondsKey, Kind.Number, 4, 0, Limits.MaxAdCountdownSeconds),
        new(HouseAdSettings.HeadlessRewardedKey, Kind.Choice, Choices: new[] { "complete", "skip" }),
        new("pad.deadZone", Kind.Number, 0.35, 0, 0.95),
    };

    /// <summary>True when the game reads <paramref name="key"/> (the bindings' <c>keys.*</c> and <c>pad.*</c> included).</summary>
    public static bool IsKnown(string key)
    {
        if (Array.Exists(Known, s => s.Key == key)) return true;
        foreach (var button in InputState.AllButtons)
            if (key == InputBindings.KeyPrefix + button || key == InputBindings.PadPrefix + button) return true;
        return false;
    }

    /// <summary>Checks the file's keys; returns the keys found bad (each named in one log line).</summary>
    public static IReadOnlyList<string> Run()
    {
        var bad = new List<string>();
        if (Settings.ReadFailed) return bad;
        foreach (var key in Settings.StoredKeys())
        {
            string problem = Problem(key);
            if (problem == null) continue;
            bad.Add(key);
            Settings.NoteWarned(key);
            Debug.LogWarning($"Setting \"{key}\" {problem}");
        }
        return bad;
    }

    // Why the stored value of a key can not be used as it is, or null when it can.
    private static string Problem(string key)
    {
        var kind = Settings.StoredKind(key);
        int spec = Array.FindIndex(Known, s => s.Key == key);
        if (spec < 0)
        {
            if (!IsKnown(key)) return "is not a setting this game knows; it is left in the file and not used";
            return kind == JsonValueKind.String ? null : $"is {Shown(key)}, not a list of names in quotes; the default is used";
        }
        var s = Known[spec];
        string text = Settings.GetString(key, "");
        switch (s.Kind)
        {
            case Kind.Switch:
                return kind is JsonValueKind.True or JsonValueKind.False ? null : $"is {Shown(key)}, not true or false; the default is used";
            case Kind.Text:
                return kind == JsonValueKind.String ? null : $"is {Shown(key)}, not text in quotes; the default is used";
            case Kind.Choice:
                return Array.IndexOf(s.Choices, text.Trim().ToLowerInvariant()) >= 0 && kind != JsonValueKind.Null ? null
                    : $"is {Shown(key)}, not one of {string.Join(", ", s.Choices)}; {s.Choices[0]} is used";
            default:
                if (kind != JsonValueKind.Number
                    || !double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)
                    || !double.IsFinite(v))
                    return $"is {Shown(key)}, not a number; the default {s.Default.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used";
                if (s.Kind == Kind.Whole && v != Math.Floor(v)) return $"is {Shown(key)}, not a whole number; the default is used";
                if (v < s.Min || v > s.Max)
                    return $"is {Shown(key)}, outside {s.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {s.Max.ToString(System.Globalization.CultureInfo.InvariantCulture)}; the nearest of those is used";
                return null;
        }
    }

    private static string Shown(string key)
    {
        var kind = Settings.StoredKind(key);
        string text = Settings.GetString(key, "");
        return Echo.Of(kind == JsonValueKind.String ? "\"" + text + "\"" : text);
    }
}
