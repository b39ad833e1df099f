using Vinedash.Engine;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.UI;

/// <summary>What the settings screen writes reads back the same after a restart, and a file with bad values keeps the
/// rest, naming each bad key once.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-options-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _listen;

    public SettingsFileTests()
    {
        Directory.CreateDirectory(_dir);
        Application.PersistentDataPath = _dir;
        Settings.Reload();
        // The settings' own warnings (a disk worker still finishing another test's saves may warn meanwhile).
        _listen = (level, line) => { if (level == LogLevel.Warning && line.StartsWith("Setting", StringComparison.Ordinal)) lock (_warnings) _warnings.Add(line); };
        Debug.MessageLogged += _listen;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= _listen;
        WriteBehind.WaitFor(_dir);
        Settings.Reload();
        Time.GameSpeed = 1f;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Restart()
    {
        Settings.Save();
        WriteBehind.WaitFor(Application.PersistentDataPath);
        Settings.Reload();
    }

    // Every option the screen sets, each to a value other than its default, and how it reads back.
    public static TheoryData<string, Action, Func<object>, object> EveryOption => new()
    {
        { GameOptions.MUSIC_VOLUME, () => GameOptions.MusicVolume = 0.3f, () => GameOptions.MusicVolume, 0.3f },
        { GameOptions.EFFECTS_VOLUME, () => GameOptions.EffectsVolume = 0f, () => GameOptions.EffectsVolume, 0f },
        { GameOptions.FULLSCREEN, () => GameOptions.Fullscreen = true, () => GameOptions.Fullscreen, true },
        { GameOptions.WINDOW_WIDTH, () => GameOptions.SetWindowSize(1440, 810), () => GameOptions.WindowSize, (1440, 810) },
        { GameOptions.INTEGER_SCALING, () => GameOptions.IntegerScaling = false, () => GameOptions.IntegerScaling, false },
        { GameOptions.VSYNC, () => GameOptions.VSync = false, () => GameOptions.VSync, false },
        { TouchControlsSwitch.SETTING, () => GameOptions.TouchControls = "off", () => GameOptions.TouchControls, "off" },
        { WindowActivity.PauseOnFocusLossSetting, () => GameOptions.PauseOnFocusLoss = false, () => GameOptions.PauseOnFocusLoss, false },
        { Vinedash.Game.Actors.BestRunKeeper.GHOST_SETTING, () => GameOptions.Ghost = false, () => GameOptions.Ghost, false },
        { GameOptions.REDUCE_FLASHING, () => GameOptions.ReduceFlashing = true, () => GameOptions.ReduceFlashing, true },
        { GameOptions.PLAYER_OUTLINE, () => GameOptions.PlayerOutline = true, () => GameOptions.PlayerOutline, true },
        { GameOptions.GAME_SPEED, () => GameOptions.GameSpeed = 60, () => GameOptions.GameSpeed, 60 },
        { "keys.jump", () => Bind(InputDevice.Keyboard, "jump", "K"), () => string.Join(",", InputBindings.Read(InputDevice.Keyboard)["jump"]), "K" },
        { "pad.fire", () => Bind(InputDevice.Gamepad, "fire", "RightFaceUp"), () => string.Join(",", InputBindings.Read(InputDevice.Gamepad)["fire"]), "RightFaceUp" },
    };

    private static void Bind(InputDevice device, string action, string name)
    {
        var table = InputBindings.Read(device);
        Assert.True(InputBindings.Assign(device, table, action, name).Applied);
        InputBindings.Write(device, table);
    }

    [Theory]
    [MemberData(nameof(EveryOption))]
    public void AnOptionSetOnTheScreenReadsBackAfterARestartAndPassesTheCheck(string key, Action set, Func<object> read, object expected)
    {
        set();
        Restart();
        Assert.Equal(expected, read());
        Assert.True(Settings.Has(key));
        Assert.Empty(SettingsCheck.Run()); // nothing the screen writes is a bad value
        Assert.Empty(_warnings);
    }

    [Fact]
    public void TheGameSpeedIsAppliedToGameTimeAtOnce()
    {
        GameOptions.GameSpeed = 80;
        Assert.Equal(0.8f, Time.GameSpeed);
        GameOptions.GameSpeed = 100;
        Assert.Equal(1f, Time.GameSpeed);
        Assert.Throws<ArgumentException>(() => GameOptions.GameSpeed = 70);
        Assert.Equal(100, GameOptions.GameSpeed);
    }

    // A bad key and its value as written in the file, and what the game reads for it instead.
    public static TheoryData<string, string, Func<object>, object> BadValues => new()
    {
        { "colour", "\"red\"", null, null }, // a key the game does not know
        { GameOptions.VSYNC, "\"yes\"", () => GameOptions.VSync, true },
        { GameOptions.REDUCE_FLASHING, "null", () => GameOptions.ReduceFlashing, false },
        { GameOptions.MUSIC_VOLUME, "3", () => GameOptions.MusicVolume, 1f },
        { GameOptions.EFFECTS_VOLUME, "\"loud\"", () => GameOptions.EffectsVolume, 1f },
        { GameOptions.GAME_SPEED, "70", () => GameOptions.GameSpeed, 100 },
        { GameOptions.GAME_SPEED, "true", () => GameOptions.GameSpeed, 100 },
        { TouchControlsSwitch.SETTING, "\"sometimes\"", () => GameOptions.TouchControls, "auto" },
        { "levelServer", "5", null, null },
        { "keys.jump", "[1, 2]", () => string.Join(",", InputBindings.Read(InputDevice.Keyboard)["jump"]), "Space,W,Up" },
        { GameOptions.WINDOW_WIDTH, "1.5", null, null },
        { "httpTimeoutSeconds", "1e9", null, null },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadKeyIsNamedOnceAndTheRestOfTheFileIsKept(string key, string json, Func<object> read, object used)
    {
        var good = new Dictionary<string, string> { ["effectsVolume"] = "0.4", ["ghost"] = "false", ["keys.fire"] = "\"J\"", ["gameSpeed"] = "80" };
        good[key] = json;
        File.WriteAllText(Path.Combine(_dir, Settings.FileName), "{" + string.Join(", ", good.Select(p => $"\"{p.Key}\": {p.Value}")) + "}");
        Settings.Reload();

        Assert.Equal(new[] { key }, SettingsCheck.Run());
        if (read != null) Assert.Equal(used, read());
        // The other values are read as they are.
        if (key != GameOptions.EFFECTS_VOLUME) Assert.Equal(0.4f, GameOptions.EffectsVolume);
        if (key != GameOptions.GAME_SPEED) Assert.Equal(80, GameOptions.GameSpeed);
        Assert.False(GameOptions.Ghost);
        Assert.Equal("J", string.Join(",", InputBindings.Read(InputDevice.Keyboard)["fire"]));
        // One line, naming the key, however often it is read afterwards.
        read?.Invoke();
        Assert.Single(_warnings);
        Assert.Contains($"\"{key}\"", _warnings[0]);
        // The file keeps the bad value for the player to mend; a save writes it back as it was.
        Restart();
        Assert.Contains($"\"{key}\"", File.ReadAllText(Path.Combine(_dir, Settings.FileName)));
    }
}
