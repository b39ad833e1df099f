/*
 * Exercises AdsManager from the request for an ad to the callbacks, the saved counters and the
 * game's time scale. Most tests use a ServicesFixture with chosen placements and the built-in
 * house ads, whose outcome is steered through Settings and whose end is reported on a later
 * fx.Step. Two small mediation classes stand in for the network where a test needs an ad that ends
 * inside the show call, or a record of the calls made. Placement counts live in the ads data,
 * while the time scale is global and is shared with panels that also stop time.
 */
using Game;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Services.House;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Tests.Services;

public class AdsManagerTests
{
    private const string PreMatch = AdsConstant.PLACEMENT_INTERSTITAL_PRE_MATCH;

    [Fact]
    public void IntervalThreeShowsOnTheThirdSixthAndNinthEntryAndTheSavedCountLagsTheReset()
    {
        // With an interval of 3, hits 1 and 2 only count and hit 3 shows the ad and resets the
        // count, so nine entries show it on 3, 6 and 9.
        using var fx = new ServicesFixture(new AdPlacement { id = PreMatch, enable = true, interval = 3 });
        var ads = fx.AddAdsManager();
        var shownOn = new List<int>();
        for (int entry = 1; entry <= 9; entry++)
        {
            int before = AdServices.House.ShownCount;
            ads.HitAndShowInterstitial(PreMatch);
            if (AdServices.House.ShownCount > before)
            {
                shownOn.Add(entry);
                Assert.True(ads.IsShowing);
                Assert.Equal(0, fx.Ads.GetPlacementCount(PreMatch));
                // A second GameData loads the profile from disk, independent of the one in memory.
                // It still finds 3 because the count is saved when the hit is made and the reset
                // to 0 that follows is not yet written.
                var stored = new GameData(null);
                stored.LoadDefaultProfileData();
                Assert.Equal(3, stored.GetProfileData<AdsData>().GetPlacementCount(PreMatch));
            }
            fx.Step(); // the card ends without a window and reports its end
            Assert.False(ads.IsShowing);
        }
        Assert.Equal(new[] { 3, 6, 9 }, shownOn);
    }

    [Fact]
    public void AnIntervalReachedWithoutALoadedInterstitialKeepsCountingAndShowsOnTheNextLoadedHit()
    {
        using var fx = new ServicesFixture(new AdPlacement { id = PreMatch, enable = true, interval = 2 });
        var ads = fx.AddAdsManager();
        Settings.SetBool(HouseAdSettings.InterstitialLoadedKey, false);
        ads.HitAndShowInterstitial(PreMatch);
        ads.HitAndShowInterstitial(PreMatch);
        // The interval is reached but nothing is loaded, so the count stays at 2 instead of being
        // reset.
        Assert.Equal(2, fx.Ads.GetPlacementCount(PreMatch));
        Assert.False(ads.IsShowing);

        Settings.SetBool(HouseAdSettings.InterstitialLoadedKey, true);
        // This hit raises the count to 3, past the interval of 2, and the ad must still show. The
        // test is therefore "at least the interval", not an exact match or a multiple.
        ads.HitAndShowInterstitial(PreMatch);
        Assert.True(ads.IsShowing);
        Assert.Equal(0, fx.Ads.GetPlacementCount(PreMatch));
    }

    [Theory]
    [InlineData("interstitial_settings", "interstitial_settings is not valid or disabled")] // not listed
    [InlineData("interstitial_player_die", "interstitial_player_die is not valid or disabled")] // listed, disabled
    [InlineData("", " is null or empty")]
    [InlineData(null, " is null or empty")]
    public void UnlistedDisabledOrEmptyPlacementsLogAndCountNothing(string placement, string error)
    {
        using var fx = new ServicesFixture(new AdPlacement { id = "interstitial_player_die", enable = false, interval = 0 });
        var ads = fx.AddAdsManager();
        ads.HitAndShowInterstitial(placement);
        Assert.Contains(error, fx.Lines(LogLevel.Error));
        // A refused placement must stop before counting and before saving, hence no entry in
        // memory and no data file on disk.
        Assert.Empty(fx.Ads.placementsCount);
        Assert.Equal(0, AdServices.House.ShownCount);
        Assert.False(File.Exists(Path.Combine(fx.DataFolder, "Profiles", "default", "AdsData.dat")));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // started from a paused game: game time resumes afterwards all the same
    public void ARewardedAdFreezesGameTimeAndItsCompletionRewardsAndResumes(float timeScaleBefore)
    {
        using var fx = new ServicesFixture();
        var ads = fx.AddAdsManager();
        Time.TimeScale = timeScaleBefore;
        int completed = 0, failed = 0;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, () => completed++, () => failed++);
        // Time stops within the call itself, while the result arrives only with the next step.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ads.IsShowing);
        Assert.Equal((0, 0), (completed, failed)); // never inside the call

        fx.Step();

        Assert.Equal((1, 0), (completed, failed));
        // Time goes back to 1 and not to the value from before the ad, so the case that started at
        // 0 also ends at 1.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ads.IsShowing);
        Assert.Null(ads.onRewardedAd);
        Assert.NotNull(ads.onSkipRewardedAd); // each handler clears only its own callback
        Assert.Contains("Rewarded ad has completed. The user should be rewarded now.", fx.Lines(LogLevel.Info));
    }

    /// <summary>A network that ends the rewarded ad inside the show call, as a vendor may.</summary>
    private sealed class InstantMediation : IAdMediationService
    {
        /// <summary>
        /// Chooses which of the two end events ShowRewarded raises.
        /// </summary>
        public bool Skip;
        public bool IsInterstitialReady() => false;
        public void ShowInterstitial() { }
        public void ShowBanner(BannerPosition position, BannerSize size) { }
        public void HideBanner() { }
        public bool IsRewardedReady() => true;
        /// <summary>
        /// The event fires before this method returns, so the manager must have stored its
        /// callbacks and stopped time before it calls here. Otherwise time would be frozen after
        /// the ad had already ended.
        /// </summary>
        public void ShowRewarded()
        {
            if (Skip) RewardedSkipped?.Invoke();
            else RewardedCompleted?.Invoke();
        }
        public event Action RewardedCompleted;
        public event Action RewardedSkipped;
        /// <summary>
        /// Empty accessors accept subscribers and drop them, because this network has no
        /// interstitial to finish.
        /// </summary>
        public event Action InterstitialCompleted { add { } remove { } }
    }

    private sealed class InstantAdsManager : AdsManager
    {
        /// <summary>
        /// The engine creates the component through AddComponent, which takes no arguments, so the
        /// network is passed in a static field. It has to be set before the component is added.
        /// </summary>
        public static InstantMediation Network;
        protected override IAdMediationService Mediation => Network;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ARewardedAdEndingInsideTheShowCallLeavesGameTimeRunningUnlessAPanelHoldsIt(bool skipped, bool panelOpen)
    {
        using var fx = new ServicesFixture();
        InstantAdsManager.Network = new InstantMediation { Skip = skipped };
        var ads = new GameObject("AdManager").AddComponent<InstantAdsManager>();
        fx.Step();
        var panel = UiBuilder.Modal(UiBuilder.Canvas("Panels"), "PausePanel", 400, 300);
        if (panelOpen) panel.Open(); // the ad is asked for from a time-stopping panel
        int completed = 0, failed = 0;

        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, () => completed++, () => failed++);

        // Exactly one callback has run by the time ShowRewarded returns, with no step in between.
        Assert.Equal(skipped ? (0, 1) : (1, 0), (completed, failed));
        Assert.False(ads.IsShowing);
        // An open panel still holds time at 0 after the ad is over. Only closing it brings the
        // scale back to 1, which shows that the end of the ad does not override the panel's hold.
        Assert.Equal(panelOpen ? 0f : 1f, Time.TimeScale);
        if (!panelOpen) return;
        panel.Close(); // now time runs
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ASkippedRewardedAdRunsTheFailureCallbackAndResumesGameTime()

    {
        using var fx = new ServicesFixture();
        var ads = fx.AddAdsManager();
        // The setting makes the house network report a skip where it would otherwise report
        // completion.
        Settings.SetString(HouseAdSettings.HeadlessRewardedKey, HouseAdSettings.HeadlessSkip);
        int completed = 0, failed = 0;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_REVIVE, () => completed++, () => failed++);
        fx.Step();
        Assert.Equal((0, 1), (completed, failed));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ads.IsShowing);
        Assert.Contains("Rewarded ad was skipped. The user should NOT be rewarded.", fx.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData(HouseAdSettings.RewardedLoadedKey)]
    [InlineData(HouseAdSettings.NoAdsKey)]
    public void WithoutALoadedRewardedAdTheFailureCallbackRunsAtOnceAndTimeIsUntouched(string key)
    {
        using var fx = new ServicesFixture();
        var ads = fx.AddAdsManager();
        // The one expression gives each key the value that blocks the ad: false for the loaded
        // flag, true for the no-ads flag.
        Settings.SetBool(key, key == HouseAdSettings.NoAdsKey);
        // An unusual scale of 0.5 reveals any write to it, since both a freeze to 0 and a resume
        // to 1 would change it.
        Time.TimeScale = 0.5f;
        int failed = 0;
        Assert.False(ads.IsRewardedAdReady(AdsConstant.PLACEMENT_REWARDED_POWERUP));
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_POWERUP, () => Assert.Fail("no reward without an ad"), () => failed++);
        Assert.Equal(1, failed);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(ads.IsShowing);
        // Further steps must not report the failure a second time.
        fx.Step(3);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void TheTrackerChecksTheHomeInterstitialBeforeShowingTheBannerAndHidesItInALevel()
    {
        using var fx = new ServicesFixture(new AdPlacement { id = AdsConstant.PLACEMENT_INTERSTITAL_MAIN_MENU, enable = true, interval = 1 });
        fx.AddAdsManager();
        var order = new List<string>();
        var spy = new SpyMediation(order);
        AdServices.Mediation = spy;
        var ads = Locator<AdsManager>.Instance;
        ads.Enabled = false; // re-subscribe to the spy
        ads.Enabled = true;

        // With an interval of 1 the first visit to the home screen is already due, so the network
        // is asked, shows the interstitial and then gets the banner request.
        fx.Events.Track(GameEvent.UI.HomeScreen, null);
        fx.Events.Track(GameEvent.UI.MainGame, null);
        fx.Events.Track(GameEvent.Game.LevelStart, 1); // reaches no ad call

        // The unlisted pre-match placement is refused before the network is asked; the level start reaches no ad call.
        Assert.Equal(new[] { "interstitial?", "interstitial!", "banner bottom Smart", "hide" }, order);
        // Entering the main game also tries the pre-match placement, which the fixture does not
        // list; the logged error is the trace of that refused attempt.
        Assert.Contains("interstitial_pre_match is not valid or disabled", fx.Lines(LogLevel.Error));
        Assert.Equal(0, fx.Ads.GetPlacementCount(AdsConstant.PLACEMENT_INTERSTITAL_MAIN_MENU)); // shown, so reset
    }

    /// <summary>
    /// Writes every call except the rewarded check into the caller's list, with "?" for a readiness
    /// question and "!" for a show, so that one comparison checks both the calls and their order.
    /// </summary>
    private sealed class SpyMediation : IAdMediationService
    {
        private readonly List<string> _calls;
        public SpyMediation(List<string> calls) => _calls = calls;
        /// <summary>
        /// The answer is yes each time, which leaves the placement rules alone to decide whether an
        /// interstitial is shown.
        /// </summary>
        public bool IsInterstitialReady() { _calls.Add("interstitial?"); return true; }
        public void ShowInterstitial() => _calls.Add("interstitial!");
        public void ShowBanner(BannerPosition position, BannerSize size) => _calls.Add($"banner {position.ToString().ToLowerInvariant()} {size}");
        public void HideBanner() => _calls.Add("hide");
        public bool IsRewardedReady() => true;
        public void ShowRewarded() => _calls.Add("rewarded!");
        public event Action RewardedCompleted { add { } remove { } }
        public event Action RewardedSkipped { add { } remove { } }
        public event Action InterstitialCompleted { add { } remove { } }
    }
}
