using Vinedash.Engine;

namespace Quillmark.App.Core.Bootstrapping;

/// <summary>Remembers the application version last launched (in the preferences), to tell the first launch of a new version.</summary>
public class BootstrapLoaderState
{
    public const string NAME = "BootstrapLoaderState";
    public const string KEY_LAST_LAUNCH_VERSION = "last_launch_version";

    /// <summary>True when the version stored at the last <see cref="OverrideFirstLaunch"/> differs from this one (or none was stored).</summary>
    public static bool IsFirstLaunchNewVersion()
    {
        string last = PlayerPrefs.GetString(KEY_LAST_LAUNCH_VERSION, "") ?? "";
        string current = Application.Version ?? "";
        Debug.Log($"Check First Launch Last Version {last} -- Current Version {current}");
        return !string.Equals(last, current, StringComparison.Ordinal);
    }

    /// <summary>Stores this version as the one last launched and saves the preferences.</summary>
    public static void OverrideFirstLaunch()
    {
        PlayerPrefs.SetString(KEY_LAST_LAUNCH_VERSION, Application.Version ?? "");
        PlayerPrefs.Save();
    }
}
