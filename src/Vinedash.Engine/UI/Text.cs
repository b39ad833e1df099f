namespace Vinedash.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label in a bitmap font. <see cref="FontSize"/> is the glyph height in canvas units; the glyphs are drawn at
/// a whole-number multiple of the font's pixels (nearest to the asked size, at least 1) so they stay crisp at any
/// window size. Lines break at '\n', and at spaces when <see cref="Wrap"/> is on. Labels let the pointer through
/// unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private string _cachedText;
    private IUiFont _cachedFont;
    private float _cachedScale = -1, _cachedWrapWidth = -1;
    private static readonly List<UiGlyph> Glyphs = new(64);

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; null shows nothing.</summary>
    public string Value { get => _text; set => _text = value ?? ""; }

    /// <summary>The font; null uses <see cref="UiFonts.Default"/>.</summary>
    public IUiFont Font { get; set; }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 16f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Draws glyphs at whole-number multiples of the font's pixels (crisp pixel art). On by default.</summary>
    public bool WholePixelScale { get; set; } = true;

    /// <summary>Colour of a drop shadow; fully transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the shadow in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(1, -1);

    /// <summary>The font used: <see cref="Font"/> or the default one.</summary>
    public IUiFont ResolvedFont => Font ?? UiFonts.Default;

    /// <summary>Size of the whole text at <see cref="FontSize"/>, in canvas units, without wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var font = ResolvedFont;
            if (font is null || font.Height <= 0 || string.IsNullOrEmpty(_text)) return Vector2.Zero;
            return font.Measure(_text, FontSize / font.Height);
        }
    }

    /// <summary>The window-pixel scale of the font for a rectangle drawn at <paramref name="pixelsPerUnit"/>.</summary>
    public float PixelScale(float pixelsPerUnit)
    {
        var font = ResolvedFont;
        if (font is null || font.Height <= 0) return 0;
        float scale = FontSize * pixelsPerUnit / font.Height;
        if (WholePixelScale) scale = MathF.Max(1f, MathF.Round(scale));
        return scale;
    }

    internal override void Emit(UiDrawList list, in UiQuadMapper map, float alpha)
    {
        var font = ResolvedFont;
        if (font is null || string.IsNullOrEmpty(_text) || map.ScaleX <= 0 || map.ScaleY <= 0) return;
        var color = Color * TransitionTint;
        color.A *= alpha;
        if (color.A <= 0) return;
        float scale = PixelScale(map.ScaleY);
        if (scale <= 0) return;
        var r = RectTransform.Rect;
        PrepareLines(font, scale, Wrap ? r.Width * map.ScaleX : 0);

        float lineHeightUnits = font.LineHeight * scale / map.ScaleY;
        float blockHeight = ((_lines.Count - 1) * font.LineHeight + font.Height) * scale / map.ScaleY;
        int a = (int)Alignment;
        float hAlign = (a % 3) * 0.5f, vAlign = (a / 3) * 0.5f;
        float top = r.YMax - (r.Height - blockHeight) * vAlign;

        var shadow = ShadowColor;
        shadow.A *= alpha;
        if (shadow.A > 0) EmitLines(list, map, font, scale, r, top, lineHeightUnits, hAlign, shadow, ShadowOffset);
        EmitLines(list, map, font, scale, r, top, lineHeightUnits, hAlign, color, Vector2.Zero);
    }

    private void EmitLines(UiDrawList list, in UiQuadMapper map, IUiFont font, float scale, Rect r, float top, float lineHeightUnits,
        float hAlign, Color color, Vector2 offset)
    {
        float inv = 1f / map.ScaleX, invY = 1f / map.ScaleY;
        for (int i = 0; i < _lines.Count; i++)
        {
            string line = _lines[i];
            if (line.Length == 0) continue;
            float width = _lineWidths[i] * inv;
            float x = r.X + (r.Width - width) * hAlign + offset.X;
            float y = top - i * lineHeightUnits + offset.Y;
            // Start lines on a whole pixel so that every glyph keeps its exact width.
            x = MathF.Round(x * map.ScaleX) * inv;
            y = MathF.Round(y * map.ScaleY) * invY;
            font.Layout(line, scale, Glyphs);
            for (int g = 0; g < Glyphs.Count; g++)
            {
                var glyph = Glyphs[g];
                if (glyph.Sprite is null) continue;
                var q = glyph.Rect;
                var local = new Rect(x + q.X * inv, y - q.YMax * invY, q.Width * inv, q.Height * invY);
                map.Add(list, glyph.Sprite, glyph.Sprite.Rect, local, color);
            }
        }
    }

    /// <summary>Splits the text into lines (only when the text, font, scale or wrap width changed).</summary>
    private void PrepareLines(IUiFont font, float scale, float wrapWidth)
    {
        if (ReferenceEquals(_cachedText, _text) && ReferenceEquals(_cachedFont, font) && _cachedScale == scale && _cachedWrapWidth == wrapWidth) return;
        _cachedText = _text;
        _cachedFont = font;
        _cachedScale = scale;
        _cachedWrapWidth = wrapWidth;
        _lines.Clear();
        _lineWidths.Clear();
        if (_text.IndexOf('\n') < 0)
        {
            // One line (a counter, a caption): laid out without splitting, so a label whose number changes every
            // second allocates nothing for it.
            AddSourceLine(font, scale, _text, wrapWidth);
            return;
        }
        foreach (var raw in _text.Split('\n')) AddSourceLine(font, scale, raw, wrapWidth);
    }

    private void AddSourceLine(IUiFont font, float scale, string raw, float wrapWidth)
    {
        var line = raw.TrimEnd('\r');
        if (wrapWidth > 0) WrapLine(font, scale, line, wrapWidth);
        else AddLine(font, scale, line);
    }

    private void WrapLine(IUiFont font, float scale, string line, float width)
    {
        int start = 0;
        while (start < line.Length)
        {
            int end = line.Length;
            if (font.Measure(line.Substring(start), scale).X > width)
            {
                // Longest prefix ending before a space that fits; a single word too long stays whole.
                int best = -1;
                for (int i = start + 1; i < line.Length; i++)
                {
                    if (line[i] != ' ') continue;
                    if (font.Measure(line.Substring(start, i - start), scale).X <= width) best = i;
                    else break;
                }
                if (best < 0)
                {
                    int space = line.IndexOf(' ', start + 1);
                    end = space < 0 ? line.Length : space;
                }
                else end = best;
            }
            AddLine(font, scale, line.Substring(start, end - start));
            start = end;
            while (start < line.Length && line[start] == ' ') start++;
        }
        if (line.Length == 0) AddLine(font, scale, "");
    }

    private void AddLine(IUiFont font, float scale, string line)
    {
        _lines.Add(line);
        _lineWidths.Add(line.Length == 0 ? 0 : font.Measure(line, scale).X);
    }
}
