using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Xml;
using Game;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>Raised when a map is past one of the <see cref="Limits"/>; the level build reports it like a bad map.</summary>
public sealed class MapLimitException : FormatException
{
    public MapLimitException(string message) : base(message) { }
}

/// <summary>
/// Checks level content before it is used or stored: a map is within the size limits and parses, a bundle is a zip
/// holding at least one such map, a manifest holds a level configuration with at least one world. Every check
/// returns null when the content is good, else the reason in a few words.
/// </summary>
public static class ContentCheck
{
    /// <summary>Most cells of all layers of one map together.</summary>
    public const int MaxMapCells = Limits.MaxMapWidth * Limits.MaxMapHeight;

    /// <summary>Throws <see cref="MapLimitException"/> when a map's declared size is past the limits.</summary>
    public static void CheckMapSize(int width, int height)
    {
        if (width < 0 || height < 0) throw new MapLimitException($"its size {width} x {height} is negative");
        if (width > Limits.MaxMapWidth || height > Limits.MaxMapHeight)
            throw new MapLimitException($"it is {width} x {height} cells, over the limit of {Limits.MaxMapWidth} x {Limits.MaxMapHeight}");
    }

    /// <summary>Throws <see cref="MapLimitException"/> when a layer holds more cells than its map (the cells counted
    /// the way the build reads them: comma-separated numbers on the rows between line breaks).</summary>
    public static void CheckLayerCells(ReadOnlySpan<char> layerText, int width, int height, ref long cellsSoFar)
    {
        long cells = CountCells(layerText);
        long capacity = (long)width * height;
        if (cells > capacity) throw new MapLimitException($"a layer holds {cells} cells, more than its {width} x {height} map");
        cellsSoFar += cells;
        if (cellsSoFar > MaxMapCells) throw new MapLimitException($"its layers hold over {MaxMapCells} cells together");
    }

    /// <summary>The numbers on the rows of a layer's text (a row is a piece between two line breaks).</summary>
    public static long CountCells(ReadOnlySpan<char> rest)
    {
        long count = 0;
        int firstBreak = rest.IndexOf('\n');
        if (firstBreak < 0) return 0;
        rest = rest.Slice(firstBreak + 1);
        while (true)
        {
            int lineBreak = rest.IndexOf('\n');
            if (lineBreak < 0) break;
            var row = rest.Slice(0, lineBreak);
            while (true)
            {
                int comma = row.IndexOf(',');
                var field = comma < 0 ? row : row.Slice(0, comma);
                if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) count++;
                if (comma < 0) break;
                row = row.Slice(comma + 1);
            }
            rest = rest.Slice(lineBreak + 1);
        }
        return count;
    }

    /// <summary>Null when <paramref name="text"/> is a map the level build takes: well-formed, a map element with an
    /// integer size within the limits, layers within it, tile objects with integer places and tiles.</summary>
    public static string CheckMap(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "the map is empty";
        if (text.Length > Limits.MaxMapBytes) return $"the map is over {Limits.MaxMapBytes} bytes";
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
            bool sawMap = false;
            int width = 0, height = 0;
            long cells = 0;
            bool more = reader.Read();
            while (more)
            {
                if (reader.IsStartElement("map"))
                {
                    width = RequiredInt(reader, "map", "width");
                    height = RequiredInt(reader, "map", "height");
                    CheckMapSize(width, height);
                    sawMap = true;
                }
                // An object without a tile number is a drawn path, read by the build itself.
                if (reader.IsStartElement("object") && reader.GetAttribute("gid") != null)
                {
                    RequiredInt(reader, "object", "x");
                    RequiredInt(reader, "object", "y");
                    RequiredInt(reader, "object", "gid");
                }
                if (reader.IsStartElement("layer"))
                {
                    CheckLayerCells(reader.ReadInnerXml(), width, height, ref cells);
                    more = !reader.EOF;
                    continue;
                }
                more = reader.Read();
            }
            return sawMap ? null : "it holds no map element";
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException)
        {
            return e.Message;
        }
    }

    /// <summary>Reads a zip entry as UTF-8 text, refusing one over <see cref="Limits.MaxMapBytes"/> whatever size it
    /// declares (the reading stops one byte past the limit).</summary>
    public static string ReadMapEntry(ZipArchiveEntry entry, out string problem)
    {
        problem = null;
        if (entry.Length > Limits.MaxMapBytes)
        {
            problem = $"{entry.FullName} is {entry.Length} bytes, over the limit of {Limits.MaxMapBytes}";
            return null;
        }
        using var stream = entry.Open();
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > Limits.MaxMapBytes)
            {
                problem = $"{entry.FullName} unpacks to over {Limits.MaxMapBytes} bytes";
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return new UTF8Encoding(false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimStart('\uFEFF');
    }

    /// <summary>Null when <paramref name="bytes"/> open as a zip holding at least one ".tmx" map that passes
    /// <see cref="CheckMap"/>, and no map entry past the limits.</summary>
    public static string CheckBundle(byte[] bytes)
    {
        if (bytes == null || bytes.Length == 0) return "the bundle is empty";
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            int good = 0;
            string firstProblem = null;
            foreach (var entry in archive.Entries)
            {
                if (!entry.FullName.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase)) continue;
                string text = ReadMapEntry(entry, out string problem);
                problem ??= CheckMap(text);
                if (problem == null) good++;
                else firstProblem ??= $"{entry.FullName}: {problem}";
            }
            if (firstProblem != null) return firstProblem;
            return good > 0 ? null : "the bundle holds no map";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            return $"not a readable zip archive ({e.Message})";
        }
    }

    /// <summary>Null when <paramref name="data"/> holds a level configuration with at least one world.</summary>
    public static string CheckManifest(GlobalData data)
    {
        if (data == null) return "it is not a manifest";
        var worlds = data.getListData().TryGetValue(typeof(LevelConfig), out var config) ? (config as LevelConfig)?.worldLevels : null;
        if (worlds == null) return "it holds no level configuration";
        if (worlds.Count == 0 || worlds.TrueForAll(w => w == null)) return "its level configuration holds no world";
        return null;
    }

    private static int RequiredInt(XmlReader reader, string element, string attribute)
    {
        string value = reader.GetAttribute(attribute);
        if (value == null) throw new FormatException($"<{element}> has no \"{attribute}\"");
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result))
            throw new FormatException($"<{element}> \"{attribute}\" is not an integer: '{value}'");
        return result;
    }
}
