using Lodestar;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Services.Ads;

/// <summary>
/// Drives app-open ads: loads one at launch and shows it once loaded, then shows one whenever the player comes back
/// to the game from the background (on the desktop: restores the minimised window), except on the return from one of
/// the ads manager's own full-screen ads. Focus loss alone is no trip to the background. One instance, kept across
/// scene loads; a second copy removes itself.
/// </summary>
public class AppOpenShow : Behaviour
{
    /// <summary>The test device of our ad accounts (32 hex digits), a setting.</summary>
    public const string TestDeviceSettingKey = "adsTestDeviceId";
    public const string DefaultTestDeviceId = "0A1B2C3D4E5F60718293A4B5C6D7E8F9";
    public const string SimulatorDeviceId = "SIMULATOR";

    private static AppOpenShow instance;
    private bool _loadOnNextUpdate;

    /// <summary>The registered instance; looked up among the loaded objects when none is registered.</summary>
    public static AppOpenShow Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = FindObjectOfType<AppOpenShow>();
            if (instance == null)
                Debug.LogError($"[SINGLETON] The class {nameof(AppOpenShow)} could not be found in the scene!");
            return instance;
        }
    }

    /// <summary>Forgets the registered instance (a new game in the same process).</summary>
    public static void ResetInstance() => instance = null;

    /// <summary>The app-open ad network in use.</summary>
    protected virtual IAppOpenAdService Service => AdServices.AppOpen;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
            return;
        }
        if (ReferenceEquals(instance, this)) return;
        Debug.LogWarning($"[SINGLETON] There is more than one instance of class {nameof(AppOpenShow)} in the scene!");
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        var configuration = new AdRequestConfiguration
        {
            PauseAppDuringFullScreenAds = true,
            TestDeviceIds = new List<string> { SimulatorDeviceId, TestDeviceId() },
            TagForChildDirectedTreatment = null,
        };
        var service = Service;
        service.Configure(configuration);
        service.Initialize(() => Runner.CallOnMainThread(() => _loadOnNextUpdate = true));
    }

    // Only a return from the background (a minimised window) counts: a window that merely lost the focus shows no ad.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || EngineHost.Current is not { ResumedFromBackground: true }) return;
        var ads = Locator<AdsManager>.Instance;
        if (ads != null && ads.IsShowing) return;
        Debug.LogError("Show Open Ads =======>");
        Service.ShowAdIfAvailable();
    }

    protected override void Update()
    {
        if (!_loadOnNextUpdate) return;
        _loadOnNextUpdate = false;
        Service.LoadAd(showWhenLoaded: true);
    }

    private static string TestDeviceId()
    {
        string id = Settings.GetString(TestDeviceSettingKey, DefaultTestDeviceId);
        bool valid = id != null && id.Length == 32 && id.All(Uri.IsHexDigit);
        return valid ? id : DefaultTestDeviceId;
    }
}
