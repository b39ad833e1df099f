using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Game;

/// <summary>Creates the persistent "AdManager" with the ads manager and tracker and registers the <see cref="AdsManager"/>.</summary>
public class AdInitJob : Job
{
    public const string OBJECT_NAME = "AdManager";

    protected override void Execute()
    {
        var go = ServiceObject.Create(OBJECT_NAME);
        var manager = go.AddComponent<AdsManager>();
        go.AddComponent<AdsTracker>();
        Locator<AdsManager>.Set(manager);
    }
}
