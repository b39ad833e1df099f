using Vinedash.Engine;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>Free coins: 50 coins once per completed ad, nothing for a skipped one, and the control's 3-minute cool-down.</summary>
public class FreeCoinTests
{
    [Theory]
    [InlineData("complete", 50, false)]
    [InlineData("skip", 0, true)]
    public void ACompletedAdPaysFiftyCoinsOnceAndClosesThePanel(string ads, int paid, bool panelStaysOpen)
    {
        using var game = new HomeGame(ads);
        int before = game.Record.coin;
        game.Home.ShowRewardVideo();
        game.Home.PlayRewardVideo();
        game.Home.PlayRewardVideo(); // a second press while the ad runs starts nothing
        game.FinishAd();
        game.Step();
        Assert.Equal(before + paid, game.Record.coin);
        Assert.Equal(panelStaysOpen, game.Home.rewardVideo.ActiveSelf);
        Assert.Equal((before + paid).ToString(), game.Home.CoinLabel);
        if (paid > 0)
        {
            Assert.Equal(before + paid, game.Stored().coin);
            Assert.Equal(game.Now, FreeCoinReward.LastTimeWatchAd);
        }
    }

    [Theory]
    // seconds since the last completed ad (null: none this run), ad ready, control shown after the check
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(60.0, false, true)]    // within the cool-down the control is left as it was (shown at start)
    [InlineData(181.0, true, true)]
    [InlineData(181.0, false, false)]
    [InlineData(-3600.0, false, true)] // an ad "an hour ahead" (clock set back): the cool-down restarts from now
    public void TheFreeCoinControlShowsAfterTheCoolDownWhenAnAdIsReady(double? seconds, bool ready, bool shown)
    {
        using var game = new HomeGame();
        var reward = game.Home.GetComponentsInChildren<FreeCoinReward>().Single();
        reward.CheckRewardedAvailable();
        Assert.True(reward.IsShown);
        if (seconds is double s) FreeCoinReward.LastTimeWatchAd = game.Now.AddSeconds(-s);
        Settings.SetBool("adsRewardedLoaded", ready);
        reward.CheckRewardedAvailable();
        Assert.Equal(shown, reward.IsShown);
        if (seconds < 0)
        {
            Assert.Equal(game.Now, FreeCoinReward.LastTimeWatchAd);
            game.Now = game.Now.AddMinutes(3).AddSeconds(1);
            reward.CheckRewardedAvailable();
            Assert.False(reward.IsShown); // past the restarted cool-down, it follows the ad again: none ready
        }
    }
}
