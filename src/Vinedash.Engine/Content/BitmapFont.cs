namespace Vinedash.Engine;

/// <summary>One glyph of a bitmap font: its sprite (in the atlas), width and advance in font pixels.</summary>
public sealed class Glyph
{
    public Glyph(char character, Sprite sprite, int width, int advance)
    {
        Character = character;
        Sprite = sprite;
        Width = width;
        Advance = advance;
    }

    public char Character { get; }
    public Sprite Sprite { get; }
    public int Width { get; }
    /// <summary>How far the pen moves after this glyph, in font pixels.</summary>
    public int Advance { get; }
}

/// <summary>
/// One glyph placed by <see cref="BitmapFont.LayoutText"/>: the atlas sprite to draw and its destination
/// rectangle relative to the text's top-left corner, y pointing down, in pixels times the scale.
/// </summary>
public struct GlyphQuad
{
    public char Character;
    public Sprite Sprite;
    public float X;
    public float Y;
    public float Width;
    public float Height;

    /// <summary>Source rectangle in the atlas (pixels from its top-left).</summary>
    public readonly Rect Source => Sprite.Rect;
}

/// <summary>
/// A proportional bitmap font whose glyphs are sprites of the atlas. Sizes and positions come out in font pixels
/// times the scale; whole-number scales keep every glyph pixel sharp. Unknown characters draw as '?'.
/// </summary>
public sealed class BitmapFont
{
    private const int TabSpaces = 4;
    private readonly Dictionary<char, Glyph> _glyphs = new();
    private readonly Glyph _fallback;

    internal BitmapFont(FontDefinition def, IReadOnlyDictionary<string, Sprite> sprites)
    {
        Name = def.Name;
        Height = def.Height;
        Baseline = def.Baseline;
        LineHeight = def.LineHeight;
        Spacing = def.Spacing;
        foreach (var g in def.Glyphs)
        {
            if (g.Code > char.MaxValue || !sprites.TryGetValue(g.ImageName, out var sprite)) continue;
            _glyphs[(char)g.Code] = new Glyph((char)g.Code, sprite, g.Width, g.Advance);
        }
        _fallback = _glyphs.GetValueOrDefault('?') ?? _glyphs.Values.FirstOrDefault();
        SpaceAdvance = _glyphs.TryGetValue(' ', out var sp) ? sp.Advance : Math.Max(1, Height / 2);
    }

    public string Name { get; }
    /// <summary>Pixel rows of every glyph.</summary>
    public int Height { get; }
    /// <summary>Row letters stand on, from the glyph top.</summary>
    public int Baseline { get; }
    /// <summary>Distance from one line's top to the next, in font pixels.</summary>
    public int LineHeight { get; }
    public int Spacing { get; }
    public int SpaceAdvance { get; }

    /// <summary>The atlas the glyph sprites live in.</summary>
    public Texture2D Texture => _fallback?.Sprite.Texture;

    public IReadOnlyDictionary<char, Glyph> Glyphs => _glyphs;

    public bool HasGlyph(char c) => _glyphs.ContainsKey(c);

    /// <summary>The glyph drawn for <paramref name="c"/> (the '?' glyph when the font lacks it; null for space, tab and line breaks).</summary>
    public Glyph GetGlyph(char c) => _glyphs.TryGetValue(c, out var g) ? g : c is ' ' or '\t' or '\n' or '\r' ? null : _fallback;

    /// <summary>Width of the widest line and height of all lines, in font pixels times <paramref name="scale"/>.</summary>
    public Vector2 MeasureText(string text, float scale = 1f)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int widest = 0, lines = 1, pen = 0, lastSpacing = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = Math.Max(widest, pen - lastSpacing);
                pen = 0;
                lastSpacing = 0;
                lines++;
                continue;
            }
            if (!Advance(c, ref pen, ref lastSpacing)) continue;
        }
        widest = Math.Max(widest, pen - lastSpacing);
        int height = (lines - 1) * LineHeight + Height;
        return new Vector2(widest * scale, height * scale);
    }

    /// <summary>
    /// Clears <paramref name="output"/> and fills it with one quad per visible glyph of <paramref name="text"/>,
    /// placed from the top-left corner (y down). Allocates nothing once the list has grown to fit.
    /// </summary>
    public void LayoutText(string text, float scale, List<GlyphQuad> output)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;
        int pen = 0, line = 0, lastSpacing = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                pen = 0;
                line++;
                continue;
            }
            int x = pen;
            if (!Advance(c, ref pen, ref lastSpacing)) continue;
            var g = GetGlyph(c);
            if (g == null) continue;
            output.Add(new GlyphQuad
            {
                Character = c,
                Sprite = g.Sprite,
                X = x * scale,
                Y = line * LineHeight * scale,
                Width = g.Width * scale,
                Height = Height * scale,
            });
        }
    }

    private bool Advance(char c, ref int pen, ref int lastSpacing)
    {
        switch (c)
        {
            case '\r': return false;
            case '\t':
                pen += SpaceAdvance * TabSpaces;
                lastSpacing = 0;
                return true;
        }
        var g = GetGlyph(c);
        if (g == null)
        {
            pen += SpaceAdvance;
            lastSpacing = 0;
            return true;
        }
        pen += g.Advance;
        lastSpacing = Math.Max(0, g.Advance - g.Width);
        return true;
    }
}
