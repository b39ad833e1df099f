namespace Vinedash.Engine;

/// <summary>
/// A right-triangle collider filling the lower part of its box: rising to the right (high edge on the right)
/// or to the left. Ray hits on the sloped side report the slope's normal.
/// </summary>
public sealed class SlopeCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private bool _risesToRight = true;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; Invalidate(); }
    }

    /// <summary>True when the slope climbs from bottom-left to top-right.</summary>
    public bool RisesToRight
    {
        get => _risesToRight;
        set { _risesToRight = value; Invalidate(); }
    }

    protected override Rect ComputeWorldRect(Transform t) => WorldRectOfSize(t, _size);

    /// <summary>Whether the slope climbs to the right in world space (a mirrored transform flips it).</summary>
    internal bool WorldRisesToRight => (Transform.WorldMatrix.A < 0) ? !_risesToRight : _risesToRight;

    internal override bool IntersectRay(Vector2 o, Vector2 d, float maxDistance, out float distance, out Vector2 normal)
        => IntersectTriangle(WorldRect, WorldRisesToRight, o, d, maxDistance, out distance, out normal);

    /// <summary>Ray against the slope's triangle in the world rectangle <paramref name="r"/>.</summary>
    internal static bool IntersectTriangle(Rect r, bool risesToRight, Vector2 o, Vector2 d, float maxDistance, out float distance, out Vector2 normal)
    {
        Vector2 a, b, c; // triangle corners, counter-clockwise
        if (risesToRight) { a = new(r.XMin, r.YMin); b = new(r.XMax, r.YMin); c = new(r.XMax, r.YMax); }
        else { a = new(r.XMin, r.YMin); b = new(r.XMax, r.YMin); c = new(r.XMin, r.YMax); }
        return RayMath.RayTriangle(a, b, c, o, d, maxDistance, out distance, out normal);
    }

    public override bool OverlapCircle(Vector2 center, float radius)
    {
        if (OverlapPoint(center)) return true;
        var r = WorldRect;
        Vector2 a = new(r.XMin, r.YMin), b = new(r.XMax, r.YMin), c = WorldRisesToRight ? new(r.XMax, r.YMax) : new Vector2(r.XMin, r.YMax);
        float r2 = radius * radius;
        return SqrDistanceToSegment(center, a, b) <= r2 || SqrDistanceToSegment(center, b, c) <= r2 || SqrDistanceToSegment(center, c, a) <= r2;
    }

    private static float SqrDistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.SqrMagnitude;
        float t = len2 <= 0 ? 0 : Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2);
        var q = a + ab * t;
        return (p - q).SqrMagnitude;
    }

    /// <summary>World height of the sloped surface above <paramref name="x"/> (clamped to the slope's extent).</summary>
    public float SurfaceHeightAt(float x)
    {
        var r = WorldRect;
        float t = r.Width <= 0 ? 0 : Mathf.Clamp01((x - r.XMin) / r.Width);
        return r.YMin + r.Height * (WorldRisesToRight ? t : 1 - t);
    }

    public override bool OverlapPoint(Vector2 p)
    {
        var r = WorldRect;
        if (p.X < r.XMin || p.X > r.XMax || p.Y < r.YMin || p.Y > r.YMax) return false;
        float t = r.Width <= 0 ? 0 : (p.X - r.XMin) / r.Width;
        float surface = r.YMin + r.Height * (WorldRisesToRight ? t : 1 - t);
        return p.Y <= surface;
    }
}
