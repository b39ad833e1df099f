using Game;
using Lodestar;
using Raylib_cs;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Window.Tests;

/// <summary>
/// The settings screen in the real window, worked with keys a script presses through the backend's device reader:
/// a volume and fullscreen change live from the home screen, and a jump key rebound from the pause panel jumps in the
/// first frame it is pressed. Gamepads plugged in while the game runs drive it at once. Screenshots of the three
/// screens are left in window-shots/ (options-*.png).
/// </summary>
public sealed class OptionsScreenTests : GameDataFolder
{
    public OptionsScreenTests() : base("vinedash-options-") { }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    [WindowFact]
    public void TheSettingsScreenChangesAVolumeFullscreenAndABindingLiveAndTheNewJumpKeyJumpsAtOnce()
    {
        TestDisplay.Ensure();
        var keys = new ScriptedDevices();
        using var backend = new RaylibBackend(new RaylibBackendOptions { CaptureFrames = true, DisableAudio = true, ForceWindowed = true, Unpaced = true, Devices = keys });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1, Clock = new FixedStepClock() });
        GameStartup.Start(host);
        StepUntil(host, () => !Bootstrap.isBooting && HomeManager.Instance?.options != null, "the home screen");

        // The settings screen from home: its first row, the music volume, has the focus; Left turns it down at once.
        Press(host, "Settings");
        var screens = HomeManager.Instance.options;
        Assert.Equal("settings", screens.OpenScreen);
        Assert.Equal("Music", UiSystem.Current.Navigation.Focused?.GameObject.Name);
        Shot(host, backend, "settings");
        var music = AudioManager.Instance.mainMusic;
        Assert.Equal(AudioManager.MUSIC_BASE_VOLUME, music.Volume, 3);
        keys.Tap(host, KeyboardKey.Left);
        Assert.Equal("Music", UiSystem.Current.Navigation.Focused?.GameObject.Name);
        Assert.Equal(0.9f, GameOptions.MusicVolume);
        Assert.Equal(AudioManager.MUSIC_BASE_VOLUME * 0.9f, music.Volume, 3); // heard from this frame
        Assert.Equal("90%", Row(screens, "Music").value.Value);
        var small = new List<string>(SmallText(host, "home settings"));

        // Fullscreen on and off from its row: the window follows within the frame.
        Press(host, "SettingsScreen", "Fullscreen");
        StepUntil(host, () => backend.IsFullscreen && Screen.Width > 960, "the window fullscreen");
        Assert.Equal("ON", Row(screens, "Fullscreen").value.Value);
        Press(host, "SettingsScreen", "Fullscreen");
        StepUntil(host, () => !backend.IsFullscreen && Screen.Width == 960, "the window back at 960 x 540");
        // The window size steps through the whole multiples of 480 x 270 that fit the monitor, and comes round again.
        var sizes = ((IWindowControl)backend).WindowSizes;
        Assert.Contains((960, 540), sizes);
        Assert.All(sizes, s => Assert.Equal((s.Width / 480, 0, 0), (s.Height / 270, s.Width % 480, s.Height % 270)));
        var next = sizes[(sizes.ToList().IndexOf((960, 540)) + 1) % sizes.Count];
        Press(host, "SettingsScreen", "WindowSize");
        StepUntil(host, () => (Screen.Width, Screen.Height) == next, $"the window at {next}");
        Assert.Equal($"{next.Width} x {next.Height}", Row(screens, "WindowSize").value.Value);
        while ((Screen.Width, Screen.Height) != (960, 540))
        {
            var was = (Screen.Width, Screen.Height);
            Press(host, "SettingsScreen", "WindowSize");
            StepUntil(host, () => (Screen.Width, Screen.Height) != was, "the next window size");
        }
        // Pixel scaling: filling the window instead of whole pixels, told to the window at once.
        Press(host, "SettingsScreen", "Scaling");
        Assert.False(backend.IntegerScaling);
        Press(host, "SettingsScreen", "Scaling");
        Assert.True(backend.IntegerScaling);
        WriteBehind.WaitFor(DataDir);
        var file = File.ReadAllText(Settings.FilePath);
        Assert.Contains("\"musicVolume\": 0.9", file);
        Assert.Contains("\"fullscreen\": false", file);

        // The controls card shows the keyboard's bindings while the keyboard is used.
        Press(host, "SettingsScreen", "Controls");
        Assert.Equal("controls", screens.OpenScreen);
        Assert.Contains(("JUMP", "SPACE, W, UP ARROW"), screens.CardLines);
        small.AddRange(SmallText(host, "home controls"));
        // A gamepad plugged in and used: the card shows its buttons' glyphs and its name.
        keys.PadName = "Test Pad";
        keys.PadButtons.Add(GamepadButton.LeftFaceDown);
        host.Step();
        keys.PadButtons.Clear();
        host.Step();
        Assert.Equal("CONTROLS: GAMEPAD", screens.controlsTitle.Value);
        Assert.Contains(("JUMP", "(A)"), screens.CardLines);
        Assert.Contains(("RUN LEFT", "D-PAD LEFT, LEFT STICK"), screens.CardLines);
        Assert.Contains(("PAD", "TEST PAD"), screens.CardLines);
        Shot(host, backend, "controls-gamepad");
        Shot(host, backend, "controls");
        keys.Tap(host, KeyboardKey.Escape); // Esc goes back out
        Assert.Equal("settings", screens.OpenScreen);
        keys.Tap(host, KeyboardKey.Escape);
        Assert.Null(screens.OpenScreen);

        // Level 1, paused: the pause panel's settings, then rebinding jump to K.
        Press(host, "Play");
        Press(host, "Level1");
        StepUntil(host, () => host.LastLoadedSceneName == "Game" && SceneObject.FindObjectOfType<LevelLoader>() is { LevelReady: true }, "level 1 ready");
        StepUntil(host, () => SceneObject.FindObjectOfType<OpenGame>() == null, "the intro banner gone");
        var ui = GameManager._UIManager;
        keys.Tap(host, KeyboardKey.P);
        StepUntil(host, () => ui.ShownPanel == "pausePanel", "the pause panel");
        small.AddRange(SmallText(host, "pause panel and the level"));
        Press(host, "PausePanel", "Settings");
        small.AddRange(SmallText(host, "level settings"));
        Press(host, "SettingsScreen", "Rebind");
        var level = ui.optionsScreens;
        Assert.Equal("rebind", level.OpenScreen);
        Press(host, "RebindScreen", "Keyboard2"); // jump's keyboard cell
        Assert.Equal(("jump", InputDevice.Keyboard), level.WaitingFor);
        Shot(host, backend, "rebind-waiting");
        small.AddRange(SmallText(host, "level rebinding"));
        keys.Press(KeyboardKey.A); // held by "left": it moves over, and the note says so
        StepUntil(host, () => !level.Waiting, "the press taken");
        Assert.Equal("A moved from LEFT, which keeps LEFT ARROW", level.note.Value);
        keys.Release(KeyboardKey.A);
        host.Step();
        Press(host, "RebindScreen", "Keyboard2");
        keys.Press(KeyboardKey.K);
        StepUntil(host, () => !level.Waiting, "the second press taken");
        keys.Release(KeyboardKey.K);
        Assert.Equal(new[] { "K" }, InputBindings.Read(InputDevice.Keyboard)["jump"]);
        Assert.Equal(new[] { "Left" }, InputBindings.Read(InputDevice.Keyboard)["left"]);
        Shot(host, backend, "rebind");

        // Esc backs out of the rebinding, the settings and the pause panel, K pressed for the first time then jumps in
        // that very frame, and Space (no longer jump's) does nothing.
        keys.Tap(host, KeyboardKey.Escape);
        keys.Tap(host, KeyboardKey.Escape);
        Assert.Null(level.OpenScreen);
        keys.Tap(host, KeyboardKey.Escape);
        StepUntil(host, () => ui.ShownPanel == null && Time.TimeScale > 0, "play again");
        keys.Tap(host, KeyboardKey.Space);
        Assert.False(host.InputState.IsHeld("jump"));
        var player = LevelManager.Instance._player;
        float ground = player.Transform.Position.Y;
        keys.Press(KeyboardKey.K);
        host.Step();
        Assert.True(host.InputState.WasPressed("jump"));
        StepUntil(host, () => player.Transform.Position.Y > ground + 1f, "the player in the air", limit: 60);
        keys.Release(KeyboardKey.K);
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    /// <summary>Texts drawn with capitals under 8 window pixels tall in a 960 x 540 window: the font's capitals are 7
    /// texture rows, drawn at the scale of each glyph's quad (its height on screen over its rows in the texture).</summary>
    private static IEnumerable<string> SmallText(EngineHost host, string screen)
    {
        Assert.Equal((960, 540), (Screen.Width, Screen.Height));
        var list = new UiDrawList();
        UiSystem.For(host).BuildDrawList(list);
        var tallest = new Dictionary<RectTransform, float>();
        foreach (var c in list.Commands.ToArray())
        {
            if (c.Kind != UiDrawKind.Sprite || c.Owner?.GameObject.GetComponent<Text>() is not { } text || string.IsNullOrWhiteSpace(text.Value)) continue;
            if (c.Source.Height <= 0) continue;
            float scale = c.Dest.Height / c.Source.Height;
            tallest[c.Owner] = tallest.TryGetValue(c.Owner, out float s) ? MathF.Min(s, scale) : scale;
        }
        foreach (var (owner, scale) in tallest)
        {
            var text = owner.GameObject.GetComponent<Text>();
            if (7 * scale < 7.99f)
                yield return $"{screen}: {owner.GameObject.Name} \"{text.Value}\" has capitals {7 * scale} pixels tall";
        }
    }

    [WindowFact]
    public void AGamepadPluggedInWhileTheGameRunsDrivesItAtOnceWithTheStickPastItsDeadZone()
    {
        TestDisplay.Ensure();
        var pad = new ScriptedDevices();
        using var backend = new RaylibBackend(new RaylibBackendOptions { DisableAudio = true, ForceWindowed = true, Unpaced = true, Devices = pad });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1, Clock = new FixedStepClock() });
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Debug.MessageLogged += Listen;
        try
        {
            host.Step();
            Assert.Null(((IWindowControl)backend).GamepadName);
            pad.PadName = "Test Pad";
            host.Step();
            Assert.Equal("Test Pad", ((IWindowControl)backend).GamepadName);
            Assert.Contains("Gamepad 0 connected: Test Pad", lines);

            // (stick x, d-pad right held) -> right held, left held
            foreach (var (x, dpad, right, left) in new[] { (0f, true, true, false), (0.2f, false, false, false), (0.6f, false, true, false), (-0.6f, false, false, true) })
            {
                pad.StickX = x;
                pad.PadButtons.Clear();
                if (dpad) pad.PadButtons.Add(GamepadButton.LeftFaceRight);
                host.Step();
                Assert.Equal((right, left), (host.InputState.IsHeld("right"), host.InputState.IsHeld("left")));
                Assert.Equal(InputSource.Gamepad, right || left ? host.InputState.LastDevice : InputSource.Gamepad);
            }
            pad.PadName = null;
            host.Step();
            Assert.Contains("Gamepad disconnected: Test Pad", lines);
            Assert.False(host.InputState.IsHeld("left"));
        }
        finally
        {
            Debug.MessageLogged -= Listen;
        }
    }

    private static OptionRow Row(OptionsScreens screens, string name)
        => screens.settings.GetComponentsInChildren<OptionRow>().Single(r => r.GameObject.Name == name);

    private static void Press(EngineHost host, params string[] path)
    {
        Button button = null;
        StepUntil(host, () => (button = Find(host, path)) != null && button.IsInteractableInHierarchy, "the button " + string.Join("/", path));
        Assert.True(button.Click());
        host.Step();
    }

    private static Button Find(EngineHost host, string[] path)
    {
        foreach (var canvas in UiSystem.For(host).Canvases.ToList())
            foreach (var b in canvas.GetComponentsInChildren<Button>())
            {
                if (b.GameObject.Name != path[^1] || !b.GameObject.ActiveInHierarchy) continue;
                bool matches = true;
                for (int i = 0; i < path.Length - 1 && matches; i++)
                {
                    matches = false;
                    for (var t = b.Transform.Parent; t != null; t = t.Parent) if (t.GameObject.Name == path[i]) { matches = true; break; }
                }
                if (matches) return b;
            }
        return null;
    }

    private static void Shot(EngineHost host, RaylibBackend backend, string name)
    {
        host.Step();
        Assert.True(backend.SaveLastFrame(Shots.PathFor($"options-{name}.png"), out string why), why);
    }

    private static void StepUntil(EngineHost host, Func<bool> fact, string what, int limit = 5000)
    {
        for (int i = 0; i < limit && !fact(); i++) host.Step();
        Assert.True(fact(), "never reached: " + what);
    }

    /// <summary>A keyboard and one gamepad the test works: keys held and pressed, a pad plugged in by naming it.</summary>
    private sealed class ScriptedDevices : IDeviceReader
    {
        private readonly HashSet<KeyboardKey> _down = new();
        private readonly Queue<KeyboardKey> _pressed = new();
        private readonly HashSet<GamepadButton> _padBefore = new();

        public string PadName { get; set; }
        public float StickX { get; set; }
        public HashSet<GamepadButton> PadButtons { get; } = new();

        public void Press(KeyboardKey key)
        {
            _down.Add(key);
            _pressed.Enqueue(key);
        }

        public void Release(KeyboardKey key) => _down.Remove(key);

        /// <summary>Presses the key for one frame, then lets it go in the next.</summary>
        public void Tap(EngineHost host, KeyboardKey key)
        {
            Press(key);
            host.Step();
            Release(key);
            host.Step();
        }

        public bool IsKeyDown(KeyboardKey key) => _down.Contains(key);
        public bool IsKeyPressedRepeat(KeyboardKey key) => false;
        public int NextKeyPressed() => _pressed.Count > 0 ? (int)_pressed.Dequeue() : 0;
        public int NextCharPressed() => 0;
        public bool IsPadAvailable(int pad) => pad == 0 && PadName != null;
        string IDeviceReader.PadName(int pad) => PadName;
        public bool IsPadButtonDown(int pad, GamepadButton button) => PadName != null && PadButtons.Contains(button);
        public bool IsPadButtonPressed(int pad, GamepadButton button) => IsPadButtonDown(pad, button) && !_padBefore.Contains(button);
        public float PadAxis(int pad, GamepadAxis axis) => PadName != null && axis == GamepadAxis.LeftX ? StickX : 0f;
    }
}
