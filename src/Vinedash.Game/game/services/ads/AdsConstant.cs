/*
 * Holds the string keys by which AdsManager looks up a placement's configuration, interval and hit
 * count; a key without an enabled entry logs an error and shows no interstitial.
 */
namespace Vinedash.Scripts.Manager;

/// <summary>The ad placement identifiers.</summary>
public static class AdsConstant
{
    public const string PLACEMENT_INTERSTITAL_MAIN_MENU = "interstitial_main_menu";
    public const string PLACEMENT_INTERSTITAL_SETTINGS = "interstitial_settings";
    public const string PLACEMENT_INTERSTITAL_PRE_MATCH = "interstitial_pre_match";
    public const string PLACEMENT_INTERSTITAL_POST_MATCH = "interstitial_post_match";
    public const string PLACEMENT_INTERSTITAL_PLAYER_DIE = "interstitial_player_die";
    /// <summary>
    /// ShowRewarded and IsRewardedAdReady do not read the placement they are given.
    /// </summary>
    public const string PLACEMENT_REWARDED_FREE_COIN = "rewarded_free_coin";
    /// <summary>
    /// AdsManager ignores this key when it shows the banner.
    /// </summary>
    public const string PLACEMENT_BANNER_MAIN_MENU = "banner_main_menu";
    public const string PLACEMENT_DOUBLE_REWARD = "rewarded_double_daily";
    public const string PLACEMENT_REWARDED_REVIVE = "rewarded_revive";
    public const string PLACEMENT_REWARDED_POWERUP = "rewarded_powerup";
    public const string PLACEMENT_REWARDED_NEC = "rewarded_nec";
}
