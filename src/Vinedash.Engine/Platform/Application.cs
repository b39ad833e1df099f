using System.Diagnostics;
using System.Reflection;

namespace Vinedash.Engine;

/// <summary>Whether and how the network can be reached.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Platform the game reports itself as running on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>
/// Application-wide services: folders, version, platform, network reachability, opening addresses, quitting.
/// The executable configures the folders from its command line before the first scene loads.
/// </summary>
public static class Application
{
    private static string _persistentDataPath;
    private static string _assetsPath;

    /// <summary>Writable folder for saves, preferences, settings, caches, downloads and the log.
    /// Defaults to <c>$XDG_DATA_HOME/vinedash</c> (or <c>~/.local/share/vinedash</c>).</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= DefaultDataPath();
        set => _persistentDataPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The game's read-only assets folder (levels, bundles, manifest, sprites, sounds).
    /// Defaults to <c>assets/</c> beside the executable.</summary>
    public static string AssetsPath
    {
        get => _assetsPath ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => _assetsPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Alias of <see cref="AssetsPath"/> for code that reads files shipped with the game.</summary>
    public static string StreamingAssetsPath => AssetsPath;

    /// <summary>Folder of the running program.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>Folder for disposable caches inside the data folder.</summary>
    public static string TemporaryCachePath => Path.Combine(PersistentDataPath, "cache");

    /// <summary>The game's version text, for example "1.0.0": the <c>Version</c> of Directory.Build.props, which every
    /// assembly of the game carries (read from this one, so a test host or a tool reports the game's version too).</summary>
    public static string Version { get; set; } = ReadVersion();

    public static string ProductName { get; set; } = "Vinedash";

    /// <summary>The platform the game reports. Desktop builds report the host system.</summary>
    public static RuntimePlatform Platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>True for development builds (extra log lines, debug aids).</summary>
    public static bool IsDevelopmentBuild
    {
        get => Debug.IsDebugBuild;
        set => Debug.IsDebugBuild = value;
    }

    /// <summary>Frames per second the frame loop aims for; -1 for as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>While true, a window draws its frames as fast as it can instead of holding them to the frame rate, so
    /// that work spread over frames (start-up) ends sooner. Game time still moves one fixed step per frame.</summary>
    public static bool Unpaced { get; set; }

    /// <summary>Whether the network can be reached. Tests and the command line may force it.</summary>
    public static NetworkReachability InternetReachability
    {
        get => ReachabilityOverride ?? ProbeReachability();
    }

    /// <summary>Forces <see cref="InternetReachability"/>; null probes the machine's network interfaces.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the host ends the frame loop.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Raised once when the application is about to quit (preferences are saved here).</summary>
    public static event Action Quitting;

    /// <summary>Handler used by <see cref="OpenURL"/>; by default the desktop's opener.</summary>
    public static Action<string> UrlOpener { get; set; } = DefaultOpenUrl;

    /// <summary>Opens a web address with the desktop's default handler. Only http, https and mailto are opened.</summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https" && uri.Scheme != "mailto"))
        {
            Debug.LogWarning($"Refusing to open address with unsupported scheme: {url}");
            return;
        }
        UrlOpener?.Invoke(uri.AbsoluteUri);
    }

    /// <summary>Asks the host to end the frame loop after the current frame.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Clears quit state; used when a new host starts in the same process (tests).</summary>
    internal static void ResetQuit() => IsQuitting = false;

    private static string DefaultDataPath()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "vinedash");
    }

    private static string ReadVersion()
    {
        var asm = typeof(Application).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        var v = asm.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }

    private static NetworkReachability ProbeReachability()
    {
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
                    nic.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception) { }
        return NetworkReachability.NotReachable;
    }

    private static void DefaultOpenUrl(string url)
    {
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Cannot open {url}: {e.Message}");
        }
    }
}
