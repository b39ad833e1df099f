namespace Vinedash.Scripts.Manager;

/// <summary>Options of the mobile ads service, set before it is initialised.</summary>
public class AdRequestConfiguration
{
    /// <summary>Full-screen ads pause the application where the platform supports it.</summary>
    public bool PauseAppDuringFullScreenAds;

    /// <summary>Devices that receive test ads ("SIMULATOR" marks the simulator).</summary>
    public List<string> TestDeviceIds = new();

    /// <summary>Child-directed treatment; null leaves it unspecified.</summary>
    public bool? TagForChildDirectedTreatment;
}

/// <summary>
/// The app-open ad network: a full-window ad shown when the player comes back to the game. An ad is kept for
/// at most <see cref="MaxAdAge"/> after it loaded.
/// </summary>
public interface IAppOpenAdService
{
    /// <summary>How long a loaded app-open ad stays fit to show.</summary>
    static readonly TimeSpan MaxAdAge = TimeSpan.FromHours(4);

    void Configure(AdRequestConfiguration configuration);

    /// <summary>Initialises the service; <paramref name="onInitialized"/> may run on any thread.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Loads an ad (landscape), showing it as soon as it has loaded when asked to.</summary>
    void LoadAd(bool showWhenLoaded);

    /// <summary>Shows the loaded ad if it is younger than <see cref="MaxAdAge"/> and none is on screen; otherwise asks for a fresh one without showing it.</summary>
    void ShowAdIfAvailable();

    /// <summary>True while an app-open ad is on screen.</summary>
    bool IsShowingAd { get; }
}
