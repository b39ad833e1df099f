/*
 * Drives the home screen's level select in a headless game, along with its sound switch and the
 * status line that reports it. A test starts its own HomeGame, sets the worlds, maps or
 * preferences it needs, opens the panel and steps a frame before reading buttons, page and arrows.
 * A preference changed while the panel is open needs LoadLevelInfo before the buttons are read
 * again. Preferences and the map override are process-wide, so each game is held in a using and
 * its Dispose resets them for the next test.
 */
using System.Text.Json;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>The level select: unlocks and stars from the preferences, paging clamped to the manifest's worlds, starting a level.</summary>
public class LevelSelectTests
{
    /// <summary>
    /// Reads what a button displays rather than what the panel has computed. The index is the
    /// button's place on the current page, from 1, not a level number: on the second page index 1
    /// is level 21. Open is judged by the face being the very openBg sprite, and a disabled label
    /// gives a null number, so a locked button reads (false, 0, null).
    /// </summary>
    private static (bool open, int stars, string number) Button(LevelPanel panel, int index)
    {
        var b = panel._itemList[index - 1];
        var label = b.Transform.Find(LevelPanel.NUMBER_LABEL).GameObject.GetComponent<Engine.UI.Text>();
        var stars = b.Transform.Find(LevelPanel.STARS_CHILD).GameObject.GetComponent<Stars>().Shown;
        var face = b.GameObject.GetComponent<Engine.UI.Image>().Sprite;
        return (ReferenceEquals(face, panel.openBg), stars, label.Enabled ? label.Value : null);
    }

    [Fact]
    public void ANewPlayerSeesLevelOneOpenWithoutStarsAndALockedLevelDoesNothing()
    {
        using var game = new HomeGame();
        // Checked before the panel opens, so that the 1 read below is known to come from opening
        // it and not from a leftover preference.
        Assert.False(PlayerPrefs.HasKey(LevelPanel.LEVEL_KEY));
        game.Home.ShowLevelPanel();
        game.Step();
        var panel = game.Levels;
        Assert.Equal(1, PlayerPrefs.GetInt(LevelPanel.LEVEL_KEY));
        Assert.Equal((true, 0, "1"), Button(panel, 1));
        for (int i = 2; i <= 20; i++) Assert.Equal((false, 0, null), Button(panel, i));

        panel._itemList[4].Click(); // level 5: locked
        // Two frames give a scene load started by mistake the chance to show before the scene name
        // is checked.
        game.Step(2);
        Assert.Equal("Home", game.Host.LastLoadedSceneName);
        Assert.False(PlayerPrefs.HasKey(LevelLoader.CURRENT_LEVEL_KEY));

        panel._itemList[0].Click();
        game.StepUntilLevelReady();
        Assert.Equal(1, PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY));
    }

    [Theory]
    // unlocked, stars of 21 and 22, page shown: first button's (open, stars), second button's (open, stars)
    [InlineData(21, 3, 0, 2, true, 3, false, 0)]
    [InlineData(22, 2, 1, 2, true, 2, true, 1)]
    [InlineData(20, 3, 3, 2, false, 0, false, 0)] // stars of a locked level are not shown
    [InlineData(40, 1, 0, 1, true, 0, true, 0)]   // page 1 shows levels 1 and 2, which have no stars here
    public void ButtonsFollowTheUnlockedLevelAndTheStarPreferences(int unlocked, int stars21, int stars22, int page,
        bool firstOpen, int firstStars, bool secondOpen, int secondStars)
    {
        using var game = new HomeGame();
        // Three worlds also override the map lookup, so levels 21 and 22 count as having maps
        // whatever the bundles hold, and only the unlocked level decides which buttons are open.
        game.SetWorlds(3);
        PlayerPrefs.SetInt(LevelPanel.LEVEL_KEY, unlocked);
        PlayerPrefs.SetInt("Star21", stars21);
        PlayerPrefs.SetInt("Star22", stars22);
        game.Home.ShowLevelPanel();
        game.Step();
        // The page is counted from 1 and the panel opens on the first one, so page 2 takes one
        // press and page 1 none.
        for (int p = 1; p < page; p++) game.Levels.NextPanel();
        Assert.Equal((firstOpen, firstStars), (Button(game.Levels, 1).open, Button(game.Levels, 1).stars));
        Assert.Equal((secondOpen, secondStars), (Button(game.Levels, 2).open, Button(game.Levels, 2).stars));
        Assert.Equal(page + "/3", game.Levels.PageLabel);
    }

    [Fact]
    public void ClearingLevelTwentyOpensLevelTwentyOneOnTheSecondWorldsPageAndAMissingMapStaysLocked()
    {
        using var game = new HomeGame();
        Assert.True(game.Levels.maxPanelIndex >= 1, "the shipped manifest offers a second world");
        // Set before level 20 is cleared, so the later page sees level 22 without a map. Only the
        // lookup is replaced; level 20 is still built and played for real.
        LevelMaps.Override(level => level <= 40 && level != 22); // the second world made, all but level 22's map
        PlayerPrefs.SetInt(LevelPanel.LEVEL_KEY, 20);
        game.Home.ShowLevelPanel();
        game.Step();
        game.Levels.LoadLevel(20);
        game.StepUntilLevelReady();
        var ui = SceneObject.FindObjectOfType<UIManager>();
        ui.LevelClear();
        // The save comes some frames after LevelClear, so leaving for the home screen waits for
        // it.
        game.StepUntil(() => PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY) == 21, "the result saved");
        Assert.Equal(21, PlayerPrefs.GetInt(LevelPanel.LEVEL_KEY));
        ui.QuitToHome();
        // The instance can be null between scenes, hence the null-conditional. The home screen is
        // a new one, so the panel is fetched only after this wait.
        game.StepUntil(() => game.Host.LastLoadedSceneName == "Home" && HomeManager.Instance?.levelPanel != null, "the home screen");
        game.Home.ShowLevelPanel();
        game.Step();

        var panel = game.Levels;
        // The panel opens on the first page even though the newest open level, 21, is on the
        // second.
        Assert.Equal(0, panel.panelIndex);
        panel.NextPanel(); // the page arrow
        Assert.Equal(1, panel.panelIndex);
        Assert.Equal("2/" + (panel.maxPanelIndex + 1), panel.PageLabel);
        Assert.Equal("bg_w2_page", panel.backgroundImage.Sprite.Name); // the caverns page
        Assert.Equal((true, 0, "21"), Button(panel, 1));
        for (int i = 2; i <= 20; i++) Assert.Equal((false, 0, null), Button(panel, i));

        // Further on, the level without a map shows locked between open ones and starts nothing.
        PlayerPrefs.SetInt(LevelPanel.LEVEL_KEY, 25);
        PlayerPrefs.SetInt("Star21", 3);
        // Redraws the open page from the changed preferences. With 25 unlocked, 21 and 23 open,
        // while 22 stays locked for want of a map although it is below 25.
        panel.LoadLevelInfo();
        Assert.Equal((true, 3, "21"), Button(panel, 1));
        Assert.Equal((false, 0, null), Button(panel, 2));
        Assert.Equal((true, 0, "23"), Button(panel, 3));
        panel._itemList[1].Click();
        game.Step(2);
        Assert.Equal("Home", game.Host.LastLoadedSceneName);
        // Still the 21 saved by the clear; starting level 22 would have stored 22 here.
        Assert.Equal(21, PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY));
    }

    [Theory]
    // worlds in the manifest, presses (+ next, - previous), page after, background index after (5 backgrounds),
    // and which page arrows show then (only one with a page its way)
    [InlineData(1, "+", 0, 0, false, false)]       // one world: nothing to page to, so levels past 20 cannot be reached
    [InlineData(3, "+", 1, 1, true, true)]
    [InlineData(3, "++++", 2, 2, true, false)]     // clamped at the last world
    [InlineData(3, "+--", 0, 0, false, true)]      // clamped at the first
    [InlineData(7, "++++++", 6, 4, true, false)]   // more worlds than backgrounds: the last background again
    public void PagingIsClampedToTheWorldsOfTheManifest(int worlds, string presses, int page, int background, bool previous, bool next)
    {
        using var game = new HomeGame();
        game.SetWorlds(worlds);
        // Seven worlds end at level 140, so with 200 unlocked it is the number of worlds, not the
        // unlocks, that limits paging.
        PlayerPrefs.SetInt(LevelPanel.LEVEL_KEY, 200);
        game.Home.ShowLevelPanel();
        game.Step();
        var panel = game.Levels;
        // With three worlds "++++" goes 1, 2, 2, 2 and "+--" goes 1, 0, 0: a press past either end
        // is ignored, not wrapped or saved up.
        foreach (char c in presses)
        {
            if (c == '+') panel.NextPanel();
            else if (c == '-') panel.PrePanel();
        }
        Assert.Equal(page, panel.panelIndex);
        Assert.Same(panel.backgrounds[background], panel.backgroundImage.Sprite);
        // The last button's level follows from the page: page index 2 gives 2 * 20 + 20 = 60.
        Assert.Equal(page * 20 + 20, panel.LevelOf(20));
        game.Step();
        Assert.Equal((previous, next), (panel.previousButton.GameObject.ActiveSelf, panel.nextButton.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheCavernPageShowsItsCavesAndTheMeadowPageItsSky()
    {
        using var game = new HomeGame();
        game.SetWorlds(2);
        PlayerPrefs.SetInt(LevelPanel.LEVEL_KEY, 200);
        game.Home.ShowLevelPanel();
        game.Step();
        var panel = game.Levels;
        Assert.Equal("bg_w1_sky", panel.backgroundImage.Sprite.Name);
        panel.NextPanel();
        game.Step();
        Assert.Equal("bg_w2_page", panel.backgroundImage.Sprite.Name);
        var strip = panel.GameObject.GetComponentsInChildren<Engine.UI.Image>().Where(i => i.GameObject.Name.StartsWith("Hills", StringComparison.Ordinal)).ToList();
        // Needed because Assert.All passes on an empty list, which would hide a missing strip.
        Assert.NotEmpty(strip);
        Assert.All(strip, i => Assert.Equal("bg_w2_hills", i.Sprite.Name));
    }

    [Fact]
    public void ThePageKeysTurnPagesOnlyWhileTheLevelSelectIsOnTop()
    {
        using var game = new HomeGame();
        game.SetWorlds(2);
        game.Home.ShowLevelPanel();
        game.Step();
        Press(game, "pagedown");
        Assert.Equal(1, game.Levels.panelIndex);
        game.Home.OpenShop(); // a panel above the level select takes the keys
        game.Step();
        Press(game, "pageup");
        // The page is 1 here, so a key that got through to the level select would turn it to 0.
        // The same key does just that once the shop is closed.
        Assert.Equal(1, game.Levels.panelIndex);
        game.Home.CloseShop();
        game.Step();
        Press(game, "pageup");
        Assert.Equal(0, game.Levels.panelIndex);
    }

    /// <summary>
    /// Holds the button for one frame and releases it for another, so the next call starts from a
    /// released button even when it is the same one.
    /// </summary>
    private static void Press(HomeGame game, string button)
    {
        Input.SetButton(button, true, InputSource.Script);
        game.Step();
        Input.SetButton(button, false, InputSource.Script);
        game.Step();
    }

    [Fact]
    public void TheSoundSwitchTogglesThePreferenceAndTheSoundManagerAndTwiceReturnsToOn()
    {
        using var game = new HomeGame();
        var audio = Vinedash.Game.Actors.AudioManager.Instance;
        Assert.False(audio.SoundOff);
        game.Home.ToggleSound();
        // The preference stores the off state: 1 is silent, 0 is sound on.
        Assert.Equal(1, PlayerPrefs.GetInt("Sound"));
        Assert.True(audio.SoundOff);
        Assert.Same(game.Home.soundOff, game.Home.soundImage.Sprite);
        game.Home.ToggleSound();
        Assert.Equal(0, PlayerPrefs.GetInt("Sound"));
        Assert.False(audio.SoundOff);
        Assert.Same(game.Home.soundOn, game.Home.soundImage.Sprite);
    }

    [Fact]
    public void TheStatusLineReportsTheOpenPanelThePageAndTheCharacters()
    {
        using var game = new HomeGame();
        game.SetWorlds(2);
        // Each call takes a fresh snapshot, and Clone frees the element from its document. So s
        // below keeps the state from before the wheel opened.
        JsonElement Status() => JsonDocument.Parse(StatusLine.ToJson()).RootElement.Clone();
        Assert.Equal(JsonValueKind.Null, Status().GetProperty("home").GetProperty("panel").ValueKind);
        game.Home.ShowLevelPanel();
        game.Step();
        game.Levels.NextPanel();
        var s = Status();
        Assert.Equal("level", s.GetProperty("home").GetProperty("panel").GetString());
        // The status line counts pages from 1: panel index 1 is reported as 2.
        Assert.Equal(2, s.GetProperty("home").GetProperty("page").GetInt32());
        game.WheelButton.OnClickShowSpinWheel();
        Assert.Equal("wheel", Status().GetProperty("home").GetProperty("panel").GetString());
        Assert.Equal("Cat", s.GetProperty("character").GetString());
        Assert.Equal(new[] { "Cat" }, s.GetProperty("owned").EnumerateArray().Select(e => e.GetString()));
    }
}
