namespace Vinedash.Engine;

/// <summary>A named rectangle of a texture (usually the sprite atlas) with a pivot, drawn by sprite renderers and UI images.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 16f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle inside <see cref="Texture"/> (x, y from the top-left corner).</summary>
    public Rect Rect { get; }

    /// <summary>Pivot as a fraction of the sprite's size, (0,0) bottom-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels (left, bottom, right, top); all zero for sprites that do not slice.</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
