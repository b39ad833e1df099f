using Vinedash.Engine;

namespace Lodestar.Event;

/// <summary>
/// A component that hears every event of the game event bus registered in <see cref="Locator{T}"/> from its first
/// frame until it is destroyed (the trackers that turn events into ads and analytics calls).
/// </summary>
public abstract class GameEventListener : Behaviour
{
    private IGameEventManager _listening;

    /// <summary>The bus of the running game, if any.</summary>
    public IGameEventManager gameEvent => Locator<IGameEventManager>.Instance;

    protected override void Start()
    {
        _listening = gameEvent;
        _listening?.Listen(OnGameEvent);
    }

    protected override void OnDestroy()
    {
        _listening?.Unlisten(OnGameEvent);
        _listening = null;
    }

    /// <summary>One event with its optional value.</summary>
    protected abstract void OnGameEvent(int eventId, object data);
}
