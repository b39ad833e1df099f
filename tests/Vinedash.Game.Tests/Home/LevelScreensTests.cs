using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>The meta-game's parts of a level started from the level select: the fire-power ad button and the intro banner.</summary>
public class LevelScreensTests
{
    /// <summary>
    /// Returns only once the level is built, so callers can look up the player and the button
    /// straight away.
    /// </summary>
    private static void StartLevelOne(HomeGame game)
    {
        game.Home.ShowLevelPanel();
        game.Step();
        game.Levels.LoadLevel(1);
        game.StepUntilLevelReady();
    }

    [Fact]
    public void TheFireAdButtonHidesInFireFormReturnsWithinASecondAfterItAndGrantsTheFormForACompletedAd()
    {
        using var game = new HomeGame();
        StartLevelOne(game);
        var button = SceneObject.FindObjectOfType<FireAdsButton>();
        var player = SceneObject.FindObjectOfType<Player>();
        game.StepUntil(() => button.IsShown, "the button with an ad ready");

        player.GetFlower();
        game.StepUntil(() => !button.IsShown, "the button hidden in fire form");
        player.RevertToNormal();
        float lost = Time.CurrentTime;
        game.StepUntil(() => button.IsShown, "the button back after the fire form");
        Assert.InRange(Time.CurrentTime - lost, 0f, 1.05f);

        button.OnClickButton();
        game.FinishAd();
        Assert.Equal(Player.STATE.FLOWER, player.currentState);
        Assert.False(button.IsShown);
    }

    [Fact]
    public void TheIntroBannerIsAStripOverTheBuiltLevelDuringItsWaitAndIsGoneWhenPlayAndTheClockBegin()
    {
        using var game = new HomeGame();
        game.Home.ShowLevelPanel();
        game.Step();
        game.Levels.LoadLevel(1);
        game.StepUntil(() => SceneObject.FindObjectOfType<OpenGame>() != null, "the banner");
        var banner = SceneObject.FindObjectOfType<OpenGame>();
        var loader = SceneObject.FindObjectOfType<LevelLoader>();
        var ui = SceneObject.FindObjectOfType<UIManager>();

        // It shows once the map is built, over the level: the loading panel is gone and play has not begun.
        Assert.True(loader.loadLevelDone);
        Assert.False(loader.LevelReady);
        Assert.False(ui.loadingPanel.ActiveSelf);
        Assert.Equal("LEVEL 1 READY!!!", banner.levelText.Value);
        game.StepUntil(() => banner.InPlace, "the strip in place");
        var strip = banner._strip.ScreenRect;
        var view = Screen.WorldViewport;
        Assert.InRange(strip.Height, 1f, view.Height / 3f);
        Assert.InRange(strip.Y, view.Y, view.YMax - strip.Height);
        Assert.Equal(ui.timeMax, ui.currentTimer); // the clock waits for play

        game.StepUntilLevelReady();
        Assert.False(banner.GameObject.ActiveInHierarchy); // gone in the very frame play begins
        Assert.Equal(ui.timeMax, ui.currentTimer);
        game.Step(60);
        Assert.InRange(ui.timeMax - ui.currentTimer, 0.95f, 1.05f);
    }

    [Theory]
    // level played, scene NEXT leads to
    [InlineData(9, "Game")]
    [InlineData(-1, "Home")] // the last level with a shipped map: NEXT goes home instead of to a level that cannot be built
    public void NextAfterAClearPlaysTheNextLevelWhileThereIsOne(int level, string scene)
    {
        using var game = new HomeGame();
        if (level < 0) level = LastShippedLevel();
        PlayerPrefs.SetInt(LevelPanel.LEVEL_KEY, level);
        game.Home.ShowLevelPanel();
        game.Step();
        int page = (level - 1) / LevelPanel.LEVELS_PER_PAGE;
        for (int i = 0; i < page; i++) game.Levels.NextPanel();
        if (game.Levels.panelIndex == page) // the manifest lists the level's world, so its page opens
            game.Levels.LoadLevel(level - page * LevelPanel.LEVELS_PER_PAGE);
        else
        {
            // Only the newest world, still being made, may have maps before the manifest lists it: play its level
            // the way --level does.
            Assert.Equal(page - 1, game.Levels.panelIndex);
            PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, level);
            SceneManager.LoadScene(global::Game.GameStartup.GAME_SCENE);
        }
        game.StepUntilLevelReady();
        var ui = SceneObject.FindObjectOfType<UIManager>();
        ui.LevelClear();
        game.StepUntil(() => PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY) == level + 1, "the result saved");
        var loader = SceneObject.FindObjectOfType<LevelLoader>();
        ui.NextLevel();
        game.StepUntil(() => loader.GameObject.IsDestroyed, "the level left");
        Assert.Equal(scene, game.Host.LastLoadedSceneName);
        if (scene == "Game")
        {
            game.StepUntilLevelReady();
            Assert.Equal(level + 1, SceneObject.FindObjectOfType<LevelLoader>().currentLevel);
        }
    }

    [Fact]
    public void ALevelPastTheLastMapStaysLockedOnceUnlocked()
    {
        int last = LastShippedLevel();
        Assert.Equal(new[] { true, true, false, false, false },
            new[] { 1, last, last + 1, 0, 100 }.Select(LevelMaps.Exists).ToArray());
        using var game = new HomeGame();
        PlayerPrefs.SetInt(LevelPanel.LEVEL_KEY, last + 1);
        game.Home.ShowLevelPanel();
        game.Step();
        Assert.True(LevelPanel.IsOpen(last));
        Assert.False(LevelPanel.IsOpen(last + 1));
        // A world whose every level has a map shows no button past the last; otherwise that button does nothing.
        if (last >= game.Levels._itemList.Length) return;
        game.Levels._itemList[last].Click();
        game.Step(2);
        Assert.Equal("Home", game.Host.LastLoadedSceneName);
    }

    // The highest level the shipped bundles hold a map for.
    private static int LastShippedLevel() => Enumerable.Range(1, LevelLoader.MAX_LEVEL).Last(LevelMaps.Exists);
}
