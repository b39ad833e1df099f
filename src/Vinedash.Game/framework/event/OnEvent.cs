namespace Lodestar.Event;

/// <summary>A listener of game events: the event's id and its optional payload.</summary>
public delegate void OnEvent(int eventId, object data);
