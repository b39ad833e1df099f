namespace Vinedash.Engine;

/// <summary>An axis-aligned box collider. Its size and offset scale with the transform; rotation is ignored except for flips.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Size in local units (1 x 1 tile by default).</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; Invalidate(); }
    }

    protected override Rect ComputeWorldRect(Transform t) => WorldRectOfSize(t, _size);

    internal override bool IntersectRay(Vector2 o, Vector2 d, float maxDistance, out float distance, out Vector2 normal)
        => RayMath.RayBox(WorldRect, o, d, maxDistance, out distance, out normal);

    public override bool OverlapPoint(Vector2 p)
    {
        var r = WorldRect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }
}
