namespace Vinedash.Engine;

/// <summary>A 2D collider: the shape ray casts hit and trigger contacts are found for.</summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;
    private bool _isTrigger;
    internal int PhysicsId = -1;
    internal int BoundsVersion = -1;
    internal Rect CachedBounds;
    // Bookkeeping of the physics world's grid.
    internal PhysicsWorld Physics;
    internal int AllIndex = -1;
    internal bool NeedsRebin, MovedSinceStep, InLarge, Binned;
    // Kept in the flat store of shapes that have not moved; moved once since added; kept outside the grid.
    internal bool InFlatStore, Moving, InOverflow;
    internal Rect BinnedRect;
    internal int CellX0, CellY0, CellX1, CellY1;
    internal int QueryStamp;

    /// <summary>Offset of the shape's centre from the transform's position, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; Invalidate(); }
    }

    /// <summary>Triggers report contacts and let movers pass; non-triggers block character movement.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Invalidate(); }
    }

    /// <summary>World-space bounding box.</summary>
    public Bounds Bounds
    {
        get
        {
            var r = WorldRect;
            return new Bounds(new Vector3(r.Center.X, r.Center.Y, Transform.Position.Z), new Vector3(r.Width, r.Height, 0));
        }
    }

    /// <summary>World-space rectangle of the shape's bounding box.</summary>
    public Rect WorldRect
    {
        get
        {
            var t = Transform;
            if (t.Version != BoundsVersion || BoundsVersion < 0)
            {
                CachedBounds = ComputeWorldRect(t);
                BoundsVersion = t.Version;
            }
            return CachedBounds;
        }
    }

    /// <summary>Rectangle of the shape in world space from the transform's current placement.</summary>
    protected abstract Rect ComputeWorldRect(Transform t);

    /// <summary>World rectangle of a local box of <paramref name="size"/> centred on <see cref="Offset"/>, through the transform's scale, flips and rotation.</summary>
    protected Rect WorldRectOfSize(Transform t, Vector2 size)
    {
        var m = t.WorldMatrix;
        var c = m.TransformPoint(Offset);
        var ax = m.TransformVector(new Vector2(size.X * 0.5f, 0));
        var ay = m.TransformVector(new Vector2(0, size.Y * 0.5f));
        float hx = MathF.Abs(ax.X) + MathF.Abs(ay.X);
        float hy = MathF.Abs(ax.Y) + MathF.Abs(ay.Y);
        return new Rect(c.X - hx, c.Y - hy, hx * 2, hy * 2);
    }

    /// <summary>Intersects a ray with the shape: distance along the unit direction and the surface normal.</summary>
    internal abstract bool IntersectRay(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal);

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>True when the circle overlaps the shape (the shape's bounding box unless a shape refines it).</summary>
    public virtual bool OverlapCircle(Vector2 center, float radius)
    {
        var r = WorldRect;
        float dx = MathF.Max(0, MathF.Max(r.XMin - center.X, center.X - r.XMax));
        float dy = MathF.Max(0, MathF.Max(r.YMin - center.Y, center.Y - r.YMax));
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>Whether this collider overlaps another one's bounds.</summary>
    public bool IsTouching(Collider2D other) => other is not null && WorldRect.Overlaps(other.WorldRect);

    protected void Invalidate()
    {
        BoundsVersion = -1;
        Physics?.MarkMoved(this);
    }

    internal override void OnEnabledInternal() => GameObject.World.Host.Physics.Add(this);
    internal override void OnDisabledInternal() => GameObject.World.Host.Physics.Remove(this);
}
