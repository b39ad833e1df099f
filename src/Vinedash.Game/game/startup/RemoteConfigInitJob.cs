using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Scripts.Manager.RemoteConfig;

namespace Game;

/// <summary>Creates the persistent "RemoteConfigManager", registers it and starts its fetch without waiting for it.</summary>
public class RemoteConfigInitJob : Job
{
    public const string OBJECT_NAME = "RemoteConfigManager";

    protected override void Execute()
    {
        var go = ServiceObject.Create(OBJECT_NAME);
        var manager = go.AddComponent<RemoteConfigManager>();
        Locator<RemoteConfigManager>.Set(manager);
        manager.Init();
    }
}
