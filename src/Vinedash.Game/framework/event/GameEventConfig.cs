namespace Lodestar.Event;

/// <summary>
/// The editor-side description of the event id classes: which groups exist and which events each holds, and where the
/// generated classes go. The running game only uses the generated constants (<see cref="GameEvent"/>).
/// </summary>
public class GameEventConfig
{
    /// <summary>Folder the id classes are written to.</summary>
    public string generatePath;

    /// <summary>One group per id class.</summary>
    public List<EventGroup> eventGroups = new();

    /// <summary>The code generator, hooked up by the editor tool.</summary>
    public Action onGenerateCode;

    /// <summary>Runs the code generator if one is set.</summary>
    public void Generate() => onGenerateCode?.Invoke();
}

/// <summary>A group of event names that becomes one id class (such as <c>GameEvent.UI</c>).</summary>
[Serializable]
public class EventGroup
{
    public string name;
    public List<string> events;

    public EventGroup(string name)
    {
        this.name = name;
        events = new List<string>();
    }
}

/// <summary>Marks an integer field as a game event id for the editor. No behaviour at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class GameEventIdAttribute : Attribute
{
    public const int None = 0;
    public const int AnyEvent = -1;
}
