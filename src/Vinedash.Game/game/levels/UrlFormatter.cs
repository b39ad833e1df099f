/*
 * Turns an address template into a concrete address by plain text replacement, taking the platform
 * from the running application.
 */
using Vinedash.Engine;

namespace Vinedash.Scripts.Manager;

/// <summary>Fills the "{version}", "{language}" and "{platform}" placeholders of an address template.</summary>
public static class UrlFormatter
{
    public static string Format(string baseUrl, string version, string language)
    {
        if (string.IsNullOrEmpty(baseUrl)) return baseUrl;
        if (string.IsNullOrEmpty(version)) version = Application.Version;
        // Lower-casing is culture-independent: "EN" gives "en", and a null language leaves empty
        // text.
        return baseUrl
            .Replace("{version}", version)
            .Replace("{language}", (language ?? "").ToLowerInvariant())
            .Replace("{platform}", PlatformName(Application.Platform));
    }

    /// <summary>
    /// Platforms without an arm of their own also get "Android".
    /// </summary>
    private static string PlatformName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXPlayer => "MacOS",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.IPhonePlayer => "iOS",
        _ => "Android",
    };
}
