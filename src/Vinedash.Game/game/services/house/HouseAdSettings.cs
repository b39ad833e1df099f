using Vinedash.Engine;

namespace Vinedash.Game.Services.House;

/// <summary>
/// The house-ad settings in settings.json, read afresh on every use: whether an ad of each kind is loaded, how long
/// each full-window ad stays up, the no-ads switch, and how a rewarded ad ends in a run without a window.
/// </summary>
public static class HouseAdSettings
{
    public const string NoAdsKey = "adsOff";
    public const string InterstitialLoadedKey = "adsInterstitialLoaded";
    public const string RewardedLoadedKey = "adsRewardedLoaded";
    public const string BannerLoadedKey = "adsBannerLoaded";
    public const string AppOpenLoadedKey = "adsAppOpenLoaded";
    public const string InterstitialSecondsKey = "adsInterstitialSeconds";
    public const string RewardedSecondsKey = "adsRewardedSeconds";
    public const string AppOpenSecondsKey = "adsAppOpenSeconds";
    public const string HeadlessRewardedKey = "adsHeadlessRewarded";

    /// <summary>Value of <see cref="HeadlessRewardedKey"/> that skips rewarded ads (anything else completes them).</summary>
    public const string HeadlessSkip = "skip";

    public static bool NoAds => Settings.GetBool(NoAdsKey, false);
    public static bool InterstitialLoaded => !NoAds && Settings.GetBool(InterstitialLoadedKey, true);
    public static bool RewardedLoaded => !NoAds && Settings.GetBool(RewardedLoadedKey, true);
    public static bool BannerLoaded => !NoAds && Settings.GetBool(BannerLoadedKey, true);
    public static bool AppOpenLoaded => !NoAds && Settings.GetBool(AppOpenLoadedKey, true);
    public static float InterstitialSeconds => Seconds(InterstitialSecondsKey, 5f);
    public static float RewardedSeconds => Seconds(RewardedSecondsKey, 10f);
    public static float AppOpenSeconds => Seconds(AppOpenSecondsKey, 4f);

    /// <summary>Whether a rewarded ad completes (true) or is skipped (false) when nobody can watch it.</summary>
    public static bool HeadlessRewardedCompletes =>
        !string.Equals(Settings.GetString(HeadlessRewardedKey, "complete"), HeadlessSkip, StringComparison.OrdinalIgnoreCase);

    private static float Seconds(string key, float fallback)
    {
        return Settings.GetFloat(key, fallback, 0f, Limits.MaxAdCountdownSeconds);
    }
}
