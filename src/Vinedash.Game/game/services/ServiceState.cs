/*
 * Resets static state that would otherwise outlive a game: the ad networks, the backend services,
 * the registered managers and the download manager's quit budget.
 */
using Lodestar;
using Lodestar.Event;
using Vinedash.Game.Services.Ads;
using Vinedash.Game.Services.Backends;
using Vinedash.Game.Services.Notification;
using Vinedash.Scripts.Manager;
using Vinedash.Scripts.Manager.Analytics;
using Vinedash.Scripts.Manager.RemoteConfig;

namespace Vinedash.Game.Services;

/// <summary>Clears what the services keep between games (several games run in one process in tests).</summary>
public static class ServiceState
{
    public static void ResetAll()
    {
        AdServices.Reset();
        // A leftover live instance would make the next game's AppOpenShow destroy its own object
        // in Awake.
        AppOpenShow.ResetInstance();
        RemoteConfigService.Reset();
        LocalNotificationService.Reset();
        GameAnalyticsService.Reset();
        AppAnalyticsService.Reset();
        // AdsTracker drops events while this is null.
        Locator<AdsManager>.Set(null);
        Locator<RemoteConfigManager>.Set(null);
        Locator<AnalyticManager>.Set(null);
        Locator<LocalNotificationManager>.Set(null);
        DownloadManager.ResetQuitBudget();
    }
}
