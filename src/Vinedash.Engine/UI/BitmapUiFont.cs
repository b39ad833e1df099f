using System.Runtime.CompilerServices;

namespace Vinedash.Engine.UI;

/// <summary>The bundled <see cref="BitmapFont"/> as a font of text labels. Get one with <see cref="For"/> (one adapter per font).</summary>
public sealed class BitmapUiFont : IUiFont
{
    private static readonly ConditionalWeakTable<BitmapFont, BitmapUiFont> Adapters = new();
    private readonly List<GlyphQuad> _quads = new(64);

    private BitmapUiFont(BitmapFont font) => Font = font;

    /// <summary>The adapter of <paramref name="font"/> (the same object every time, so label caches stay valid).</summary>
    public static BitmapUiFont For(BitmapFont font)
    {
        if (font is null) throw new ArgumentNullException(nameof(font));
        return Adapters.GetValue(font, f => new BitmapUiFont(f));
    }

    public BitmapFont Font { get; }
    public int Height => Font.Height;
    public int LineHeight => Font.LineHeight;

    public Vector2 Measure(string text, float scale) => Font.MeasureText(text, scale);

    public void Layout(string text, float scale, List<UiGlyph> output)
    {
        Font.LayoutText(text, scale, _quads);
        output.Clear();
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            output.Add(new UiGlyph { Sprite = q.Sprite, Rect = new Rect(q.X, q.Y, q.Width, q.Height) });
        }
    }
}
