using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Services.House;

/// <summary>The kinds of full-window house ad.</summary>
public enum HouseAdKind
{
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>
/// Our own ad network: house ads drawn in the game window. Interstitials and app-open ads are full-window cards that
/// close when their countdown runs out or the player clicks their close button; a rewarded ad completes when its
/// countdown runs out and is skipped when the player closes it early; the banner is a strip along the bottom edge.
/// Which kinds are "loaded", the countdowns and the no-ads switch come from <see cref="HouseAdSettings"/>. Without a
/// window nobody can watch, so each ad ends on the next frame: rewarded ones complete or skip as the settings say.
/// One card is up at a time; it belongs to the scene it was shown in and ends (closed or skipped) when that scene goes.
/// Every event is raised from the frame loop, never inside the call that showed the ad.
/// </summary>
public sealed class HouseAdService : IAdMediationService, IAppOpenAdService, IDisposable
{
    private HouseAdView _view;
    private EngineHost _viewHost;
    private DateTime? _appOpenLoadedAt;
    private int _contentIndex;
    private bool _initialized;
    private readonly List<Action> _pending = new();

    public event Action RewardedCompleted;
    public event Action RewardedSkipped;
    public event Action InterstitialCompleted;

    /// <summary>Raised when an app-open ad closed.</summary>
    public event Action AppOpenClosed;

    /// <summary>The clock that ages app-open ads (UTC).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Whether a player can watch and click the ads; null decides from the host (a window means yes).</summary>
    public bool? Interactive { get; set; }

    /// <summary>The full-window ad on screen, or null.</summary>
    public HouseAdKind? CurrentAd { get; private set; }

    /// <summary>Seconds left on the card's countdown.</summary>
    public float RemainingSeconds { get; private set; }

    /// <summary>Whether the last banner call showed it (and a banner is loaded).</summary>
    public bool IsBannerShown { get; private set; }

    /// <summary>The options given before initialisation.</summary>
    public AdRequestConfiguration Configuration { get; private set; }

    /// <summary>Number of full-window ads shown so far.</summary>
    public int ShownCount { get; private set; }

    /// <summary>Ads shown that waited for a person (in a window, not replaying): a run they came up in does not play
    /// the same again.</summary>
    public int WaitedCount { get; private set; }

    public bool IsShowingAd => CurrentAd == HouseAdKind.AppOpen;

    // A card waits for a person only in a window, and not while a replay drives the game (a replay could not close it,
    // and a solution made headless must play the same in the window).
    private bool IsInteractive => Interactive ?? (EngineHost.Current is { Backend: not null } host && !host.IsReplaying);

    // ---- interstitials, banner, rewarded ----

    public bool IsInterstitialReady() => CurrentAd == null && HouseAdSettings.InterstitialLoaded;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            Later(() => Raise(InterstitialCompleted));
            return;
        }
        Open(HouseAdKind.Interstitial, HouseAdSettings.InterstitialSeconds);
    }

    public void ShowBanner(BannerPosition position, BannerSize size)
    {
        IsBannerShown = HouseAdSettings.BannerLoaded;
        if (IsBannerShown) View()?.Refresh();
        else _view?.Refresh();
    }

    public void HideBanner()
    {
        IsBannerShown = false;
        // Entering a level hides the banner: the view is made here, while the level starts, rather than in the frame
        // of the first card shown in play (building it takes a tenth of a millisecond).
        View()?.Refresh();
    }

    public bool IsRewardedReady() => CurrentAd == null && HouseAdSettings.RewardedLoaded;

    public void ShowRewarded()
    {
        if (!IsRewardedReady())
        {
            Later(() => Raise(RewardedSkipped));
            return;
        }
        Open(HouseAdKind.Rewarded, HouseAdSettings.RewardedSeconds);
    }

    // ---- app-open ads ----

    public void Configure(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action onInitialized)
    {
        _initialized = true;
        onInitialized?.Invoke();
    }

    public void LoadAd(bool showWhenLoaded)
    {
        if (!_initialized || !HouseAdSettings.AppOpenLoaded)
        {
            _appOpenLoadedAt = null;
            return;
        }
        _appOpenLoadedAt = UtcNow();
        if (showWhenLoaded) ShowAdIfAvailable();
    }

    public void ShowAdIfAvailable()
    {
        bool fresh = _appOpenLoadedAt is DateTime loadedAt && UtcNow() - loadedAt < IAppOpenAdService.MaxAdAge;
        if (!fresh || CurrentAd != null)
        {
            LoadAd(false);
            return;
        }
        _appOpenLoadedAt = null;
        Open(HouseAdKind.AppOpen, HouseAdSettings.AppOpenSeconds);
    }

    /// <summary>Whether an app-open ad is loaded and fit to show.</summary>
    public bool IsAppOpenLoaded => _appOpenLoadedAt is DateTime at && UtcNow() - at < IAppOpenAdService.MaxAdAge;

    // ---- the card ----

    /// <summary>The player's click on the card's close button: closes an interstitial or app-open ad, skips a rewarded ad.</summary>
    public void CloseCurrentAd()
    {
        if (CurrentAd is HouseAdKind kind) End(kind, completed: kind != HouseAdKind.Rewarded);
    }

    /// <summary>Advances the card's countdown by <paramref name="unscaledSeconds"/> and runs what was deferred; called every frame by the view.</summary>
    public void Tick(float unscaledSeconds)
    {
        RunPending();
        if (CurrentAd is not HouseAdKind kind) return;
        if (!IsInteractive)
        {
            End(kind, completed: kind != HouseAdKind.Rewarded || HouseAdSettings.HeadlessRewardedCompletes);
            return;
        }
        RemainingSeconds = Math.Max(0f, RemainingSeconds - Math.Max(0f, unscaledSeconds));
        if (RemainingSeconds <= 0f) End(kind, completed: true);
        else _view?.Refresh();
    }

    /// <summary>The view went with its scene: a card still up ends as if closed (a rewarded one is skipped).</summary>
    internal void ViewDestroyed(HouseAdView view)
    {
        if (!ReferenceEquals(view, _view)) return;
        _view = null;
        if (CurrentAd is HouseAdKind kind) End(kind, completed: kind != HouseAdKind.Rewarded);
        RunPending();
    }

    /// <summary>The text of the card on screen.</summary>
    public HouseAdContent CurrentContent { get; private set; }

    public void Dispose()
    {
        var view = _view;
        bool sameHost = ReferenceEquals(_viewHost, EngineHost.Current);
        _view = null;
        _viewHost = null;
        CurrentAd = null;
        _pending.Clear();
        if (view != null && sameHost && !view.IsDestroyed) SceneObject.Destroy(view.GameObject);
    }

    private void Open(HouseAdKind kind, float seconds)
    {
        CurrentAd = kind;
        RemainingSeconds = seconds;
        CurrentContent = HouseAdContent.Pick(kind, _contentIndex++);
        ShownCount++;
        if (IsInteractive) WaitedCount++;
        var view = View();
        if (view == null)
        {
            // No frame loop to show it in: end it on the next chance rather than leaving it up forever.
            Later(() => { if (CurrentAd == kind) End(kind, completed: kind != HouseAdKind.Rewarded); });
            return;
        }
        view.Refresh();
    }

    private void End(HouseAdKind kind, bool completed)
    {
        CurrentAd = null;
        RemainingSeconds = 0f;
        _view?.Refresh();
        switch (kind)
        {
            case HouseAdKind.Interstitial:
                Raise(InterstitialCompleted);
                break;
            case HouseAdKind.Rewarded:
                Raise(completed ? RewardedCompleted : RewardedSkipped);
                break;
            case HouseAdKind.AppOpen:
                Raise(AppOpenClosed);
                LoadAd(false);
                break;
        }
    }

    private HouseAdView View()
    {
        var host = EngineHost.Current;
        if (_view != null && !_view.IsDestroyed && ReferenceEquals(_viewHost, host)) return _view;
        _view = null;
        if (host == null) return null;
        _view = HouseAdView.Create(this);
        _viewHost = host;
        return _view;
    }

    private void Later(Action action)
    {
        _pending.Add(action);
        View();
    }

    private void RunPending()
    {
        if (_pending.Count == 0) return;
        var actions = _pending.ToArray();
        _pending.Clear();
        foreach (var action in actions) action();
    }

    private static void Raise(Action handlers)
    {
        if (handlers == null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
