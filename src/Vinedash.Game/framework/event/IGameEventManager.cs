namespace Lodestar.Event;

/// <summary>
/// The game event bus: producers report an event by id with an optional payload; listeners subscribe to chosen ids or to
/// every event. Listeners run synchronously, in the order they subscribed; their errors are logged and never reach the producer.
/// </summary>
public interface IGameEventManager
{
    /// <summary>Reports an event; every matching listener runs before this returns.</summary>
    void Track(int eventId, object data);

    /// <summary>Subscribes <paramref name="handler"/> to the given ids, or to every event when none are given.</summary>
    void Listen(OnEvent handler, params int[] eventIds);

    /// <summary>Unsubscribes <paramref name="handler"/> from every event, then from the given ids (from all ids when none are given).</summary>
    void Unlisten(OnEvent handler, params int[] eventIds);
}
