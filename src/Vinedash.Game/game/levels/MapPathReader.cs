using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// Reads the paths drawn in a map's text without building the level, by the rules the level build applies
/// (<see cref="LevelLoader"/>, LevelLoader.Paths): polylines and points on any object layer, in world units, each
/// bound to the cell its property "mover" names or to the cell of its first point, with the options its properties
/// set. A path the build would refuse raises the same <see cref="FormatException"/>; other shapes are left out.
/// </summary>
public static class MapPathReader
{
    /// <summary>The paths of the map, in document order.</summary>
    /// <exception cref="FormatException">The text is not a map, or a path in it cannot be read.</exception>
    public static IReadOnlyList<LevelLoader.MapPath> Read(string mapText)
    {
        XElement map;
        try
        {
            map = XElement.Parse(mapText ?? "");
        }
        catch (XmlException e)
        {
            throw new FormatException("not a tiled map: " + e.Message, e);
        }
        int height = Int(map, "height", 0);
        int tileWidth = Int(map, "tilewidth", 16), tileHeight = Int(map, "tileheight", 16);
        var paths = new List<LevelLoader.MapPath>();
        foreach (var element in map.Descendants("object"))
        {
            if (element.Attribute("gid") != null) continue;
            var path = Parse(element, height, tileWidth, tileHeight);
            if (path == null) continue;
            CheckOptions(path);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>The path an object without a tile number draws (a polyline, a polygon or a point), in world units for
    /// a map <paramref name="height"/> cells high, bound to its mover's cell; null for any other shape. The one
    /// reading of a path both the level build and this reader use.</summary>
    /// <exception cref="FormatException">A point, a coordinate or the "mover" property cannot be read.</exception>
    public static LevelLoader.MapPath Parse(XElement element, int height, int tileWidth, int tileHeight)
    {
        string name = (string)element.Attribute("name") ?? (string)element.Attribute("id") ?? "";
        float x = Pixels(element, "x"), y = Pixels(element, "y");
        // Pixel coordinates (y down from the map's top) to world units: cell centres sit on whole numbers, the top
        // row at height - 2.
        Vector3 World(float px, float py) => new(px / tileWidth - 0.5f, height - 1.5f - py / tileHeight, 0f);
        var path = new LevelLoader.MapPath { Name = name };
        var polyline = element.Element("polyline") ?? element.Element("polygon");
        if (polyline != null)
        {
            foreach (var pair in ((string)polyline.Attribute("points") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var xy = pair.Split(',');
                if (xy.Length != 2) throw new FormatException($"path '{name}' has a bad point '{pair}'");
                path.Points.Add(World(x + Float(xy[0], name), y + Float(xy[1], name)));
            }
        }
        else if (element.Element("point") != null) path.Points.Add(World(x, y));
        else return null;
        if (path.Points.Count == 0) throw new FormatException($"path '{name}' has no points");
        foreach (var property in element.Elements("properties").Elements("property"))
        {
            string key = (string)property.Attribute("name");
            if (key != null) path.Properties[key] = (string)property.Attribute("value") ?? property.Value;
        }
        if (path.Properties.TryGetValue("mover", out var cell))
        {
            var parts = cell.Split(',');
            if (parts.Length != 2 || !int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int column)
                || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int row))
                throw new FormatException($"path '{name}' names its mover as '{cell}', not \"column,row\"");
            path.Cell = new LevelLoader.Vector2Int(column, height - 2 - row);
        }
        else path.Cell = new LevelLoader.Vector2Int((int)MathF.Round(path.Points[0].X), (int)MathF.Round(path.Points[0].Y));
        return path;
    }

    /// <summary>True when the path's property <paramref name="key"/> says true (the value is checked by <see cref="Read"/>).</summary>
    public static bool Flag(LevelLoader.MapPath path, string key, bool fallback)
        => path.Properties.TryGetValue(key, out var text) ? text == "1" || (bool.TryParse(text, out bool b) && b) : fallback;

    /// <summary>The path's speed property, or <paramref name="fallback"/>.</summary>
    public static float Speed(LevelLoader.MapPath path, float fallback)
        => path.Properties.TryGetValue("speed", out var text) ? Float(text, path.Name) : fallback;

    // The options the build reads: a value it could not read stops the build, so it is refused here too.
    private static void CheckOptions(LevelLoader.MapPath path)
    {
        foreach (var key in new[] { "loop", "easeOut", "onlyWhenRidden", "flip", "descending" })
            if (path.Properties.TryGetValue(key, out var text) && !bool.TryParse(text, out _) && text != "1" && text != "0")
                throw new FormatException($"path '{path.Name}' property \"{key}\" is not true or false: '{text}'");
        if (path.Properties.TryGetValue("speed", out var speed)) Float(speed, path.Name);
        if (path.Properties.TryGetValue("delays", out var delays))
            foreach (var d in delays.Split(',', StringSplitOptions.RemoveEmptyEntries)) Float(d.Trim(), path.Name);
    }

    private static int Int(XElement e, string attribute, int fallback)
        => int.TryParse((string)e.Attribute(attribute), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    internal static float Pixels(XElement element, string attribute)
    {
        var text = (string)element.Attribute(attribute);
        return text == null ? 0f : Float(text, (string)element.Attribute("name") ?? "");
    }

    internal static float Float(string text, string name)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new FormatException($"path '{name}' has a coordinate that is not a number: '{text}'");
        return v;
    }
}
