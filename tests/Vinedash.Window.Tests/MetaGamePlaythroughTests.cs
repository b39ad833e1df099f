/*
 * Plays one long session in a real window and checks saved progress, on-screen widgets and the
 * player record along the way. Waiting goes through StepUntil, which steps the engine until a
 * condition holds or a step limit runs out. Press uses it to wait for a button located by Find,
 * then clicks it, while Shot steps once and saves the frame. The stages build on one another: the
 * clear unlocks level 2, and the character chosen in the shop is the one checked in that level, so
 * their order matters.
 */
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;
using Vinedash.Tests;

namespace Vinedash.Window.Tests;

/// <summary>
/// A new player's first session in the real window, through the buttons a player presses: home, level select,
/// level 1 and its clear, level 2 open with the stars earned, a character bought and played, the wheel spun.
/// Screenshots of each step are left in window-shots/ (playthrough-*.png).
/// </summary>
public sealed class MetaGamePlaythroughTests : GameDataFolder
{
    public MetaGamePlaythroughTests() : base("vinedash-play-") { }

    /// <summary>
    /// The temporary character and the time scale are static and outlive the host, so they are put
    /// back before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        Player.TEMP_CHARACTER = "";
        Time.TimeScale = 1f;
        base.Dispose();
    }

    [WindowFact]
    public void ANewPlayerClearsLevelOneSeesLevelTwoOpenBuysAndPlaysACharacterAndSpinsTheWheel()
    {
        TestDisplay.Ensure();
        // Shot saves frames from this backend, hence CaptureFrames. Being declared first, the
        // backend is disposed after the host that uses it.
        using var backend = new RaylibBackend(new RaylibBackendOptions { CaptureFrames = true, DisableAudio = true, ForceWindowed = true, Unpaced = true });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1, Clock = new FixedStepClock() });
        GameStartup.Start(host);
        StepUntil(host, () => !Bootstrap.isBooting && HomeManager.Instance != null, "the home screen");
        Shot(host, backend, "1-home");

        Press(host, "Play");
        Press(host, "Level1");
        StepUntilLevelReady(host);
        StepUntil(host, () => SceneObject.FindObjectOfType<OpenGame>() == null, "the intro banner gone");
        Shot(host, backend, "2-level1");

        // The level is cleared through the in-level interface, as the castle gate does.
        GameManager._UIManager.LevelClear();
        StepUntil(host, () => PlayerPrefs.GetInt(LevelPanel.LEVEL_KEY) >= 2, "level 2 unlocked by the clear");
        // Read only once the unlock has been seen, and kept to compare with what the level list
        // shows later.
        int stars = PlayerPrefs.GetInt("Star1");
        Assert.InRange(stars, 1, 3);
        Shot(host, backend, "3-level1-cleared");
        Press(host, "LevelClearPanel", "Home");
        StepUntil(host, () => HomeManager.Instance != null, "back on the home screen");

        Press(host, "Play");
        var levels = HomeManager.Instance.levelPanel.GetComponent<LevelPanel>();
        // The list counts from zero, so index 1 is level 2 and index 0 is level 1, whose stars are
        // checked below.
        var two = levels._itemList[1];
        Assert.Same(levels.openBg, two.GameObject.GetComponent<Image>().Sprite);
        Assert.Equal(stars, levels._itemList[0].Transform.Find(LevelPanel.STARS_CHILD).GameObject.GetComponent<Stars>().Shown);
        Shot(host, backend, "4-level2-open");
        Press(host, "Back");

        Press(host, "Shop");
        // Naming the card first keeps a Buy button under some other object from being taken.
        Press(host, "DogCard", "Buy");
        Press(host, "DogCard", "Use");
        Assert.Equal("Dog", PlayerRecord.Current.currentCharacter);
        Shot(host, backend, "5-dog-bought");
        Press(host, "ShopPanel", "Close");

        Press(host, "Play");
        Press(host, "Level2");
        StepUntilLevelReady(host);
        Assert.Equal("Dog", SceneObject.FindObjectOfType<Player>().Animator.Controller.Name);
        Shot(host, backend, "6-level2-as-dog");

        SceneManager.LoadScene(GameStartup.HOME_SCENE);
        StepUntil(host, () => HomeManager.Instance != null, "home again");
        // Balances are taken before the spin, because the check at the end compares against them.
        int coins = PlayerRecord.Current.coin, lives = PlayerRecord.Current.life;
        // Inactive objects are included so the wheel is found before its panel is opened; Single
        // throws unless there is exactly one.
        var wheel = HomeManager.Instance.GetComponentsInChildren<SpinWheelController>(includeInactive: true).Single();
        Press(host, "Spin");
        StepUntil(host, () => wheel.buttonSpinTheWheel.IsInteractableInHierarchy, "the wheel's spin button");
        bool collected = false;
        // Subscribed before the button is pressed, so the event cannot be missed.
        wheel.SpinCollected += () => collected = true;
        Press(host, "SpinTheWheel");
        StepUntil(host, () => wheel.fortuneWheel.Angle > 400f, "the wheel turning");
        Shot(host, backend, "7-wheel-spinning");
        StepUntil(host, () => collected, "the spin's end");
        Shot(host, backend, "8-wheel-result");
        // A prize may be coins, lives or a temporary character, so a gain in any one of them
        // passes.
        Assert.True(PlayerRecord.Current.coin > coins || PlayerRecord.Current.life > lives || Player.TEMP_CHARACTER != "", "the spin paid nothing");
        StepUntil(host, () => !wheel.GameObject.ActiveSelf, "the wheel closing");
    }

    /// <summary>Clicks the shown, working button at the end of a path of object names (the window's own mouse is not moved).</summary>
    private static void Press(EngineHost host, params string[] path)
    {
        Button button = null;
        // The search runs again on each check, so the button clicked is the one found by the last
        // successful look, not one from an earlier frame.
        StepUntil(host, () => (button = Find(host, path)) != null && button.IsInteractableInHierarchy, "the button " + string.Join("/", path));
        Assert.True(button.Click());
        host.Step();
    }

    private static Button Find(EngineHost host, string[] path)
    {
        // Walks a copy of the canvas list, so a change to the original cannot break the loop.
        foreach (var canvas in UiSystem.For(host).Canvases.ToList())
            foreach (var b in canvas.GetComponentsInChildren<Button>())
            {
                if (b.GameObject.Name != path[^1] || !b.GameObject.ActiveInHierarchy) continue;
                bool matches = true;
                var t = b.Transform.Parent;
                // Matches the remaining names from the innermost outwards, climbing past ancestors
                // that are not named. For ShopPanel, Close it climbs from the Close button's
                // parent until it meets ShopPanel, and reaching the root first means no match. A
                // path of one name skips this loop.
                for (int i = path.Length - 2; i >= 0 && matches; i--)
                {
                    while (t != null && t.GameObject.Name != path[i]) t = t.Parent;
                    matches = t != null;
                }
                if (matches) return b;
            }
        return null;
    }

    private static void Shot(EngineHost host, RaylibBackend backend, string name)
    {
        // One more step, so the saved frame shows the state just reached.
        host.Step();
        Assert.True(backend.SaveLastFrame(Shots.PathFor($"playthrough-{name}.png"), out string why), why);
    }

    private static void StepUntilLevelReady(EngineHost host)
        => StepUntil(host, () => host.LastLoadedSceneName == "Game" && SceneObject.FindObjectOfType<LevelLoader>() is { LevelReady: true }, "the level ready");

    private static void StepUntil(EngineHost host, Func<bool> fact, string what, int limit = 5000)
    {
        // A condition that already holds costs no step. It is checked again after the loop, so one
        // met on the very last step still passes.
        for (int i = 0; i < limit && !fact(); i++) host.Step();
        Assert.True(fact(), "never reached: " + what);
    }
}
