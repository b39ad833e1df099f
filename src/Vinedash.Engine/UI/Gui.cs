namespace Vinedash.Engine.UI;

/// <summary>
/// Immediate-mode drawing for the user-interface drawing pass (<see cref="Behaviour.OnGUI"/>): filled boxes and text
/// labels placed in window pixels (origin top-left, y down), drawn over the canvas in call order. Calls outside the
/// pass are ignored. The commands of the last pass are in <see cref="UiSystem.GuiDrawList"/>.
/// </summary>
public static class Gui
{
    private static readonly List<UiGlyph> Glyphs = new(64);

    /// <summary>Text size of the next labels, in pixels (rounded down to a whole multiple of the font's height, at least 1x).</summary>
    public static int FontSize { get; set; } = 9;

    /// <summary>Colour of the next labels.</summary>
    public static Color TextColor { get; set; } = Color.White;

    private static UiDrawList Target
    {
        get
        {
            var ui = UiSystem.Current;
            return ui is not null && ui.InGuiPass ? ui.GuiDrawList : null;
        }
    }

    /// <summary>Pixel scale of the font at <paramref name="fontSize"/>.</summary>
    public static int ScaleFor(int fontSize)
    {
        var font = UiFonts.Default;
        int h = font?.Height ?? 9;
        return Math.Max(1, fontSize / Math.Max(1, h));
    }

    /// <summary>Size in pixels of <paramref name="text"/> at <see cref="FontSize"/>.</summary>
    public static Vector2 Measure(string text)
    {
        var font = UiFonts.Default;
        if (font is null || string.IsNullOrEmpty(text)) return Vector2.Zero;
        return font.Measure(text, ScaleFor(FontSize));
    }

    /// <summary>Distance from one line of text to the next at <see cref="FontSize"/>, in pixels.</summary>
    public static float LineHeight => (UiFonts.Default?.LineHeight ?? 11) * ScaleFor(FontSize);

    /// <summary>Fills <paramref name="rect"/> with <paramref name="color"/>.</summary>
    public static void Box(Rect rect, Color color)
    {
        var list = Target;
        if (list is null || rect.Width <= 0 || rect.Height <= 0) return;
        list.Add(new UiDrawCommand { Kind = UiDrawKind.FilledRect, Dest = Snap(rect), Color = color });
    }

    /// <summary>Draws <paramref name="text"/> (lines split at line feeds) from the top-left corner of <paramref name="rect"/>;
    /// glyphs reaching past the rectangle are left out.</summary>
    public static void Label(Rect rect, string text) => Label(rect, text, TextColor);

    /// <summary>As <see cref="Label(Rect, string)"/> in <paramref name="color"/>.</summary>
    public static void Label(Rect rect, string text, Color color)
    {
        var list = Target;
        var font = UiFonts.Default;
        if (list is null || font is null || string.IsNullOrEmpty(text)) return;
        int scale = ScaleFor(FontSize);
        float x0 = MathF.Round(rect.X), y = MathF.Round(rect.Y);
        float right = rect.X + rect.Width + 0.5f, bottom = rect.Y + rect.Height + 0.5f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (y + font.Height * scale > bottom) break;
            if (end > start)
            {
                font.Layout(text.Substring(start, end - start), scale, Glyphs);
                for (int i = 0; i < Glyphs.Count; i++)
                {
                    var g = Glyphs[i];
                    if (g.Sprite is null) continue;
                    var dest = new Rect(x0 + g.Rect.X, y + g.Rect.Y, g.Rect.Width, g.Rect.Height);
                    if (dest.X + dest.Width > right) break;
                    list.Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Dest = dest, Color = color, Sprite = g.Sprite, Source = g.Sprite.Rect });
                }
            }
            y += font.LineHeight * scale;
            start = end + 1;
        }
    }

    private static Rect Snap(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
