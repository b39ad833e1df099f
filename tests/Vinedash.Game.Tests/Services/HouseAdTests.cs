/*
 * Exercises the in-house ads from AdsManager down to the card on screen. AdsManager takes the
 * placement requests, HouseAdService holds the current ad, its countdown and the shown count, and
 * HouseAdView draws the card and banner. AppOpenShow adds ads at launch and when the window
 * returns from being minimised. Tests build a ServicesFixture with the placements they need, add
 * the manager, then step frames, 60 to the second, and read the service, the view and the
 * callbacks. Time.TimeScale is shared state: an open card sets it to 0 and closing must bring it
 * back to 1.
 */
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Services.Ads;
using Vinedash.Game.Services.House;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Tests.Services;

public class HouseAdTests
{
    /// <summary>A player is watching: countdowns run in real time and the close button can be clicked.</summary>
    private static HouseAdService Watched(ServicesFixture fx, float rewardedSeconds = 3f)
    {
        // The durations go into Settings before an ad is shown, so they apply to the ads that
        // follow. Interstitials get 2 seconds here whatever the rewarded length is.
        Settings.SetFloat(HouseAdSettings.RewardedSecondsKey, rewardedSeconds);
        Settings.SetFloat(HouseAdSettings.InterstitialSecondsKey, 2f);
        var house = AdServices.House;
        house.Interactive = true;
        return house;
    }

    /// <summary>
    /// Looked up afresh on each call, since a scene change destroys the view and a kept reference
    /// would go stale. Gives null when there is none.
    /// </summary>
    private static HouseAdView View() => SceneObject.FindObjectOfType<HouseAdView>();

    [Fact]
    public void AWatchedRewardedAdCountsDownInRealTimeWhileGameTimeStandsStillThenRewards()
    {
        using var fx = new ServicesFixture();
        var ads = fx.AddAdsManager();
        var house = Watched(fx, rewardedSeconds: 3f);
        int completed = 0, skipped = 0;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, () => completed++, () => skipped++);
        float gameTime = Time.CurrentTime;
        Assert.True(View().Card.IsOpen);

        // At 60 frames a second this is 178 of the 180 frames the ad lasts, so it must still be
        // open with no reward given. The 3 frames after it reach 181, just past the end; the
        // margins keep float rounding from deciding the result.
        fx.Step(60 * 3 - 2);
        Assert.Equal(HouseAdKind.Rewarded, house.CurrentAd);
        Assert.Equal(0, completed);
        // Game time has not moved since the card opened, so the countdown cannot be running on
        // scaled time.
        Assert.Equal(gameTime, Time.CurrentTime);

        fx.Step(3);
        Assert.Equal((1, 0), (completed, skipped));
        Assert.Null(house.CurrentAd);
        Assert.False(View().Card.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Single throws unless exactly one text has this name, so a renamed or doubled label fails the
    /// test at once. Inactive children are searched too, which lets the text be read while the card
    /// is hidden.
    /// </summary>
    private static string Countdown()
        => View().Card.GetComponentsInChildren<Vinedash.Engine.UI.Text>(includeInactive: true).Single(t => t.Name == "Countdown").Value;

    private static string CloseLabel() => View().CloseButton.GetComponentInChildren<Vinedash.Engine.UI.Text>(includeInactive: true).Value;

    [Fact]
    public void TheCardShowsTheWholeSecondsLeftAndTheRightCloseLabelForEachAd()
    {
        // Interstitials need an enabled placement in the global data, and interval 0 puts no wait
        // between two shows. Rewarded ads in these tests run without any placement.
        using var fx = new ServicesFixture(new global::Game.AdPlacement { id = AdsConstant.PLACEMENT_INTERSTITAL_POST_MATCH, enable = true, interval = 0 });
        var ads = fx.AddAdsManager();
        var house = Watched(fx, rewardedSeconds: 3f);
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, null, null);
        // The label rounds the time left up. After 1 frame about 2.98 s remain and it reads 3;
        // after 61 frames 1.98 s reads 2; after 121 frames 0.98 s reads 1. At 182 frames the 3
        // seconds are over and the ad has ended.
        fx.Step();
        Assert.Equal(("REWARD IN 3", "SKIP"), (Countdown(), CloseLabel()));
        fx.Step(60);
        Assert.Equal("REWARD IN 2", Countdown());
        fx.Step(60);
        Assert.Equal("REWARD IN 1", Countdown());
        fx.Step(61);
        Assert.Null(house.CurrentAd);

        ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_POST_MATCH);
        // Read without a Step in between, so the text and the close label must be set when the
        // card opens and not on its next frame.
        Assert.Equal(("CLOSES IN 2", "CLOSE"), (Countdown(), CloseLabel()));
        Assert.True(View().CloseButton.Click());

        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, null, null); // the same card text as the first one
        // The label last read "CLOSES IN 2", so reopening must write the text again even though
        // this ad matches the first rewarded one.
        Assert.Equal(("REWARD IN 3", "SKIP"), (Countdown(), CloseLabel()));
    }

    [Fact]
    public void ClosingARewardedAdEarlySkipsItAndClosingAnInterstitialEndsIt()
    {
        using var fx = new ServicesFixture(new global::Game.AdPlacement { id = AdsConstant.PLACEMENT_INTERSTITAL_POST_MATCH, enable = true, interval = 0 });
        var ads = fx.AddAdsManager();
        // Thirty seconds is far longer than the 10 frames stepped, so the end can come only from
        // the click.
        var house = Watched(fx, rewardedSeconds: 30f);
        int completed = 0, skipped = 0;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_REVIVE, () => completed++, () => skipped++);
        fx.Step(10);
        Assert.True(View().CloseButton.Click());
        Assert.Equal((0, 1), (completed, skipped));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ads.IsShowing);

        ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_POST_MATCH);
        Assert.True(ads.IsShowing);
        Assert.Equal(0f, Time.TimeScale); // the card stops the level behind it
        Assert.True(View().CloseButton.Click());
        Assert.False(ads.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        // Unchanged from before the interstitial: closing one must not fire the callbacks left
        // from the earlier rewarded ad.
        Assert.Equal((0, 1), (completed, skipped));
    }

    [Fact]
    public void AnInterstitialClosesByItselfWhenItsCountdownRunsOut()
    {
        // With interval 1 the first request still shows at once. The 2 second countdown is 120
        // frames, so 119 leave the ad open and 121 have closed it without a click.
        using var fx = new ServicesFixture(new global::Game.AdPlacement { id = AdsConstant.PLACEMENT_INTERSTITAL_MAIN_MENU, enable = true, interval = 1 });
        var ads = fx.AddAdsManager();
        Watched(fx);
        ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_MAIN_MENU);
        fx.Step(119);
        Assert.True(ads.IsShowing);
        fx.Step(2);
        Assert.False(ads.IsShowing);
    }

    /// <summary>
    /// The card belongs to the scene, so loading B destroys it in mid-countdown. The service must
    /// then report a skip exactly once and restore the time scale, or the next scene would start
    /// frozen.
    /// </summary>
    [Fact]
    public void LeavingTheSceneEndsTheCardAsSkippedAndTheBannerComesBackInTheNextScene()
    {
        using var fx = new ServicesFixture();
        fx.Host.RegisterScene("A", 0, _ => new GameObject("a"));
        fx.Host.RegisterScene("B", 1, _ => new GameObject("b"));
        fx.Host.LoadFirstScene();
        var ads = fx.AddAdsManager();
        var house = Watched(fx, rewardedSeconds: 30f);
        ads.HitAndShowBanner(AdsConstant.PLACEMENT_BANNER_MAIN_MENU);
        int skipped = 0;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, null, () => skipped++);

        SceneManager.LoadScene("B", LoadSceneMode.Single);
        fx.Step();

        Assert.Equal(1, skipped);
        Assert.False(ads.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(View());
        // The service still remembers the banner as shown although its view went with the scene;
        // the next request builds a new view that displays it.
        Assert.True(house.IsBannerShown);
        ads.HitAndShowBanner(AdsConstant.PLACEMENT_BANNER_MAIN_MENU);
        Assert.True(View().Banner.GameObject.ActiveSelf);
        ads.HideBanner();
        Assert.False(View().Banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheNoAdsSwitchLeavesNothingToShow()
    {
        using var fx = new ServicesFixture(new global::Game.AdPlacement { id = AdsConstant.PLACEMENT_INTERSTITAL_MAIN_MENU, enable = true, interval = 0 });
        var ads = fx.AddAdsManager();
        // Set after the manager has started, so the switch is read when an ad is asked for. The
        // interstitial placement is enabled, which leaves the switch as the reason nothing shows.
        Settings.SetBool(HouseAdSettings.NoAdsKey, true);
        ads.HitAndShowInterstitial(AdsConstant.PLACEMENT_INTERSTITAL_MAIN_MENU);
        ads.HitAndShowBanner(AdsConstant.PLACEMENT_BANNER_MAIN_MENU);
        Assert.False(ads.IsShowing);
        Assert.False(ads.IsRewardedAdReady(AdsConstant.PLACEMENT_REWARDED_FREE_COIN));
        Assert.False(AdServices.House.IsBannerShown);
        Assert.Equal(0, AdServices.House.ShownCount);
    }

    [Fact]
    public void AppOpenAdsShowAtLaunchAndOnReturnButNotAfterOurOwnFullScreenAd()
    {
        using var fx = new ServicesFixture();
        var ads = fx.AddAdsManager();
        var house = AdServices.House;
        var clock = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The service reads the time through this delegate, so moving the local variable ages a
        // loaded ad without waiting.
        house.UtcNow = () => clock;
        new GameObject("AppOpenShow").AddComponent<AppOpenShow>();
        var window = new WindowActivity(pauseOnFocusLoss: true);
        // Two window updates with no frame between them: the first pauses the host and the second
        // resumes it, and an ad that is due shows within that resume.
        void MinimiseAndRestore()
        {
            window.Update(fx.Host, focused: false, minimised: true);
            window.Update(fx.Host, focused: true, minimised: false);
        }

        fx.Step(3); // first frame: configure and initialise; the next frame's update loads and shows
        Assert.Equal(1, house.ShownCount);
        Assert.Contains("SIMULATOR", house.Configuration.TestDeviceIds);
        Assert.Matches("^[0-9A-Fa-f]{32}$", house.Configuration.TestDeviceIds[1]);
        Assert.True(house.IsAppOpenLoaded); // the next one is loaded once the first closed

        // Our own rewarded ad is still up when the game comes back: no app-open ad on top of it.
        Settings.SetFloat(HouseAdSettings.RewardedSecondsKey, 30f);
        // Turned on after the launch ad has come and gone, so that the ads from here on stay up
        // until CloseCurrentAd is called.
        house.Interactive = true;
        ads.ShowRewarded(AdsConstant.PLACEMENT_REWARDED_FREE_COIN, null, null);
        MinimiseAndRestore();
        // AppOpenShow logs this text at Error level when it shows an ad, so the tests use the line
        // as a marker and not as a sign of failure.
        Assert.DoesNotContain("Show Open Ads =======>", fx.Lines(LogLevel.Error));
        house.CloseCurrentAd();
        Assert.False(ads.IsShowing);

        // Back from the desktop: the loaded app-open ad shows.
        MinimiseAndRestore();
        Assert.Single(fx.Lines(LogLevel.Error), "Show Open Ads =======>");
        Assert.Equal(HouseAdKind.AppOpen, house.CurrentAd);
        house.CloseCurrentAd();

        // An ad loaded more than four hours ago is not shown; a fresh one is loaded instead.
        clock = clock.AddHours(4).AddMinutes(1);
        MinimiseAndRestore();
        Assert.Null(house.CurrentAd);
        Assert.True(house.IsAppOpenLoaded);
        // The refused, expired ad does not raise the count, and loading its replacement does not
        // either.
        Assert.Equal(2 + 1, house.ShownCount); // launch, rewarded, one return
    }

    /// <summary>Window states the backend reports, frame after frame (F focused, U unfocused, M minimised), and whether
    /// the application was paused in each of those frames.</summary>
    [Theory]
    [InlineData("F U F", true, "- P -", false)]          // Alt+Tab away and back: paused, but no trip to the background
    [InlineData("F U F", false, "- - -", false)]         // the same with pausing on focus loss switched off
    [InlineData("F M F", true, "- P -", true)]           // minimised and restored
    [InlineData("F U M U F", true, "- P P P -", true)]   // focus lost, then minimised: the return is from the background
    [InlineData("F M U F", false, "- P - -", true)]
    public void OnlyAReturnFromAMinimisedWindowShowsAnAppOpenAd(string states, bool pauseOnFocusLoss, string paused, bool adShown)
    {
        using var fx = new ServicesFixture();
        fx.AddAdsManager();
        var house = AdServices.House;
        new GameObject("AppOpenShow").AddComponent<AppOpenShow>();
        fx.Step(3);
        house.CloseCurrentAd(); // the launch ad
        // Launch has already counted one ad, so later shows are measured from this baseline.
        int shownAtLaunch = house.ShownCount;
        var window = new WindowActivity(pauseOnFocusLoss);
        var pauses = new List<string>();

        foreach (string state in states.Split(' '))
        {
            window.Update(fx.Host, focused: state == "F", minimised: state == "M");
            // Read between the window update and the frame, so it is the pause state this very
            // update produced.
            pauses.Add(fx.Host.IsPaused ? "P" : "-");
            fx.Step();
        }

        Assert.Equal(paused, string.Join(" ", pauses));
        Assert.Equal(adShown ? 1 : 0, fx.Lines(LogLevel.Error).Count(l => l == "Show Open Ads =======>"));
        Assert.Equal(shownAtLaunch + (adShown ? 1 : 0), house.ShownCount);
    }

    /// <summary>
    /// The first component keeps the Instance slot and outlives scene loads. The second finds the
    /// slot taken, warns and is destroyed within the frame.
    /// </summary>
    [Fact]
    public void ASecondAppOpenShowRemovesItselfWithAWarning()
    {
        using var fx = new ServicesFixture();
        var first = new GameObject("AppOpenShow").AddComponent<AppOpenShow>();
        var second = new GameObject("AppOpenShow2").AddComponent<AppOpenShow>();
        fx.Step();
        Assert.Contains("[SINGLETON] There is more than one instance of class AppOpenShow in the scene!", fx.Lines(LogLevel.Warning));
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AppOpenShow.Instance);
        Assert.True(first.GameObject.IsPersistent);
    }
}
