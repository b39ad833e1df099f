/*
 * Covers the wheel from the wait label to the payout. Each test sets Record.lastTimeSpin relative
 * to game.Now, and CheckTime turns that into the label and the free-spin flag that the button and
 * the wheel share. Spin tests then open the wheel, start it and step frames until SpinCollected
 * fires. The expected prize is worked out from where the disc stopped, so no test depends on a
 * particular segment winning.
 */
using Vinedash.Game.Actors;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>The prize wheel: the 8-hour free spin on a clock the test moves, spins that pay the segment under the pointer, rewarded spins.</summary>
public class WheelTests
{
    /// <summary>
    /// The label shows the largest unit, rounded down: one minute after a spin 479 minutes remain,
    /// shown as 7h. Half a minute left reads 0m, and 0s appears when exactly nothing is left.
    /// </summary>
    [Theory]
    // minutes from the last spin to now (null: never spun), label, free spin due
    [InlineData(null, "Spin!", true)]
    [InlineData(1.0, "7h", false)]
    [InlineData(8 * 60 - 59.0, "59m", false)]
    [InlineData(8 * 60 - 0.5, "0m", false)]
    [InlineData(8 * 60.0, "0s", false)]          // exactly 8 hours: not yet
    [InlineData(8 * 60 + 1 / 60.0, "Spin!", true)]
    [InlineData(-120.0, "8h", false)]           // clock set back 2 hours before the spin: a full wait, never a negative one
    [InlineData(-30 * 24 * 60.0, "8h", false)]  // a spin recorded a month ahead
    public void TheFreeSpinIsDueStrictlyAfterEightHoursAndTheWaitNeverLeavesZeroToEightHours(double? minutes, string label, bool free)
    {
        using var game = new HomeGame();
        // Zero ticks stand for never spun. Negative minutes put the spin in the future: -120 gives
        // a time two hours after game.Now.
        game.Record.lastTimeSpin = minutes is double m ? game.Now.AddMinutes(-m).Ticks : 0;
        game.WheelButton.CheckTime();
        // The button and the wheel each expose the flag, and the two must agree.
        Assert.Equal((label, free, free), (game.WheelButton.TimeLeftLabel, game.WheelButton.hasFreeSpin, game.Wheel.HasFreeSpin));
        Assert.Equal(label, game.WheelButton.timeLeftText.Value);
    }

    [Fact]
    public void TheLabelFollowsTheWaitFromOneCheckToTheNext()
    {
        using var game = new HomeGame();
        var seen = new List<string>();
        // All five waits run through the same button, so a label kept from the previous check
        // would show up. 1.0 and 1.2 minutes both round down to 7h; the later ones must each
        // change the text.
        foreach (double minutes in new[] { 1.0, 1.2, 8 * 60 - 30.0, 8 * 60 - 0.5, 8 * 60 + 1.0 })
        {
            game.Record.lastTimeSpin = game.Now.AddMinutes(-minutes).Ticks;
            game.WheelButton.CheckTime();
            seen.Add(game.WheelButton.timeLeftText.Value);
        }
        Assert.Equal(new[] { "7h", "7h", "30m", "0m", "Spin!" }, seen);
    }

    /// <summary>
    /// The seed varies the spin. The assertions hold for whichever segment wins, so the seeds need
    /// no matching table of prizes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AFreeSpinPaysTheSegmentUnderThePointerOnceAndRestartsTheWait(int seed)
    {
        using var game = new HomeGame(seed: seed);
        var record = game.Record;
        (int coin, int life) before = (record.coin, record.life);
        game.WheelButton.OnClickShowSpinWheel();
        game.WheelButton.CheckTime();
        var wheel = game.Wheel;
        var disc = wheel.fortuneWheel;
        bool collected = false;
        // Subscribed before the click, so the payout cannot be missed.
        wheel.SpinCollected += () => collected = true;
        Assert.True(wheel.buttonSpinTheWheel.Click());
        // The button locks within the click itself, before a frame passes, so a second press
        // cannot start another spin.
        Assert.False(wheel.buttonSpinTheWheel.Interactable);
        float from = disc.Angle;
        game.StepUntil(() => collected, "the end of the spin");

        int won = disc.SegmentAt(disc.Angle);
        Assert.Equal(disc.TargetIndex, won);
        // One tick is due per segment boundary passed. With 45-degree segments, for example,
        // turning from 10 to 370 gives 8 - 0 = 8. This needs Angle to keep growing past a full
        // turn instead of wrapping.
        Assert.Equal((int)MathF.Floor(disc.Angle / disc.SegmentAngle) - (int)MathF.Floor(from / disc.SegmentAngle), disc.TicksPlayed);
        // The prize is used as loaded, without Settled, which is right only while the new record
        // does not own the character that a try segment offers.
        var prize = Vinedash.Game.UI.WheelPrizes.Load()[won];
        // Coins and lives are compared as gains, but TEMP_CHARACTER is static and compared as it
        // stands, so it must be empty before a coin or life prize is won.
        var paid = (record.coin - before.coin, record.life - before.life, Player.TEMP_CHARACTER);
        var expected = prize.Kind switch
        {
            WheelPrizeKind.Coin => (prize.Value, 0, ""),
            WheelPrizeKind.Life => (0, prize.Value, ""),
            _ => (0, 0, prize.Character),
        };
        Assert.Equal(expected, paid);
        Assert.Equal(prize.ResultText, wheel.resultText.Value);
        Assert.True(wheel.resultText.GameObject.ActiveSelf);
        Assert.Equal(game.Now.Ticks, record.lastTimeSpin);
        // A try changes neither coins nor lives, so the stored time is checked only for prizes
        // that do.
        if (prize.Kind != WheelPrizeKind.Try) Assert.Equal(game.Now.Ticks, game.Stored().lastTimeSpin); // written by the payout's save

        game.WheelButton.CheckTime();
        Assert.Equal(("8h", false), (game.WheelButton.TimeLeftLabel, game.WheelButton.hasFreeSpin));
        game.Step();
        Assert.False(wheel.buttonSpinTheWheel.Interactable); // one spin per visit of the home screen
        game.StepUntil(() => !wheel.GameObject.ActiveSelf, "the wheel closing itself");
        // Checked again after the wheel has closed, so a second payout on closing would be caught.
        Assert.Equal(before.coin + expected.Item1, record.coin);
    }

    [Theory]
    [InlineData("complete", true)]
    [InlineData("skip", false)]
    public void WithoutAFreeSpinTheWheelSpinsOnlyAfterACompletedAd(string ads, bool spins)
    {
        using var game = new HomeGame(ads);
        // One hour into the wait, seven hours remain and a free spin is not due.
        long lastSpin = game.Now.AddHours(-1).Ticks;
        game.Record.lastTimeSpin = lastSpin;
        game.WheelButton.OnClickShowSpinWheel();
        game.WheelButton.CheckTime();
        var wheel = game.Wheel;
        game.Step();
        Assert.True(wheel.imageWatchAds.ActiveSelf);
        Assert.True(wheel.buttonSpinTheWheel.Interactable);
        bool collected = false;
        wheel.SpinCollected += () => collected = true;
        // The handler only offers the ad here; FinishAd then ends it as completed or skipped, and
        // that result decides whether the disc turns.
        wheel.OnClickSpin();
        game.FinishAd();
        game.Step();
        Assert.Equal(spins, wheel.fortuneWheel.IsSpinning);
        if (spins)
        {
            game.StepUntil(() => collected, "the end of the paid spin");
            Assert.Equal(game.Now.Ticks, game.Record.lastTimeSpin); // a paid spin restarts the wait too
        }
        else
        {
            Assert.Equal(lastSpin, game.Record.lastTimeSpin);
            Assert.True(wheel.buttonSpinTheWheel.Interactable); // a skipped ad leaves the offer standing
        }
    }

    [Fact]
    public void WithoutAFreeSpinOrAReadyAdTheSpinButtonIsOffAndTheAdBadgeShows()
    {
        // Five minutes after a spin, and with no ad to show, both ways to a spin are closed.
        using var game = new HomeGame("none");
        game.Record.lastTimeSpin = game.Now.AddMinutes(-5).Ticks;
        game.WheelButton.OnClickShowSpinWheel();
        game.WheelButton.CheckTime();
        game.Step();
        Assert.False(game.Wheel.buttonSpinTheWheel.Interactable);
        Assert.True(game.Wheel.imageWatchAds.ActiveSelf);
    }

    /// <summary>
    /// The second row shows that ownership ignores letter case: dog counts as owning Dog. The last
    /// row covers a player who owns nothing.
    /// </summary>
    [Theory]
    [InlineData("Dog", "Cat,Dog", WheelPrizeKind.Coin, "+100 COINS")]
    [InlineData("Dog", "Cat,dog", WheelPrizeKind.Coin, "+100 COINS")]
    [InlineData("Mouse", "Cat,Dog", WheelPrizeKind.Try, "NEXT LEVEL AS MOUSE")]
    [InlineData("Mouse", "", WheelPrizeKind.Try, "NEXT LEVEL AS MOUSE")]
    public void ATryOfACharacterAlreadyOwnedPaysCoinsInstead(string character, string owned, WheelPrizeKind kind, string result)
    {
        // Dropping empty entries turns an empty owned string into an empty list instead of a list
        // holding one empty name.
        var prize = new WheelPrize(WheelPrizeKind.Try, 0, character, 0xef7d57ff).Settled(owned.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((kind, result), (prize.Kind, prize.ResultText));
        // A coin prize has no character to compare and must pass through Settled with its 50 coins
        // unchanged.
        var coins = new WheelPrize(WheelPrizeKind.Coin, 50, null, 0).Settled(new[] { "Cat" });
        Assert.Equal(50, coins.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AWheelOpenedByAPlayerOwningEveryCharacterOffersNoTryAndPaysWhatItShows(int seed)
    {
        using var game = new HomeGame(seed: seed);
        var record = game.Record;
        // Set before the wheel is opened, so that the segments it shows can already take ownership
        // into account.
        record.characters = new List<string>(CharacterAnimations.Characters);
        int before = record.coin;
        game.WheelButton.OnClickShowSpinWheel();
        game.WheelButton.CheckTime();
        var wheel = game.Wheel;
        Assert.DoesNotContain(wheel.fortuneWheel.segments, s => s.Result.StartsWith("NEXT LEVEL AS", StringComparison.Ordinal));
        bool collected = false;
        wheel.SpinCollected += () => collected = true;
        Assert.True(wheel.buttonSpinTheWheel.Click());
        game.StepUntil(() => collected, "the end of the spin");

        // The loaded prize must be settled against the same characters, or a try segment would be
        // expected where the wheel shows and pays coins.
        var prize = WheelPrizes.Load()[wheel.fortuneWheel.SegmentAt(wheel.fortuneWheel.Angle)].Settled(record.characters);
        Assert.Equal("", Player.TEMP_CHARACTER);
        Assert.Equal(prize.ResultText, wheel.resultText.Value);
        // A life prize leaves the coins as they were, so only a coin prize adds its value.
        Assert.Equal(before + (prize.Kind == WheelPrizeKind.Coin ? prize.Value : 0), record.coin);
    }
}
