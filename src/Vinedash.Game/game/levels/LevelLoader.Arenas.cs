using System.Xml.Linq;
using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Levels;

/// <summary>
/// Boss arenas drawn in the map: a rectangle object (no tile number) whose class, type or name is "arena", on any
/// object layer. It spans the arena from its floor (the rectangle's bottom edge, the ground's top) to its top; the
/// gates rise on its first and last columns. A boss spawner inside it makes a boss that waits for the player to
/// enter (see <see cref="BossArena"/> and assets/tiles/README.md).
/// </summary>
public partial class LevelLoader
{
    public const string ARENA_CLASS = "arena";
    public const string ARENA_GATE_SPRITE = "arena_gate";

    /// <summary>Smallest arena: three columns (a gate on each side of one free column), one row high.</summary>
    public const int MinArenaColumns = 3;

    /// <summary>True when <paramref name="element"/> marks a boss arena; the arena is then made under the loader.</summary>
    private bool TryReadArena(XElement element, string name)
    {
        if (!IsArena(element)) return false;
        if (element.Attribute("width") == null || element.Attribute("height") == null)
            throw new FormatException($"arena '{name}' is not a rectangle (it has no width or height)");
        float x = Pixels(element, "x"), y = Pixels(element, "y");
        float w = Pixels(element, "width"), h = Pixels(element, "height");
        if (w < MinArenaColumns * _tileWidth || h < _tileHeight)
            throw new FormatException($"arena '{name}' is smaller than {MinArenaColumns} tiles wide and 1 tile high");
        // Corners in world units: cell edges lie half a unit from the cell centres.
        var bottomLeft = ToWorld(x, y + h);
        var bounds = new Rect(bottomLeft.X, bottomLeft.Y, w / _tileWidth, h / _tileHeight);
        var sprite = Sprites.Library.Get(ARENA_GATE_SPRITE);
        BossArena.Create(Transform, string.IsNullOrEmpty(name) ? "BossArena" : name, bounds, sprite);
        return true;
    }

    private static bool IsArena(XElement element) => HasClass(element, ARENA_CLASS);
}
