using Lodestar;
using Lodestar.Event;
using Lodestar.Job;
using Vinedash.Engine;

namespace Game;

/// <summary>Creates the persistent event bus "GameEventManager" and registers it as the <see cref="IGameEventManager"/>.</summary>
public class GameEventInitJob : Job
{
    protected override void Execute()
    {
        var go = ServiceObject.Create("GameEventManager");
        var manager = go.AddComponent<GameEventManager>();
        Locator<IGameEventManager>.Set(manager);
    }
}
