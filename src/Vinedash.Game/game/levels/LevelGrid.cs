using System.Globalization;
using System.Xml;

namespace Vinedash.Game.Levels;

/// <summary>
/// The cells of a level map as the level loader places them: tile numbers by world cell, every CSV layer laid over
/// the others (a later layer's tile wins where two meet). Column j is x = j; the bottom row is y = -1 and the top row
/// y = height - 2, as in the game. Used by checks that read maps without building them.
/// </summary>
public sealed class LevelGrid
{
    private readonly int[,] _tiles; // [column, row from the bottom]

    private LevelGrid(int width, int height, int[,] tiles)
    {
        Width = width;
        Height = height;
        _tiles = tiles;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>World y of the bottom row.</summary>
    public const int BottomY = -1;

    /// <summary>World y of the top row.</summary>
    public int TopY => Height - 2;

    /// <summary>The tile number in world cell (x, y); 0 outside the map or where no tile is placed.</summary>
    public int this[int x, int y]
    {
        get
        {
            int row = y - BottomY;
            if (x < 0 || x >= Width || row < 0 || row >= Height) return 0;
            return _tiles[x, row];
        }
    }

    /// <summary>Every placed cell as (x, y, tile).</summary>
    public IEnumerable<(int x, int y, int tile)> Cells()
    {
        for (int x = 0; x < Width; x++)
            for (int row = 0; row < Height; row++)
                if (_tiles[x, row] > 0) yield return (x, row + BottomY, _tiles[x, row]);
    }

    /// <summary>Reads a map's text (the subset of the tiled map format the game reads: CSV layers).</summary>
    /// <exception cref="FormatException">The text is not such a map.</exception>
    public static LevelGrid Parse(string mapText)
    {
        int width = -1, height = -1;
        int[,] tiles = null;
        try
        {
            using var reader = XmlReader.Create(new StringReader(mapText ?? ""));
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.Name == "map")
                {
                    width = Int(reader, "width");
                    height = Int(reader, "height");
                    if (width <= 0 || height <= 0) throw new FormatException($"map size {width} x {height}");
                    tiles = new int[width, height];
                }
                else if (reader.Name == "data" && tiles != null)
                {
                    string csv = reader.ReadElementContentAsString();
                    int i = 0;
                    foreach (var part in csv.Split(','))
                    {
                        var s = part.Trim();
                        if (s.Length == 0) continue;
                        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
                            throw new FormatException($"tile '{s}' is not a number");
                        if (i < width * height && n > 0 && n <= int.MaxValue)
                        {
                            int column = i % width, rowFromTop = i / width;
                            tiles[column, height - 1 - rowFromTop] = (int)n;
                        }
                        i++;
                    }
                }
            }
        }
        catch (XmlException e)
        {
            throw new FormatException("not a tiled map: " + e.Message, e);
        }
        if (tiles == null) throw new FormatException("no map element");
        return new LevelGrid(width, height, tiles);
    }

    private static int Int(XmlReader reader, string attribute)
    {
        var v = reader.GetAttribute(attribute);
        if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"map {attribute} missing or not a number");
        return n;
    }
}
