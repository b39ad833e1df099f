using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Engine.UI;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;
using Vinedash.Tests;

namespace Vinedash.Window.Tests;

/// <summary>
/// The whole game in a real window resized to every common shape: every button of the home screen, of each of its
/// panels and of the level's interface and panels lies inside the window. Screenshots of each menu at every shape,
/// and of the level at 16:9 and 4:3, are left in window-shots/.
/// </summary>
public sealed class MenuLayoutTests : GameDataFolder
{
    private static readonly (int w, int h, string name)[] Shapes =
    {
        (960, 540, "16x9"), (960, 600, "16x10"), (800, 600, "4x3"), (1260, 540, "21x9"), (432, 768, "9x16"),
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

        // Level 1 from the level select, then its interface at every shape, each of its panels opened in turn.
        home.ShowLevelPanel();
        host.Step();
        home.levelPanel.GetComponent<LevelPanel>().LoadLevel(1);
        StepUntil(host, () => host.LastLoadedSceneName == "Game" && SceneObject.FindObjectOfType<LevelLoader>() is { LevelReady: true }, "level 1 ready");
        foreach (var (w, h, shape) in Shapes)
        {
            Resize(host, backend, w, h);
            host.Step();
            faults.AddRange(ButtonsOutside(host, "level", shape));
            if (shape is "16x9" or "4x3") Assert.True(backend.SaveLastFrame(Shots.PathFor($"level-{shape}.png"), out string why), why);
            foreach (var panel in LevelPanels(host))
            {
                panel.SetActive(true);
                host.Step();
                faults.AddRange(ButtonsOutside(host, "level " + panel.Name, shape));
                panel.SetActive(false);
            }
        }
        Time.TimeScale = 1f;
        Assert.True(faults.Count == 0, string.Join("\n", faults));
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

    /// <summary>The level's panels: hidden children of the level's canvases and its modal layers (the house ads are not the level's).</summary>
    private static List<GameObject> LevelPanels(EngineHost host)
    {
        var panels = new List<GameObject>();
        foreach (var canvas in UiSystem.For(host).Canvases.ToList())
        {
            if (canvas.GameObject.Name == "HouseAds") continue;
            foreach (var child in canvas.Transform.Children)
                if (!child.GameObject.ActiveSelf) panels.Add(child.GameObject);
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
