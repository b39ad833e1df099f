using Game;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Scripts.Manager;

/// <summary>
/// The game's ads facade, on the persistent object "AdManager": paced interstitials, the banner and rewarded ads.
/// Interstitials are paced per placement by the profile's <see cref="AdsData"/> counts and the global
/// <see cref="AdConfig"/>; rewarded ads freeze game time while they are up, as one of the engine's owners of a time stop.
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>Runs when the rewarded ad in progress completes.</summary>
    public Action onRewardedAd;

    /// <summary>Runs when the rewarded ad in progress is skipped.</summary>
    public Action onSkipRewardedAd;

    /// <summary>A full-screen ad (interstitial or rewarded) started here is on screen.</summary>
    public bool isShowing;

    private IAdMediationService _subscribed;

    public GameData gameData => Locator<GameData>.Instance;

    public bool IsShowing => isShowing;

    /// <summary>The ad network in use.</summary>
    protected virtual IAdMediationService Mediation => AdServices.Mediation;

    /// <summary>Whether the placement is listed and enabled in the ad configuration.</summary>
    public bool IsPlacementReadyToShowAd(string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            Debug.LogError((placement ?? string.Empty) + " is null or empty");
            return false;
        }
        var config = AdConfigOrNull();
        var entry = config?.GetPlacementConfig(placement);
        if (entry != null && entry.enable) return true;
        Debug.LogError(placement + " is not valid or disabled");
        return false;
    }

    /// <summary>Counts a hit on the placement and shows an interstitial once its interval is reached.</summary>
    public void HitAndShowInterstitial(string placement)
    {
        if (!IsPlacementReadyToShowAd(placement)) return;
        var adsData = gameData.GetProfileData<AdsData>();
        adsData.HitPlacement(placement);
        adsData.Save();
        if (IsPlacementMatchedInterval(placement) && Mediation.IsInterstitialReady())
        {
            adsData.ResetPlacementCount(placement);
            Mediation.ShowInterstitial();
            isShowing = true;
        }
    }

    /// <summary>Whether the placement's count has reached its interval and it is enabled.</summary>
    public bool IsPlacementMatchedInterval(string placement)
    {
        var config = AdConfigOrNull();
        if (config == null) return false;
        int count = gameData.GetProfileData<AdsData>().GetPlacementCount(placement);
        return count >= config.GetPlacementInterval(placement) && config.IsPlacementEnabled(placement);
    }

    /// <summary>Shows the banner along the bottom edge; the placement plays no part.</summary>
    public void HitAndShowBanner(string placement) => Mediation.ShowBanner(BannerPosition.Bottom, BannerSize.Smart);

    public void HideBanner() => Mediation.HideBanner();

    /// <summary>
    /// Shows a rewarded ad: <paramref name="onCompleted"/> runs when the player earned the reward, <paramref name="onFailed"/>
    /// when the ad was skipped, or at once when none is loaded. Game time stands still while the ad is up.
    /// </summary>
    public void ShowRewarded(string placement, Action onCompleted, Action onFailed)
    {
        if (Mediation.IsRewardedReady())
        {
            onRewardedAd = onCompleted;
            onSkipRewardedAd = onFailed;
            // The state is set before the service is asked: a service that ends the ad inside the call finds it.
            Time.StopFor(this);
            isShowing = true;
            Mediation.ShowRewarded();
        }
        else
        {
            onFailed?.Invoke();
        }
    }

    /// <summary>Whether a rewarded ad is loaded; the placement plays no part.</summary>
    public bool IsRewardedAdReady(string placement) => Mediation.IsRewardedReady();

    protected override void OnEnable()
    {
        _subscribed = Mediation;
        _subscribed.RewardedCompleted += OnRewardedCompleted;
        _subscribed.RewardedSkipped += OnRewardedSkipped;
        _subscribed.InterstitialCompleted += OnInterstitialCompleted;
    }

    protected override void OnDisable()
    {
        if (_subscribed == null) return;
        _subscribed.RewardedCompleted -= OnRewardedCompleted;
        _subscribed.RewardedSkipped -= OnRewardedSkipped;
        _subscribed.InterstitialCompleted -= OnInterstitialCompleted;
        _subscribed = null;
    }

    private void OnRewardedCompleted()
    {
        Debug.Log("Rewarded ad has completed. The user should be rewarded now.");
        var callback = onRewardedAd;
        onRewardedAd = null;
        try
        {
            callback?.Invoke();
        }
        finally
        {
            EndRewarded();
        }
    }

    private void OnRewardedSkipped()
    {
        Debug.Log("Rewarded ad was skipped. The user should NOT be rewarded.");
        var callback = onSkipRewardedAd;
        onSkipRewardedAd = null;
        try
        {
            callback?.Invoke();
        }
        finally
        {
            EndRewarded();
        }
    }

    private void OnInterstitialCompleted() => isShowing = false;

    // Game time runs again after every rewarded ad, unless another owner (an open panel) still holds it stopped.
    private void EndRewarded()
    {
        if (!Time.ResumeFor(this) && Time.StopCount == 0) Time.TimeScale = 1f;
        isShowing = false;
    }

    private AdConfig AdConfigOrNull()
    {
        var store = gameData;
        if (store == null || !store.IsGlobalDataLoaded)
        {
            Debug.LogError("The ad configuration is not loaded yet; no ad placement can be used");
            return null;
        }
        return store.GetGlobalData<AdConfig>();
    }
}
