namespace Vinedash.Engine.UI;

/// <summary>One glyph placed by <see cref="IUiFont.Layout"/>: the sprite to draw and its rectangle relative to the text's
/// top-left corner, y down, in font pixels times the scale.</summary>
public struct UiGlyph
{
    public Sprite Sprite;
    public Rect Rect;
}

/// <summary>A font text labels draw with: glyph sprites from the atlas, measured in font pixels.</summary>
public interface IUiFont
{
    /// <summary>Pixel rows of a glyph.</summary>
    int Height { get; }

    /// <summary>Distance from one line's top to the next, in font pixels.</summary>
    int LineHeight { get; }

    /// <summary>Width of the widest line and height of all lines, in font pixels times <paramref name="scale"/>.</summary>
    Vector2 Measure(string text, float scale);

    /// <summary>Clears <paramref name="output"/> and fills it with the glyphs of <paramref name="text"/> from its top-left corner.
    /// Must not allocate once the list has grown to fit.</summary>
    void Layout(string text, float scale, List<UiGlyph> output);
}

/// <summary>The font text labels use when they name none (the game's bundled pixel font, set at start-up).</summary>
public static class UiFonts
{
    public static IUiFont Default { get; set; }

    /// <summary>Makes <paramref name="font"/> the default font of labels.</summary>
    public static void UseDefault(BitmapFont font) => Default = font is null ? null : BitmapUiFont.For(font);
}
