namespace Vinedash.Engine;

/// <summary>Nine-slice border of a sprite in pixels: the edges that keep their size when the sprite is stretched.</summary>
public readonly struct SpriteBorder : IEquatable<SpriteBorder>
{
    public SpriteBorder(int left, int bottom, int right, int top)
    {
        Left = left;
        Bottom = bottom;
        Right = right;
        Top = top;
    }

    public int Left { get; }
    public int Bottom { get; }
    public int Right { get; }
    public int Top { get; }

    /// <summary>True when every edge is zero (the sprite stretches as a whole).</summary>
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;

    public bool Equals(SpriteBorder o) => Left == o.Left && Bottom == o.Bottom && Right == o.Right && Top == o.Top;
    public override bool Equals(object obj) => obj is SpriteBorder b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Left, Bottom, Right, Top);
    public override string ToString() => $"(l:{Left}, b:{Bottom}, r:{Right}, t:{Top})";
}
