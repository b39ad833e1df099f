/*
 * Provides the two axis-aligned region types, whose tests treat borders differently. Rect stores a
 * corner and a size and derives its maximum edges on demand, so changing X or Y moves the whole
 * rectangle. Bounds stores a centre and half sizes, and its tests count the border as inside. Both
 * decide by X and Y alone, so the Z of a Bounds never affects a result.
 */
using System.Globalization;

namespace Vinedash.Engine;

/// <summary>An axis-aligned rectangle given by its minimum corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    /// <summary>
    /// Corners are not sorted: MinMax(3, 0, 1, 2) gives Width -2, and Contains is then false for
    /// every point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>
    /// Half-open test, so a point on the edge shared by two adjoining rectangles belongs to just
    /// one: (0, 0, 2, 1) contains (0, 0) but not (2, 0).
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>
    /// Strict comparisons: rectangles that only touch along an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.X < X + Width && o.X + o.Width > X && o.Y < Y + Height && o.Y + o.Height > Y;

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, w:{2:F2}, h:{3:F2})", X, Y, Width, Height);
}

/// <summary>An axis-aligned box given by centre and extents (half size); colliders report their world bounds as one.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size and halves it: size (4, 2, 0) is stored as Extents (2, 1, 0).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p) => p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X && p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y;
    /// <summary>
    /// Boxes meet when their centre distance on each axis is at most the sum of extents. Centres 3
    /// apart with extents 1 and 2 just touch, which counts.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(Center.X - o.Center.X) <= Extents.X + o.Extents.X && MathF.Abs(Center.Y - o.Center.Y) <= Extents.Y + o.Extents.Y;
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
