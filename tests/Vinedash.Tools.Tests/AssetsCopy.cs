using System.Globalization;
using System.Text;
using Vinedash.Tools;

namespace Vinedash.Tools.Tests;

/// <summary>A throw-away copy of the repository's assets folder, whose level maps a test may replace.</summary>
internal sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "vinedash-tools-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(Root, "assets");
        Copy(RepoAssets(), Assets);
    }

    public string Root { get; }
    public string Assets { get; }

    public string MapPath(int level) => Path.Combine(Assets, "levels", $"LevelBundle{(level - 1) / 20 + 1}", $"Level{level}.tmx");

    /// <summary>Replaces a level's map and packs the bundles, as an editor would after editing.</summary>
    public void WriteMap(int level, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(MapPath(level))!);
        File.WriteAllText(MapPath(level), text);
        LevelPacker.PackAll(Assets);
    }

    /// <summary>Removes every level but the first <paramref name="keep"/> (and their solutions), then packs.</summary>
    public void KeepLevels(int keep)
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Assets, "levels"), "Level*.*", SearchOption.AllDirectories))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file)[5..], out int n) && n > keep) File.Delete(file);
        LevelPacker.PackAll(Assets);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (DirectoryNotFoundException) { }
    }

    public static string RepoAssets() => Vinedash.Tests.RepoAssets.Folder;

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

/// <summary>Writes small level maps in the shipped form: a "Tiles" CSV layer, 15 tiles high, cells in game coordinates.</summary>
internal sealed class MapBuilder
{
    public const int Height = 15;
    public const int GroundTop = 2, GroundMid = 5, HardBlock = 20, Start = 39, Gate = 42, Walker = 52;

    private readonly int[,] _cells;
    private readonly Dictionary<string, string> _properties = new();

    public MapBuilder(int width)
    {
        Width = width;
        _cells = new int[width, Height];
    }

    public int Width { get; }

    /// <summary>Sets the cell at game (x, y); y runs from -1 (bottom row) to 13 (top row).</summary>
    public MapBuilder Set(int x, int y, int tile)
    {
        _cells[x, y + 1] = tile;
        return this;
    }

    /// <summary>Ground two tiles deep (y = -1 and 0) from <paramref name="from"/> to <paramref name="to"/>, inclusive.</summary>
    public MapBuilder Ground(int from, int to)
    {
        for (int x = from; x <= to; x++) Set(x, 0, GroundTop).Set(x, -1, GroundMid);
        return this;
    }

    public MapBuilder Property(string name, string value)
    {
        _properties[name] = value;
        return this;
    }

    /// <summary>A plain level: ground with a pit of <paramref name="pit"/> tiles at x 14, the start at x 2 and the gate near the end.</summary>
    public static MapBuilder Plain(int width = 40, int pit = 0)
    {
        var b = new MapBuilder(width).Ground(0, width - 1).Set(2, 1, Start).Set(width - 4, 1, Gate);
        for (int x = 14; x < 14 + pit; x++) b.Set(x, 0, 0).Set(x, -1, 0);
        return b;
    }

    public string ToTmx()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{Width}\" height=\"{Height}\" tilewidth=\"16\" tileheight=\"16\" infinite=\"0\">\n");
        if (_properties.Count > 0)
        {
            sb.Append(" <properties>\n");
            foreach (var (k, v) in _properties) sb.Append($"  <property name=\"{k}\" value=\"{v}\"/>\n");
            sb.Append(" </properties>\n");
        }
        sb.Append(" <tileset firstgid=\"1\" source=\"../tilesets/WorldTile1.tsx\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $" <layer id=\"1\" name=\"Tiles\" width=\"{Width}\" height=\"{Height}\">\n  <data encoding=\"csv\">\n");
        for (int row = Height - 1; row >= 0; row--)
        {
            sb.Append(string.Join(",", Enumerable.Range(0, Width).Select(x => _cells[x, row].ToString(CultureInfo.InvariantCulture))));
            sb.Append(row == 0 ? "\n" : ",\n");
        }
        sb.Append("</data>\n </layer>\n</map>\n");
        return sb.ToString();
    }
}
