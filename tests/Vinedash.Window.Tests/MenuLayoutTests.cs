using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;
using Vinedash.Tests;

namespace Vinedash.Window.Tests;

/// <summary>
/// The whole game in a real window resized to every common shape: every button of the home screen, of each of its
/// panels and of the level's interface and panels lies inside the window; everything the level's interface draws
/// (counters, boss bar, controls, the fire-power ad button, panels) lies inside the game view, and the readouts and
/// buttons of the HUD do not overlap. Screenshots of each menu, of level 1 with its HUD, of its pause panel and of
/// level 10's boss fight at every shape are left in window-shots/.
/// </summary>
public sealed class MenuLayoutTests : GameDataFolder
{
    private static readonly (int w, int h, string name)[] Shapes =
    {
        (960, 540, "16x9"), (960, 600, "16x10"), (800, 600, "800x600"), (1024, 768, "4x3"), (1280, 1024, "5x4"),
        (1260, 540, "21x9"), (2560, 1080, "21x9-wide"), (432, 768, "9x16"), (1080, 1920, "9x16-tall"),
    };

    // The level's interface canvases: everything on them but the loading panel lies in the game view.
    private static readonly string[] LevelCanvases = { "LevelCanvas", "LevelPanels", "OpenGame" };

    // The HUD's readouts and buttons, each measured as one block of what it draws.
    private static readonly string[] HudParts =
    {
        "HeartIcon", "Hearts", "CoinIcon", "Coins", "ClockIcon", "Timer", "BossName", "HealthFrame", "BossHint",
        "FireAds", "Left", "Right", "Jump", "Fire", "Pause",
    };

    public MenuLayoutTests() : base("vinedash-menus-") { }

    [WindowFact]
    public void EveryButtonOfTheMenusAndTheLevelLiesInsideTheWindowAtEveryShape()
    {
        TestDisplay.Ensure();
        using var backend = new RaylibBackend(new RaylibBackendOptions { CaptureFrames = true, DisableAudio = true, ForceWindowed = true, Unpaced = true });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1, Clock = new FixedStepClock() });
        GameStartup.Start(host);
        StepUntil(host, () => !Bootstrap.isBooting && HomeManager.Instance != null, "the home screen after start-up");
        var home = HomeManager.Instance;
        var wheel = home.GetComponentsInChildren<SpinWheelController>(includeInactive: true).Single();
        var screens = new (string name, Action open, Action close)[]
        {
            ("home", () => { }, () => { }),
            ("level-select", home.ShowLevelPanel, home.BackToHome),
            ("shop", home.OpenShop, home.CloseShop),
            ("free-coins", home.ShowRewardVideo, home.CloseRewardVideo),
            ("wheel", () => { wheel.GameObject.SetActive(true); wheel.Open(); }, () => wheel.GameObject.SetActive(false)),
        };

        var faults = new List<string>();
        foreach (var (w, h, shape) in Shapes)
        {
            Resize(host, backend, w, h);
            foreach (var (name, open, close) in screens)
            {
                open();
                // The wheel grows in, then its dimmer fades in: measure (and photograph) it once both are done.
                StepUntil(host, () => !wheel.GameObject.ActiveInHierarchy || wheel.blackImage.Color.A >= 0.79f, name + " opened");
                host.Step();
                faults.AddRange(ButtonsOutside(host, name, shape));
                Assert.True(backend.SaveLastFrame(Shots.PathFor($"menu-{name}-{shape}.png"), out string why), why);
                close();
            }
        }

        // Level 1 from the level select, with the on-screen controls, then its interface at every shape, each of its
        // panels opened in turn.
        Settings.Override(TouchControlsSwitch.SETTING, "on");
        home.ShowLevelPanel();
        host.Step();
        home.levelPanel.GetComponent<LevelPanel>().LoadLevel(1);
        StepUntil(host, () => host.LastLoadedSceneName == "Game" && SceneObject.FindObjectOfType<LevelLoader>() is { LevelReady: true }, "level 1 ready");
        foreach (var (w, h, shape) in Shapes)
        {
            Resize(host, backend, w, h);
            host.Step();
            faults.AddRange(ButtonsOutside(host, "level", shape));
            faults.AddRange(OutsideTheGameView(host, "level", shape));
            faults.AddRange(HudOverlaps(host, shape));
            Assert.True(backend.SaveLastFrame(Shots.PathFor($"level-{shape}.png"), out string why), why);
            foreach (var panel in LevelPanels(host))
            {
                panel.SetActive(true);
                host.Step();
                faults.AddRange(ButtonsOutside(host, "level " + panel.Name, shape));
                if (panel.Name != "LoadingPanel") faults.AddRange(OutsideTheGameView(host, "level " + panel.Name, shape));
                if (panel.Name == "PausePanel") Assert.True(backend.SaveLastFrame(Shots.PathFor($"pause-{shape}.png"), out why), why);
                panel.SetActive(false);
            }
        }
        Time.TimeScale = 1f;

        // Level 10's boss fight: the arena closed, the boss awake, the bar and the advice up.
        PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, 10);
        SceneManager.LoadScene("Game");
        StepUntil(host, () => SceneObject.FindObjectOfType<LevelLoader>() is { LevelReady: true, currentLevel: 10 }, "level 10 ready");
        var arena = SceneObject.FindObjectOfType<BossArena>();
        var player = LevelManager.Instance._player;
        player.IsImmortal = true;
        player.GetFlower();
        player.Transform.Position = new Vector3(arena.Bounds.X + 2.5f, 1f, 0f);
        StepUntil(host, () => arena.BossAwake && !arena.LeftGate.IsMoving, "the boss awake in its closed arena");
        foreach (var (w, h, shape) in Shapes)
        {
            Resize(host, backend, w, h);
            host.Step();
            faults.AddRange(OutsideTheGameView(host, "boss fight", shape));
            faults.AddRange(HudOverlaps(host, shape + " boss fight"));
            Assert.True(backend.SaveLastFrame(Shots.PathFor($"boss-{shape}.png"), out string why), why);
        }
        Settings.Override(TouchControlsSwitch.SETTING, "auto");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>What the level's interface draws outside the game view (1 pixel of rounding allowed); the loading panel
    /// covers the whole window and is left out.</summary>
    private static IEnumerable<string> OutsideTheGameView(EngineHost host, string screen, string shape)
    {
        var view = Screen.WorldViewport;
        var list = new UiDrawList();
        UiSystem.For(host).BuildDrawList(list);
        var seen = new HashSet<string>();
        foreach (var c in list.Commands.ToArray())
        {
            if (c.Owner == null || !OnLevelCanvas(c.Owner, out string name) || name == "LoadingPanel") continue;
            var d = c.Dest;
            if (d.X < view.X - 1 || d.Y < view.Y - 1 || d.XMax > view.XMax + 1 || d.YMax > view.YMax + 1)
                if (seen.Add(name)) yield return $"{shape} {screen}: {name} draws at {d}, outside the game view {view}";
        }
    }

    // True for an element of the level's interface; name: the element just below its canvas's game view (or the canvas).
    private static bool OnLevelCanvas(RectTransform rt, out string name)
    {
        name = rt.GameObject.Name;
        for (var t = rt.Transform; t is not null; t = t.Parent)
        {
            var parent = t.Parent;
            if (parent is null) return false;
            if (parent.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                if (t.GameObject.GetComponent<GameViewFrame>() is null) name = t.GameObject.Name;
                return Array.IndexOf(LevelCanvases, canvas.GameObject.Name) >= 0;
            }
            if (parent.GameObject.GetComponent<GameViewFrame>() is not null) name = t.GameObject.Name;
        }
        return false;
    }

    /// <summary>Pairs of the HUD's readouts and buttons whose drawn blocks (every glyph and quad) overlap.</summary>
    private static IEnumerable<string> HudOverlaps(EngineHost host, string shape)
    {
        var list = new UiDrawList();
        UiSystem.For(host).BuildDrawList(list);
        var blocks = new Dictionary<string, Rect>();
        foreach (var c in list.Commands.ToArray())
        {
            string part = null;
            for (var t = c.Owner?.Transform; t is not null && part is null; t = t.Parent)
                if (Array.IndexOf(HudParts, t.GameObject.Name) >= 0) part = t.GameObject.Name;
            if (part is null) continue;
            var d = c.Dest;
            blocks[part] = blocks.TryGetValue(part, out var b) ? Rect.MinMax(MathF.Min(b.X, d.X), MathF.Min(b.Y, d.Y), MathF.Max(b.XMax, d.XMax), MathF.Max(b.YMax, d.YMax)) : d;
        }
        var names = blocks.Keys.ToList();
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
                if (blocks[names[i]].Overlaps(blocks[names[j]]))
                    yield return $"{shape}: {names[i]} {blocks[names[i]]} overlaps {names[j]} {blocks[names[j]]}";
    }

    /// <summary>Every active button of every canvas whose rectangle leaves the window (1 pixel of rounding allowed).</summary>
    private static IEnumerable<string> ButtonsOutside(EngineHost host, string screen, string shape)
    {
        var window = new Rect(-1, -1, Screen.Width + 2, Screen.Height + 2);
        foreach (var canvas in UiSystem.For(host).Canvases.ToList())
            foreach (var button in canvas.GetComponentsInChildren<Button>())
            {
                if (!button.GameObject.ActiveInHierarchy) continue;
                var r = button.RectTransform.ScreenRect;
                if (r.X < window.X || r.Y < window.Y || r.XMax > window.XMax || r.YMax > window.YMax)
                    yield return $"{shape} {screen}: {button.GameObject.Name} at {r} is outside the {Screen.Width} x {Screen.Height} window";
            }
    }

    /// <summary>The level's panels: hidden children of the level's canvases and of their game views, and its modal
    /// layers (the house ads are not the level's).</summary>
    private static List<GameObject> LevelPanels(EngineHost host)
    {
        var panels = new List<GameObject>();
        foreach (var canvas in UiSystem.For(host).Canvases.ToList())
        {
            if (canvas.GameObject.Name == "HouseAds") continue;
            foreach (var child in canvas.Transform.Children)
            {
                if (!child.GameObject.ActiveSelf) panels.Add(child.GameObject);
                else if (child.GameObject.GetComponent<GameViewFrame>() is not null)
                    foreach (var inner in child.Children)
                        if (!inner.GameObject.ActiveSelf) panels.Add(inner.GameObject);
            }
            foreach (var modal in canvas.GetComponentsInChildren<ModalLayer>(includeInactive: true))
                if (!panels.Contains(modal.GameObject)) panels.Add(modal.GameObject);
        }
        return panels;
    }

    private static void Resize(EngineHost host, RaylibBackend backend, int w, int h)
    {
        backend.SetWindowSize(w, h);
        StepUntil(host, () => Screen.Width == w && Screen.Height == h, $"the window at {w} x {h}");
    }

    private static void StepUntil(EngineHost host, Func<bool> fact, string what, int limit = 3000)
    {
        for (int i = 0; i < limit && !fact(); i++) host.Step();
        Assert.True(fact(), "never reached: " + what);
    }
}
