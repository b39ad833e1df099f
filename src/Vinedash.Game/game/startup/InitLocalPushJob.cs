using _Game.Scripts.Notification;
using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Game.Services.Notification;

namespace Game;

/// <summary>Creates the persistent "LocalPushManager", registers it and initialises it with <see cref="localPushConfig"/>.</summary>
public class InitLocalPushJob : Job
{
    public const string OBJECT_NAME = "LocalPushManager";

    /// <summary>The reminders to schedule.</summary>
    public LocalPushConfig localPushConfig;

    protected override void Execute()
    {
        var go = ServiceObject.Create(OBJECT_NAME);
        var manager = go.AddComponent<LocalNotificationManager>();
        Locator<LocalNotificationManager>.Set(manager);
        manager.Init(localPushConfig);
    }
}
