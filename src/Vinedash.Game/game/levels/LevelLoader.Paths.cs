using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Levels;

/// <summary>
/// Paths drawn in the map for the path-following movers: polyline and point objects (objects without a tile
/// number) on any object layer. A path binds to the mover whose cell its property "mover" names ("column,row",
/// Tiled's tile coordinates, row 0 at the top), or, without it, to the mover whose cell holds the path's first
/// point. Its properties "loop", "speed", "delays" (seconds per point, comma separated), "easeOut",
/// "onlyWhenRidden", "flip" and "descending" set the mover's options; what it leaves out keeps the template's.
/// See assets/tiles/README.md.
/// </summary>
public partial class LevelLoader
{
    /// <summary>A path read from the map, in world units.</summary>
    public sealed class MapPath
    {
        public string Name;
        public List<Vector3> Points = new();
        /// <summary>The map cell (world coordinates of its centre) of the mover it drives.</summary>
        public Vector2Int Cell;
        public Dictionary<string, string> Properties = new(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Whole-number cell coordinates.</summary>
    public readonly record struct Vector2Int(int X, int Y);

    private readonly List<MapPath> _paths = new();
    private int _tileWidth = 16, _tileHeight = 16;

    /// <summary>The paths of the last map built.</summary>
    public IReadOnlyList<MapPath> Paths => _paths;

    private void ReadMapTileSize(XmlReader reader)
    {
        _paths.Clear();
        _tileWidth = PositiveInt(reader.GetAttribute("tilewidth"), 16);
        _tileHeight = PositiveInt(reader.GetAttribute("tileheight"), 16);
    }

    private static int PositiveInt(string text, int fallback)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    // Reads an object without a tile number: an arena rectangle becomes a boss arena (LevelLoader.Arenas), a polyline
    // or a point becomes a path; any other shape is left out.
    private void ReadPathObject(XmlReader reader)
    {
        XElement element;
        using (var subtree = reader.ReadSubtree()) element = XElement.Load(subtree);
        string name = (string)element.Attribute("name") ?? (string)element.Attribute("id") ?? "";
        if (TryReadArena(element, name)) return;
        if (TryReadCurrent(element, name)) return;
        var path = MapPathReader.Parse(element, _height, _tileWidth, _tileHeight);
        if (path == null)
        {
            Debug.LogWarning($"Level {BuildingLevel}: map object '{name}' has no tile number and is not a path; it is left out");
            return;
        }
        _paths.Add(path);
    }

    // Pixel coordinates (y down from the map's top) to world units: cell centres sit on whole numbers, the top row at height - 2.
    private Vector3 ToWorld(float px, float py) => new(px / _tileWidth - 0.5f, _height - 1.5f - py / _tileHeight, 0f);

    private static float Pixels(XElement element, string attribute) => MapPathReader.Pixels(element, attribute);

    /// <summary>Gives every path to the mover it binds to; a path whose cell holds no mover is reported.</summary>
    private void ApplyPaths()
    {
        if (_paths.Count == 0) return;
        var movers = new Dictionary<Vector2Int, PathMovement>();
        for (int i = _buildFirstChild; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var mover = child.GameObject.GetComponent<PathMovement>();
            if (mover == null) continue;
            var p = child.Position;
            movers[new Vector2Int((int)MathF.Round(p.X), (int)MathF.Round(p.Y))] = mover;
        }
        foreach (var path in _paths)
        {
            if (!movers.TryGetValue(path.Cell, out var mover))
            {
                Debug.LogWarning($"Level {BuildingLevel}: path '{path.Name}' binds to cell ({path.Cell.X}, {path.Cell.Y}), which holds no path mover");
                continue;
            }
            Bind(mover, path);
        }
    }

    /// <summary>Sets a mover's path (relative to where it stands) and the options the path's properties give.</summary>
    public static void Bind(PathMovement mover, MapPath path)
    {
        var origin = mover.Transform.Position;
        mover.Path = new List<Vector3>(path.Points.Count);
        foreach (var point in path.Points) mover.Path.Add(new Vector3(point.X - origin.X, point.Y - origin.Y, 0f));
        var props = path.Properties;
        if (props.TryGetValue("loop", out var loop)) mover.LoopPath = ParseBool(loop, path.Name, "loop");
        if (props.TryGetValue("speed", out var speed)) mover.Speed = MapPathReader.Float(speed, path.Name);
        if (props.TryGetValue("easeOut", out var ease)) mover.MovementType = ParseBool(ease, path.Name, "easeOut") ? PathMovement.FollowType.EaseOut : PathMovement.FollowType.ConstantSpeed;
        if (props.TryGetValue("onlyWhenRidden", out var ridden)) mover.OnlyMovesWhenPlayerIsColliding = ParseBool(ridden, path.Name, "onlyWhenRidden");
        if (props.TryGetValue("flip", out var flip)) mover._flip = ParseBool(flip, path.Name, "flip");
        if (props.TryGetValue("descending", out var down))
            mover.InitialMovementDirection = ParseBool(down, path.Name, "descending") ? PathMovement.MovementDirection.Descending : PathMovement.MovementDirection.Ascending;
        if (props.TryGetValue("delays", out var delays))
        {
            mover.Delays = new List<float>();
            foreach (var d in delays.Split(',', StringSplitOptions.RemoveEmptyEntries)) mover.Delays.Add(MapPathReader.Float(d.Trim(), path.Name));
        }
    }

    private static bool ParseBool(string text, string name, string key)
    {
        if (bool.TryParse(text, out bool b)) return b;
        if (text == "1") return true;
        if (text == "0") return false;
        throw new FormatException($"path '{name}' property \"{key}\" is not true or false: '{text}'");
    }
}
