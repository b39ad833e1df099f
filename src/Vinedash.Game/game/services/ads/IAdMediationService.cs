namespace Vinedash.Scripts.Manager;

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>How large the banner is: the smart size spans the screen's width.</summary>
public enum BannerSize
{
    Smart,
    Standard,
}

/// <summary>
/// The ad network behind <see cref="AdsManager"/>: interstitials, a banner and rewarded ads. Loading and refreshing
/// ads is the network's own business. Its events are raised on the main thread, never from inside the call that
/// showed the ad.
/// </summary>
public interface IAdMediationService
{
    bool IsInterstitialReady();
    void ShowInterstitial();
    void ShowBanner(BannerPosition position, BannerSize size);
    void HideBanner();
    bool IsRewardedReady();
    void ShowRewarded();

    /// <summary>The player watched a rewarded ad to its end and earned the reward.</summary>
    event Action RewardedCompleted;

    /// <summary>The player left a rewarded ad early: no reward.</summary>
    event Action RewardedSkipped;

    /// <summary>An interstitial has closed.</summary>
    event Action InterstitialCompleted;
}
