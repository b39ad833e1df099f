using System.Globalization;

namespace Vinedash.Engine;

/// <summary>
/// Maps the characters of a sprite text map to colours (packed 0xRRGGBBAA). The key '.' is always transparent.
/// A palette file has one entry per line: <c>KEY RRGGBB[AA] [name...]</c>; lines starting with '#' are comments.
/// </summary>
public sealed class Palette
{
    /// <summary>The key every palette reads as fully transparent.</summary>
    public const char TransparentKey = '.';

    private readonly Dictionary<char, uint> _colors;

    public Palette(IDictionary<char, uint> colors)
    {
        _colors = new Dictionary<char, uint>(colors) { [TransparentKey] = 0u };
    }

    /// <summary>Every key with its colour, the transparent key included.</summary>
    public IReadOnlyDictionary<char, uint> Colors => _colors;

    public bool Contains(char key) => _colors.ContainsKey(key);

    public bool TryGetColor(char key, out uint rgba) => _colors.TryGetValue(key, out rgba);

    /// <summary>Colour of <paramref name="key"/>; throws <see cref="KeyNotFoundException"/> for unknown keys.</summary>
    public uint this[char key] => _colors.TryGetValue(key, out uint c) ? c : throw new KeyNotFoundException($"Palette has no key '{key}'");

    /// <summary>Parses a palette file. Errors carry the file name and line number.</summary>
    public static Palette Parse(string text, string fileName = "palette.txt")
    {
        var colors = new Dictionary<char, uint>();
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (parts[0].Length != 1)
                throw new PixelMapException(fileName, i + 1, $"palette key must be one character, got '{parts[0]}'");
            char key = parts[0][0];
            if (key == TransparentKey)
            {
                if (parts.Length > 1 && parts[1] != "transparent" && parts[1] != "00000000")
                    throw new PixelMapException(fileName, i + 1, "'.' is always transparent");
                continue;
            }
            if (parts.Length < 2 || !TryParseHex(parts[1], out uint rgba))
                throw new PixelMapException(fileName, i + 1, $"expected a colour RRGGBB or RRGGBBAA after key '{key}'");
            if (!colors.TryAdd(key, rgba))
                throw new PixelMapException(fileName, i + 1, $"palette key '{key}' defined twice");
        }
        return new Palette(colors);
    }

    internal static bool TryParseHex(string hex, out uint rgba)
    {
        rgba = 0;
        if (hex.StartsWith('#')) hex = hex[1..];
        if ((hex.Length != 6 && hex.Length != 8) ||
            !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        rgba = hex.Length == 6 ? (v << 8) | 0xFF : v;
        return true;
    }
}
