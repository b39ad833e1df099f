using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Scripts.Manager.Analytics;

namespace Game;

/// <summary>Creates the persistent "AnalyticManager" with the analytics manager and tracker, registers and initialises the manager.</summary>
public class AnalyticInitJob : Job
{
    public const string OBJECT_NAME = "AnalyticManager";

    protected override void Execute()
    {
        var go = ServiceObject.Create(OBJECT_NAME);
        var manager = go.AddComponent<AnalyticManager>();
        go.AddComponent<AnalyticTracker>();
        Locator<AnalyticManager>.Set(manager);
        manager.Init();
    }
}
