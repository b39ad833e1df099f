namespace Vinedash.Engine;

/// <summary>One parsed image of a sprite text map, before it is packed into the atlas.</summary>
public sealed class PixelImage
{
    public PixelImage(string name, int width, int height, char[] keys)
    {
        Name = name;
        Width = width;
        Height = height;
        Keys = keys;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Palette keys, row-major, top row first.</summary>
    public char[] Keys { get; }

    /// <summary>Packed 0xRRGGBBAA colours, row-major, top row first (filled by the parser from the palette).</summary>
    public uint[] Pixels { get; internal set; }

    /// <summary>Pivot as a fraction of the size, (0,0) bottom-left.</summary>
    public Vector2 Pivot { get; internal set; } = new(0.5f, 0.5f);

    public SpriteBorder Border { get; internal set; }

    /// <summary>File and line the image (or the rule that derived it) came from.</summary>
    public string File { get; internal set; }
    public int Line { get; internal set; }

    public char KeyAt(int x, int y) => Keys[y * Width + x];
}

/// <summary>An animation clip as written in a text map: frame names still to be resolved against the sprites.</summary>
public sealed class ClipDefinition
{
    public string Name { get; init; }
    public string[] Frames { get; init; }
    public float FramesPerSecond { get; init; }
    public bool Loop { get; init; }
    public string File { get; init; }
    public int Line { get; init; }
}

/// <summary>One glyph of a bitmap font definition; its image is named <see cref="ImageName"/>.</summary>
public sealed class GlyphDefinition
{
    public int Code { get; init; }
    public string ImageName { get; init; }
    public int Width { get; init; }
    public int Advance { get; init; }
}

/// <summary>A bitmap font as written in a text map.</summary>
public sealed class FontDefinition
{
    public string Name { get; init; }
    /// <summary>Rows of every glyph image.</summary>
    public int Height { get; init; }
    /// <summary>Row (from the top of the glyph) that letters stand on.</summary>
    public int Baseline { get; init; }
    /// <summary>Distance between lines in pixels.</summary>
    public int LineHeight { get; init; }
    /// <summary>Empty columns after each glyph unless the glyph sets its own advance.</summary>
    public int Spacing { get; init; }
    public List<GlyphDefinition> Glyphs { get; } = new();
}

/// <summary>Everything one text map file holds.</summary>
public sealed class PixelMapDocument
{
    public string File { get; init; }
    public List<PixelImage> Images { get; } = new();
    public List<ClipDefinition> Clips { get; } = new();
    public List<FontDefinition> Fonts { get; } = new();
}
