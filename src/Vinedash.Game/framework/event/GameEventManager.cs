using Vinedash.Engine;

namespace Lodestar.Event;

/// <summary>
/// The game's event bus, a component on the persistent object "GameEventManager", reached through
/// <c>Locator&lt;IGameEventManager&gt;</c>. All-events listeners run before the listeners of the event's id.
/// A listener that raises an error is logged at exception level and the listeners after it in the same list are
/// skipped for that event; <see cref="Track"/> goes on.
/// </summary>
public class GameEventManager : Behaviour, IGameEventManager
{
    /// <summary>Listeners of every event; never empty (it holds one listener that does nothing).</summary>
    public event OnEvent onEventAll = Nothing;

    /// <summary>Listeners of single ids; each entry holds one listener that does nothing, so entries are never empty.</summary>
    private readonly Dictionary<int, OnEvent> listeners = new();

    public void Track(int eventId, object data = null)
    {
        Invoke(onEventAll, eventId, data);
        if (listeners.TryGetValue(eventId, out var idListeners)) Invoke(idListeners, eventId, data);
    }

    public void Listen(OnEvent handler, params int[] eventIds)
    {
        if (handler == null) return;
        if (eventIds == null || eventIds.Length == 0)
        {
            onEventAll += handler;
            return;
        }
        foreach (int id in eventIds)
        {
            if (!listeners.TryGetValue(id, out var current)) current = Nothing;
            listeners[id] = current + handler;
        }
    }

    public void Unlisten(OnEvent handler, params int[] eventIds)
    {
        if (handler == null) return;
        onEventAll -= handler;
        if (eventIds == null || eventIds.Length == 0)
        {
            foreach (int id in listeners.Keys.ToList()) listeners[id] -= handler;
            return;
        }
        foreach (int id in eventIds)
        {
            if (listeners.TryGetValue(id, out var current)) listeners[id] = current - handler;
        }
    }

    private static void Invoke(OnEvent list, int eventId, object data)
    {
        if (list == null) return;
        try
        {
            list(eventId, data);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Nothing(int eventId, object data) { }
}
