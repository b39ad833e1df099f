/*
 * Carries a notification's texts from scheduling through the JSON store to delivery.
 */
namespace Vinedash.Game.Services.Backends;

/// <summary>What a local notification shows.</summary>
public class NotificationContent
{
    public string title;
    public string subtitle;
    public string body;
    public int badge;
    public string userData;
    public string category;
    public string smallIcon;
    public string largeIcon;

    /// <summary>
    /// Shallow copy: enough for strings and an int, but a mutable reference field would be shared.
    /// </summary>
    public NotificationContent Clone() => (NotificationContent)MemberwiseClone();
}
