using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// The player's options as the settings screen shows them, each kept in <c>settings.json</c> and applied at once:
/// the volumes, the window (fullscreen, size, whole-number scaling, vsync, pause on focus loss: through the window's
/// <see cref="IWindowControl"/>), the on-screen controls, the ghost, and the comfort switches (no flicker or flashes,
/// the player's outline, the game speed). A value is only ever written from the choices below, so the game always
/// reads it back.
/// </summary>
public static class GameOptions
{
    public const string MUSIC_VOLUME = "musicVolume", EFFECTS_VOLUME = "effectsVolume";
    public const string FULLSCREEN = "fullscreen", INTEGER_SCALING = "integerScaling", VSYNC = "vsync";
    public const string REDUCE_FLASHING = "reduceFlashing", PLAYER_OUTLINE = "playerOutline", GAME_SPEED = "gameSpeed";
    public const string WINDOW_WIDTH = "windowWidth", WINDOW_HEIGHT = "windowHeight";

    /// <summary>The game speeds offered, in percent.</summary>
    public static readonly int[] Speeds = { 100, 80, 60 };

    /// <summary>The touch-control modes, in the order the screen steps through them.</summary>
    public static readonly string[] TouchModes = { "auto", "on", "off" };

    /// <summary>Raised after any option changed (the screens and the player's outline follow it).</summary>
    public static event Action Changed;

    private static IWindowControl Window => IWindowControl.Of(EngineHost.Current);

    public static float MusicVolume
    {
        get => Settings.GetFloat(MUSIC_VOLUME, 1f, 0f, 1f);
        set => Store(() => Settings.SetFloat(MUSIC_VOLUME, Step(value)), ApplyVolumes);
    }

    public static float EffectsVolume
    {
        get => Settings.GetFloat(EFFECTS_VOLUME, 1f, 0f, 1f);
        set => Store(() => Settings.SetFloat(EFFECTS_VOLUME, Step(value)), ApplyVolumes);
    }

    public static bool Fullscreen
    {
        get => Window?.Fullscreen ?? Settings.GetBool(FULLSCREEN, false);
        set => Store(() => Settings.SetBool(FULLSCREEN, value), () => { if (Window is { } w) w.Fullscreen = value; });
    }

    /// <summary>The window's size; headless, the kept one (0 x 0 when none is kept).</summary>
    public static (int Width, int Height) WindowSize => Window?.WindowSize
        ?? (Settings.Has(WINDOW_WIDTH) ? Settings.GetInt(WINDOW_WIDTH, 0) : 0, Settings.Has(WINDOW_HEIGHT) ? Settings.GetInt(WINDOW_HEIGHT, 0) : 0);

    /// <summary>The sizes offered: whole multiples of 480 x 270 that fit the monitor (none headless).</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes => Window?.WindowSizes ?? Array.Empty<(int, int)>();

    /// <summary>Sets the window to one of <see cref="WindowSizes"/> (kept with the window's place as it quits).</summary>
    public static void SetWindowSize(int width, int height)
    {
        Store(() =>
        {
            Settings.SetBool(FULLSCREEN, false);
            Settings.SetInt(WINDOW_WIDTH, width);
            Settings.SetInt(WINDOW_HEIGHT, height);
        }, () => Window?.SetWindowSize(width, height));
    }

    public static bool IntegerScaling
    {
        get => Settings.GetBool(INTEGER_SCALING, true);
        set => Store(() => Settings.SetBool(INTEGER_SCALING, value), () => { if (Window is { } w) w.IntegerScaling = value; });
    }

    public static bool VSync
    {
        get => Settings.GetBool(VSYNC, true);
        set => Store(() => Settings.SetBool(VSYNC, value), () => { if (Window is { } w) w.VSync = value; });
    }

    public static bool PauseOnFocusLoss
    {
        get => Settings.GetBool(WindowActivity.PauseOnFocusLossSetting, true);
        set => Store(() => Settings.SetBool(WindowActivity.PauseOnFocusLossSetting, value), () => { if (Window is { } w) w.PauseOnFocusLoss = value; });
    }

    /// <summary>"auto", "on" or "off"; a stored value that is none of them reads as "auto".</summary>
    public static string TouchControls
    {
        get
        {
            string mode = Settings.GetString(TouchControlsSwitch.SETTING, "auto")?.Trim().ToLowerInvariant();
            return Array.IndexOf(TouchModes, mode) >= 0 ? mode : "auto";
        }
        set
        {
            if (Array.IndexOf(TouchModes, value) < 0) throw new ArgumentException($"not a touch-control mode: {value}", nameof(value));
            Store(() => Settings.SetString(TouchControlsSwitch.SETTING, value), null);
        }
    }

    public static bool Ghost
    {
        get => Settings.GetBool(BestRunKeeper.GHOST_SETTING, true);
        set => Store(() => Settings.SetBool(BestRunKeeper.GHOST_SETTING, value), null);
    }

    /// <summary>Flicker and flashes (hit blinks, the fire button's blink, the clear's fireworks) become a steady tint.</summary>
    public static bool ReduceFlashing
    {
        get => Settings.GetBool(REDUCE_FLASHING, false);
        set => Store(() => Settings.SetBool(REDUCE_FLASHING, value), null);
    }

    /// <summary>A dark outline around the player, to pick it out of busy scenery.</summary>
    public static bool PlayerOutline
    {
        get => Settings.GetBool(PLAYER_OUTLINE, false);
        set => Store(() => Settings.SetBool(PLAYER_OUTLINE, value), null);
    }

    /// <summary>The game speed in percent, one of <see cref="Speeds"/>; a stored value that is none of them reads as 100.</summary>
    public static int GameSpeed
    {
        get
        {
            int speed = Settings.GetInt(GAME_SPEED, 100, Speeds[^1], Speeds[0]);
            return Array.IndexOf(Speeds, speed) >= 0 ? speed : 100;
        }
        set
        {
            if (Array.IndexOf(Speeds, value) < 0) throw new ArgumentException($"not a game speed: {value}", nameof(value));
            Store(() => Settings.SetInt(GAME_SPEED, value), () => Time.GameSpeed = value / 100f);
        }
    }

    /// <summary>Applies what the settings hold to this run (at start-up, before the first scene): the volumes and the
    /// game speed. The window reads its own options when it opens.</summary>
    public static void ApplyAtStart()
    {
        Time.GameSpeed = GameSpeed / 100f;
        ApplyVolumes();
    }

    /// <summary>Sets the sound sources' volumes from the two volume options.</summary>
    public static void ApplyVolumes() => AudioManager.Instance?.SetVolumes(MusicVolume, EffectsVolume);

    // Volumes move in steps of 10 %, so the file holds round figures.
    private static float Step(float value) => MathF.Round(Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f) * 10f) / 10f;

    private static void Store(Action write, Action apply)
    {
        write();
        Settings.Save();
        apply?.Invoke();
        Changed?.Invoke();
    }
}
