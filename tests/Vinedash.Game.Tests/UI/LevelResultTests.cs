/*
 * Checks how a level ends: the stars and progress a clear writes, coin doubling, game over,
 * revives, and the pause panel. Except for the plain star calculation, each test builds its own
 * ResultFixture, acts through UIManager or button presses, and then reads the player record,
 * PlayerPrefs, the counted events, the shown panel and Time.TimeScale. Results arrive over several
 * frames, so tests wait with Until before asserting. Rewarded ads end only when the test calls
 * Complete or Skip, which separates showing an ad from being paid for it. Hearts and collected
 * coins are static on GameManager, so they are set or read only after the fixture has started the
 * level.
 */
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.UI;

public class LevelResultTests
{
    /// <summary>
    /// Both limits are inclusive: 225 of 300 seconds left is 0.75 and earns three stars, 222 is
    /// 0.74 and earns two. From 0.5 down to just above nothing the rating falls to one, and an
    /// empty clock still gives one star.
    /// </summary>
    [Theory]
    [InlineData(0.80f, 3)]
    [InlineData(0.75f, 3)]
    [InlineData(0.74f, 2)]
    [InlineData(0.50f, 2)]
    [InlineData(0.49f, 1)]
    [InlineData(0.00f, 1)]
    public void StarsRateTheShareOfTimeLeft(float share, int stars)
        => Assert.Equal(stars, UIManager.RateStars(share * 300f, 300f));

    [Theory]
    // level played, highest unlocked, stars before -> highest after, stars after
    [InlineData(1, 1, 0, 2, 3)]   // the highest level: the next one unlocks
    [InlineData(2, 5, 3, 5, 3)]   // an earlier level: nothing unlocked, nothing lowered
    public void AClearWritesTheProgressOnceWithTheCoinsAddedOnce(int played, int unlocked, int starsBefore, int unlockedAfter, int stars)
    {
        using var fx = new ResultFixture(coins: 100, currentLevel: played, unlocked: unlocked);
        if (starsBefore > 0) PlayerPrefs.SetInt(UIManager.StarKey(played), starsBefore);
        // Coins taken in the level are held apart from the record until the clear adds them: 100 +
        // 30 = 130. Added for both calls below, they would make 160.
        GameManager._gotCoin = 30;
        // The timer holds the time left, so 80% of the maximum lies above the 0.75 limit and gives
        // three stars.
        fx.Ui.currentTimer = fx.Ui.timeMax * 0.8f;

        fx.Ui.LevelClear();
        fx.Ui.LevelClear(); // a boss and the gate, or the gate touched twice
        fx.Until(() => fx.Ui.IsResultSaved, "the result");
        // Saving and the count-up are waited for separately, as the label can still be counting
        // when the result is saved.
        fx.Until(() => fx.Ui.CoinResultLabel == "30", "the coin count-up");
        fx.Host.Step();

        Assert.Equal(130, fx.Level.Record.coin);
        // The current level follows the one played, not the highest unlocked: replaying level 2
        // with 5 unlocked moves it to 3 while "Level" stays at 5.
        Assert.Equal(played + 1, fx.Level.Record.currentLevel);
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt("Level"));
        Assert.Equal(played + 1, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.Equal(stars, PlayerPrefs.GetInt("Star" + played));
        Assert.Equal(stars, UIManager.LastStars);
        Assert.Equal("levelClearPanel", fx.Ui.ShownPanel);
        Assert.Equal(1f, Time.TimeScale);                      // the result panel leaves the level running
        // A count of one shows that the second LevelClear call was ignored as a whole, and not
        // only its coins.
        Assert.Equal(1, fx.Level.Events.Count(GameEvent.Game.LevelCompleted));
        Assert.Equal(1, fx.Level.Events.Count(GameEvent.UI.LevelComplete));
    }

    [Theory]
    [InlineData(100, "")]
    [InlineData(80, "PLAYED AT 80% SPEED")]
    [InlineData(60, "PLAYED AT 60% SPEED")]
    public void AClearBelowFullGameSpeedIsMarkedOnTheResult(int speed, string mark)
    {
        using var fx = new ResultFixture();
        try
        {
            GameOptions.GameSpeed = speed;
            // The option is a percentage and the engine takes a factor, so 80 becomes 0.8.
            Assert.Equal(speed / 100f, Time.GameSpeed);
            fx.Ui.LevelClear();
            fx.Until(() => fx.Ui.ShownPanel == "levelClearPanel", "the result");
            Assert.Equal(mark, fx.Ui.speedMark.Value);
        }
        finally
        {
            // The game speed is static and the fixture's disposal restores only Time.TimeScale, so
            // later tests would otherwise run slowed down.
            GameOptions.GameSpeed = 100;
        }
    }

    [Fact]
    public void ALaterSlowerClearLowersTheStarsAndTheClockStopsAtTheGate()
    {
        using var fx = new ResultFixture(currentLevel: 3, unlocked: 4);
        PlayerPrefs.SetInt("Star3", 3);
        // With 30% of the time left the clear earns one star, which replaces the stored three: the
        // latest result is kept, not the best.
        fx.Ui.currentTimer = fx.Ui.timeMax * 0.3f;
        fx.Ui.LevelClear();
        // Read right after the clear and compared exactly once the result is saved, so a clock
        // ticking on during the frames between would fail the test.
        float atGate = fx.Ui.currentTimer;
        fx.Until(() => fx.Ui.IsResultSaved, "the result");
        Assert.Equal(atGate, fx.Ui.currentTimer);
        Assert.Equal(1, PlayerPrefs.GetInt("Star3"));
    }

    [Theory]
    [InlineData(true, 140)]   // completed: the level's coins count twice, once
    [InlineData(false, 120)]  // skipped: nothing more
    public void DoublingTheLevelCoinsPaysOnlyForACompletedAd(bool completes, int coinsAfter)
    {
        // The clear itself pays 100 + 20 = 120. A completed ad adds the same 20 again for 140 and
        // a label of 40; a skipped one leaves 120 and a label of 20.
        using var fx = new ResultFixture(coins: 100);
        GameManager._gotCoin = 20;
        fx.Ui.LevelClear();
        fx.Until(() => fx.Ui.IsResultSaved, "the result");
        Assert.True(fx.Ui.x2Coin.Interactable);

        fx.Ui.OnClickX2Coin();
        // Only the showing is counted at this point; the coins depend on which way the ad ends
        // below.
        Assert.Equal(1, fx.Ads.RewardedShown);
        if (completes)
        {
            fx.Ads.Complete();
            fx.Ui.OnClickX2Coin(); // no second offer after the doubling
            Assert.Equal(1, fx.Ads.RewardedShown);
        }
        else fx.Ads.Skip();
        fx.Until(() => fx.Ui.CoinResultLabel == (completes ? "40" : "20"), "the count");

        Assert.Equal(coinsAfter, fx.Level.Record.coin);
        // After a skip the button stays usable so the offer can be taken again; after a completed
        // ad it is disabled.
        Assert.Equal(!completes, fx.Ui.x2Coin.Interactable);
    }

    [Fact]
    public void WithoutCoinsTakenTheCountShowsZeroAndDoublingAddsNothing()
    {
        using var fx = new ResultFixture(coins: 100);
        fx.Ui.LevelClear();
        fx.Until(() => fx.Ui.CoinResultLabel == "0" && fx.Ui.IsResultSaved, "the count");
        fx.Ui.OnClickX2Coin();
        fx.Ads.Complete();
        Assert.Equal(100, fx.Level.Record.coin);
    }

    [Fact]
    public void LosingEveryHeartWithoutCoinsOrAdsEndsInGameOverAndResetsLives()
    {
        using var fx = new ResultFixture(coins: 10, lives: 1);
        // With 10 coins and no ad ready neither kind of revive can be offered, so the last death
        // leads straight to game over.
        fx.Ads.RewardedReady = false;
        PlayerPrefs.SetInt("MoreTime", 1);
        fx.LoseEveryHeart();

        Assert.Equal("gameOverPanel", fx.Ui.ShownPanel);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(2, fx.Level.Record.life);          // game over gives the lives back
        Assert.Equal(0, PlayerPrefs.GetInt("MoreTime"));
        Assert.Equal(1, fx.Level.Events.Count(GameEvent.UI.GameOver));
        Assert.Equal(10, fx.Level.Record.coin);
    }

    [Fact]
    public void AReviveForCoinsTakesExactlyThePriceAndAddsOneHeart()
    {
        using var fx = new ResultFixture(coins: 1000);
        var ui = fx.Ui;
        // LoseEveryHeart kills only while hearts are above zero. Called before the hearts are set
        // it would skip its loop and wait for a panel that no death brings up.
        fx.Until(() => GameManager._heart == 2, "the hearts");
        fx.LoseEveryHeart();
        ui.CloseRetrive();
        Assert.Equal("gameOverPanel", ui.ShownPanel); // declined: game over

        // The constructor does the work by closing the game-over panel, which lets the revive
        // offer be shown in the same scene.
        using var again = new Reopen(fx);
        ui.ShowRetrieve();
        Assert.Equal("retrievePanel", ui.ShownPanel);
        ui.Retrieve();
        Assert.Equal(1000 - ui.coinToRetrieve, fx.Level.Record.coin);
        // The revive starts from no hearts, so one heart is exactly what was added.
        Assert.Equal(1, GameManager._heart);
        Assert.Equal("x1", ui.HeartLabel);
        Assert.Null(ui.ShownPanel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(fx.Level.Player.IsDead);
    }

    [Fact]
    public void AReviveNeverTakesCoinsThePlayerDoesNotHave()
    {
        // Fifty coins are below the price, so the coin offer is passed over. Retrieve is then
        // called directly, as if it had been shown, and must end in game over without touching the
        // coins.
        using var fx = new ResultFixture(coins: 50);
        fx.Ads.RewardedReady = true;
        fx.LoseEveryHeart();
        Assert.Equal("rewardePanel", fx.Ui.ShownPanel);  // too poor to pay: the advertisement is offered
        fx.Ui.Retrieve();
        Assert.Equal(50, fx.Level.Record.coin);
        Assert.Equal("gameOverPanel", fx.Ui.ShownPanel);
    }

    [Fact]
    public void AReviveForAnAdPaysOnlyWhenItCompletes()
    {
        // ScriptedAds reports a rewarded ad as ready by default, so without coins the ad is the
        // offer that comes up.
        using var fx = new ResultFixture(coins: 0);
        fx.LoseEveryHeart();
        Assert.Equal("rewardePanel", fx.Ui.ShownPanel);
        fx.Ui.PlayReward();
        fx.Ads.Skip();
        Assert.Equal("rewardePanel", fx.Ui.ShownPanel); // the offer stays
        // The skipped ad did not use up the offer, so a second one can be played, and only its
        // completion revives the player.
        fx.Ui.PlayReward();
        fx.Ads.Complete();
        Assert.Null(fx.Ui.ShownPanel);
        Assert.Equal(1, GameManager._heart);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PauseOpensAndClosesFromThePauseButtonAndGoesBackWithCancel()
    {
        using var fx = new ResultFixture();
        // Tap also steps a frame with the button released, so the next tap counts as a new press
        // and not as a held button.
        fx.Tap("pause");
        Assert.Equal("pausePanel", fx.Ui.ShownPanel);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(fx.Ads.BannerShown);
        fx.Tap("pause");
        Assert.Null(fx.Ui.ShownPanel);
        Assert.Equal(1f, Time.TimeScale);

        fx.Tap("pause");
        // Esc presses both "pause" and "cancel": the panel goes back once and does not open again.
        fx.Level.Press("pause");
        // Pressed without a step in between, so both buttons go down in the same frame, as they do
        // with the real key.
        fx.Level.Press("cancel");
        fx.Host.Step();
        Assert.Null(fx.Ui.ShownPanel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(fx.Ads.BannerShown);
    }

    [Fact]
    public void PressingAPanelButtonWithTheJumpKeyDoesNotJumpOnResume()
    {
        using var fx = new ResultFixture();
        var controller = fx.Level.Player.GetComponent<CharacterController2D>();
        // The test ends by checking that the player stands on the ground, which says something
        // about jumping only if they stood there before the pause.
        fx.Until(() => controller.State.IsGrounded, "the player standing");
        fx.Ui.Pause();
        fx.Level.Press("jump");   // Space: the focused RESUME is pressed with the same key
        fx.Level.Press("submit");
        fx.Host.Step();
        Assert.Null(fx.Ui.ShownPanel);
        fx.Level.Release("jump");
        fx.Level.Release("submit");
        // Lets the level run on after resuming, so a jump remembered from the press would have
        // lifted the player off the floor.
        fx.Level.Run(20);
        Assert.True(controller.State.IsGrounded);
    }

    [Fact]
    public void ThePausePanelSoundSwitchFlipsThePreferenceAndItsLabel()
    {
        using var fx = new ResultFixture();
        // Starts from no stored preference, which counts as sound on. The stored value is
        // inverted: 1 means off and 0 means on.
        PlayerPrefs.DeleteKey(AudioManager.SOUND_PREF);
        fx.Ui.Pause();
        fx.Ui.ToggleSound();
        Assert.Equal(1, PlayerPrefs.GetInt(AudioManager.SOUND_PREF));
        Assert.Equal("SOUND: OFF", fx.Ui.soundLabel.Value);
        fx.Ui.ToggleSound();
        Assert.Equal(0, PlayerPrefs.GetInt(AudioManager.SOUND_PREF));
        Assert.Equal("SOUND: ON", fx.Ui.soundLabel.Value);
    }

    /// <summary>Closes the game-over panel again so the same scene can show another offer.</summary>
    private sealed class Reopen : IDisposable
    {
        /// <summary>
        /// All the work happens on construction, so the using statement at the call site only keeps
        /// the instance in scope; disposing it does not open the panel again.
        /// </summary>
        public Reopen(ResultFixture fx) => fx.Ui.gameOverPanel.Close();
        public void Dispose() { }
    }
}
