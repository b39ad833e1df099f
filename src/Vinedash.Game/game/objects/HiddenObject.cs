using Vinedash.Engine;

namespace Vinedash.Game.Objects;

/// <summary>An inert marker of a place in the map, by kind. It does nothing and nothing reads it.</summary>
public class HiddenObject : Behaviour
{
    public enum TYPE
    {
        ENTER = 0,
        EXIT = 1,
    }

    public TYPE currentType;
}
