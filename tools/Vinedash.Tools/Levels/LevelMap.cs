using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;

namespace Vinedash.Tools.Levels;

/// <summary>One cell of a map layer in game coordinates: x to the right, y up (the bottom row is y = -1).</summary>
public readonly record struct MapCell(int X, int Y, int Tile);

/// <summary>
/// A Tiled level map read for the tools: its size, properties and every CSV layer's tile numbers, addressed in game
/// coordinates, as the loader places them: the first CSV row at y = height - 2, the last at y = -1, column j at
/// x = j; a tile is centred on its cell's integer point. Object elements
/// with a gid are kept as placed cells too, as the loader places them.
/// </summary>
public sealed class LevelMap
{
    private readonly Dictionary<string, int[,]> _layers = new(StringComparer.Ordinal);

    private LevelMap(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Game y of the bottom row.</summary>
    public const int Bottom = -1;
    /// <summary>Game y of the top row.</summary>
    public int Top => Height - 2;

    /// <summary>Map properties (for example "title").</summary>
    public Dictionary<string, string> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Layer names in document order.</summary>
    public List<string> LayerNames { get; } = new();

    /// <summary>Cells placed by object elements.</summary>
    public List<MapCell> Objects { get; } = new();

    /// <summary>The tile number at (x, y) of a layer; 0 outside the map or for an unknown layer.</summary>
    public int Tile(string layer, int x, int y)
        => _layers.TryGetValue(layer, out var cells) && x >= 0 && y >= Bottom && x < Width && y <= Top ? cells[x, y - Bottom] : 0;

    /// <summary>Every non-empty cell of every layer and object, layers in document order.</summary>
    public IEnumerable<MapCell> AllCells()
    {
        foreach (var name in LayerNames)
        {
            var cells = _layers[name];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (cells[x, y] != 0) yield return new MapCell(x, y + Bottom, cells[x, y]);
        }
        foreach (var o in Objects) yield return o;
    }

    /// <summary>Every cell of any layer or object holding <paramref name="tile"/>.</summary>
    public IEnumerable<MapCell> CellsOf(int tile) => AllCells().Where(c => c.Tile == tile);

    public static LevelMap Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a map; a malformed one raises a <see cref="FormatException"/> naming <paramref name="source"/>.</summary>
    public static LevelMap Parse(string text, string source = "map")
    {
        try
        {
            return ParseXml(text);
        }
        catch (XmlException e)
        {
            throw new FormatException($"{source}: not a valid tiled map ({e.Message})", e);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>The SHA-256 of the map text with line ends made uniform, in lower-case hex.</summary>
    public static string HashOf(string path)
    {
        string text = File.ReadAllText(path).Replace("\r\n", "\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    private static LevelMap ParseXml(string text)
    {
        var doc = new XmlDocument();
        doc.LoadXml(text);
        var root = doc.DocumentElement;
        if (root == null || root.Name != "map") throw new FormatException("the root element is not <map>");
        var map = new LevelMap(Int(root, "width"), Int(root, "height"));
        foreach (XmlElement p in root.SelectNodes("properties/property"))
            map.Properties[p.GetAttribute("name")] = p.GetAttribute("value");
        foreach (XmlElement layer in root.SelectNodes("layer"))
        {
            string name = layer.GetAttribute("name");
            if (map._layers.ContainsKey(name)) name += "#" + map.LayerNames.Count;
            var data = layer.SelectSingleNode("data") as XmlElement
                       ?? throw new FormatException($"layer '{name}' has no <data>");
            if (data.GetAttribute("encoding") != "csv") throw new FormatException($"layer '{name}' is not CSV encoded");
            map._layers[name] = ReadCsv(data.InnerText, map.Width, map.Height, name);
            map.LayerNames.Add(name);
        }
        foreach (XmlElement o in root.SelectNodes("//object[@gid]"))
            map.Objects.Add(new MapCell(Int(o, "x"), Int(o, "y"), Int(o, "gid")));
        return map;
    }

    // Rows are the lines between the first and the last line break; the first row lands at y = height - 2.
    private static int[,] ReadCsv(string text, int width, int height, string layer)
    {
        var cells = new int[width, height];
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int row = 0;
        for (int i = 1; i < lines.Length - 1; i++)
        {
            row++;
            int y = height - 1 - row - Bottom;
            var fields = lines[i].Split(',');
            for (int x = 0; x < fields.Length; x++)
            {
                if (fields[x].Length == 0) continue;
                if (!int.TryParse(fields[x], NumberStyles.Integer, CultureInfo.InvariantCulture, out int tile))
                    throw new FormatException($"layer '{layer}' row {row}: '{fields[x]}' is not a tile number");
                if (x < width && y >= 0 && y < height) cells[x, y] = tile;
            }
        }
        return cells;
    }

    private static int Int(XmlElement e, string attribute)
    {
        string v = e.GetAttribute(attribute);
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"<{e.Name}> \"{attribute}\" is not an integer: '{v}'");
        return n;
    }
}
