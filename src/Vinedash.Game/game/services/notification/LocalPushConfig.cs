using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Services.Backends;

namespace _Game.Scripts.Notification;

/// <summary>
/// The come-back reminders: delays in whole days from the moment the game goes to the background, and the texts
/// drawn for them. The draw leaves out the last text of the list.
/// </summary>
public class LocalPushConfig : ConfigAsset
{
    public List<int> schedulePushTimes = new();
    public List<NotificationContent> notifications = new();

    /// <summary>A text drawn uniformly from every entry but the last (a single entry is always drawn); null when there is none.</summary>
    public NotificationContent GetRandomContent()
    {
        if (notifications == null || notifications.Count == 0) return null;
        int index = GameRandom.Range(0, notifications.Count - 1);
        return notifications[index];
    }

    /// <summary>The game's reminders: after one, three and seven days.</summary>
    public static LocalPushConfig CreateDefault()
    {
        var config = CreateInstance<LocalPushConfig>();
        config.name = "LocalPushConfig";
        config.schedulePushTimes = new List<int> { 1, 3, 7 };
        config.notifications = new List<NotificationContent>
        {
            Content("Vinedash misses you!", "The castle gate is waiting. Jump back in and grab some coins."),
            Content("Free spin ready", "Your reward wheel has a free spin waiting for you."),
            Content("New levels to clear", "Fresh worlds are ready. Can you get three stars?"),
            Content("Come back soon", "Your hero is stretching their legs for the next run."),
        };
        return config;
    }

    private static NotificationContent Content(string title, string body)
        => new() { title = title, body = body, smallIcon = "icon_small", largeIcon = "icon_large" };
}
