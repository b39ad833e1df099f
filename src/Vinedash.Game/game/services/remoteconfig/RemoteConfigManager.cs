using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Services.Backends;

namespace Vinedash.Scripts.Manager.RemoteConfig;

/// <summary>
/// Fetches the remote settings at start-up without holding start-up up, on the persistent object "RemoteConfigManager".
/// Until fetched values are activated the defaults answer.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    public const string KEY_SHOW_FLY_ADS_IMMEDIATELY = "show_fly_ads_immediately";

    /// <summary>The result of the service's dependency check; unavailable until the check reports.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    private readonly TaskCompletionSource _settled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes on the main thread once start-up's configuration work is over: the dependency check failed,
    /// or the fetch came back (successful or not) and its values were activated.</summary>
    public Task Settled => _settled.Task;

    /// <summary>The remote configuration service in use.</summary>
    protected virtual RemoteConfigService Service => RemoteConfigService.DefaultInstance;

    /// <summary>Whether the flying reward offers its rewarded ad at once (default true).</summary>
    public bool IsShowFlyAdsImmediately => Service.GetValue(KEY_SHOW_FLY_ADS_IMMEDIATELY).BooleanValue;

    /// <summary>Starts the dependency check and returns; the rest follows on the main thread.</summary>
    public void Init()
    {
        var service = Service;
        service.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            Runner.CallOnMainThread(() => OnDependencyChecked(service, status));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnDependencyChecked(RemoteConfigService service, DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.UnavailableDisabled)
        {
            // Switched off on purpose ("remoteConfigUrl": "none"): no fetch, and the defaults answer.
            Debug.Log("Remote configuration is switched off; the defaults answer");
            SetDefaults(service);
            _settled.TrySetResult();
            return;
        }
        if (status != DependencyStatus.Available)
        {
            Debug.LogError("Could not resolve all remote configuration dependencies: " + status);
            _settled.TrySetResult();
            return;
        }
        InitializeRemoteConfig(service);
    }

    private void InitializeRemoteConfig(RemoteConfigService service)
    {
        AppAnalyticsService.SetAnalyticsCollectionEnabled(true);
        SetDefaults(service);
        service.FetchAsync(TimeSpan.Zero).ContinueWith(_ => Runner.CallOnMainThread(() => OnFetched(service)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void SetDefaults(RemoteConfigService service)
        => service.SetDefaultsAsync(new Dictionary<string, object> { [KEY_SHOW_FLY_ADS_IMMEDIATELY] = true });

    private void OnFetched(RemoteConfigService service)
    {
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.ActivateAsync();
                break;
            case LastFetchStatus.Failure:
                _ = info.LastFetchFailureReason;
                break;
        }
        _settled.TrySetResult();
    }
}
