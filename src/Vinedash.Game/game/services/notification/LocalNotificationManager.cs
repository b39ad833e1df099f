using _Game.Scripts.Notification;
using Vinedash.Engine;
using Vinedash.Game.Services.Backends;

namespace Vinedash.Game.Services.Notification;

/// <summary>
/// Schedules the come-back reminders when the game goes to the background and cancels them all when it returns, on
/// the persistent object "LocalPushManager". Quitting counts as a last trip to the background, so a player who closes
/// the game is reminded too.
/// </summary>
public class LocalNotificationManager : Behaviour
{
    public LocalPushConfig localPushConfig;

    private bool _scheduled;

    /// <summary>The notification service in use.</summary>
    protected virtual LocalNotificationService Service => LocalNotificationService.DefaultInstance;

    /// <summary>Keeps the configuration, initialises the service and cancels whatever is pending.</summary>
    public void Init(LocalPushConfig pushConfig)
    {
        localPushConfig = pushConfig;
        Service.Initialize();
        ClearAllPush();
    }

    /// <summary>One notification per configured delay, each with its own drawn text.</summary>
    public void SchedulePush()
    {
        if (localPushConfig?.schedulePushTimes == null) return;
        foreach (int days in localPushConfig.schedulePushTimes)
        {
            var content = localPushConfig.GetRandomContent();
            if (content == null)
            {
                Debug.LogWarning("No notification texts are configured; nothing scheduled");
                return;
            }
            Service.ScheduleNotification(content, TimeSpan.FromHours(days * 24.0));
        }
        _scheduled = true;
    }

    public void ClearAllPush()
    {
        Service.CancelAllScheduledNotifications();
        _scheduled = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SchedulePush();
        else ClearAllPush();
    }

    protected override void OnApplicationQuit()
    {
        if (!_scheduled) SchedulePush();
    }
}
