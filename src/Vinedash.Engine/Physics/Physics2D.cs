namespace Vinedash.Engine;

/// <summary>
/// 2D physics queries: ray casts against a layer mask, overlap tests, the layer-pair ignore switch for trigger contacts.
/// Colliders live in a grid of tile-sized cells, so a query costs what its neighbourhood holds, not what the level holds.
/// Trigger enter and exit calls are raised once per fixed step, exits first.
/// </summary>
public static class Physics2D
{
    private static PhysicsWorld World => EngineHost.Require().Physics;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Whether a ray starting inside a collider hits it (at distance 0). True by default.</summary>
    public static bool QueriesStartInColliders
    {
        get => World.QueriesStartInColliders;
        set => World.QueriesStartInColliders = value;
    }

    /// <summary>Whether ray casts and overlap tests report trigger colliders. True by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>The nearest collider on the ray within <paramref name="distance"/>, among the layers of <paramref name="layerMask"/>.
    /// A ray starting inside a collider hits it at distance 0 (unless <see cref="QueriesStartInColliders"/> is false).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, distance, layerMask);

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Magnitude;
        return len <= 0 ? World.Raycast(start, Vector2.Right, 0, layerMask) : World.Raycast(start, d, len, layerMask);
    }

    /// <summary>A collider whose bounds overlap the box, or null.</summary>
    public static Collider2D OverlapBox(Vector2 center, Vector2 size, int layerMask = DefaultRaycastLayers)
        => World.OverlapBox(BoxRect(center, size), layerMask);

    /// <summary>Every collider whose bounds overlap the box.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        World.OverlapBoxAll(BoxRect(center, size), layerMask, list);
        return list.ToArray();
    }

    /// <summary>Adds every collider whose bounds overlap the box to <paramref name="results"/> (no allocation); returns how many were added.</summary>
    public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        int before = results.Count;
        World.OverlapBoxAll(BoxRect(center, size), layerMask, results);
        return results.Count - before;
    }

    /// <summary>A collider overlapping the circle, or null (slopes are tested against their triangle, boxes exactly).</summary>
    public static Collider2D OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
        => World.OverlapCircle(center, radius, layerMask);

    /// <summary>Every collider overlapping the circle.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        World.OverlapCircleAll(center, radius, layerMask, list);
        return list.ToArray();
    }

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World.OverlapPoint(point, layerMask);

    /// <summary>Switches trigger contacts between two layers off (true) or back on (false). Takes effect at the next fixed step:
    /// contacts now ignored exit, overlapping pairs no longer ignored enter.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Whether two colliders touched (as trigger contacts) at the last fixed step.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => World.InContact(a, b);

    /// <summary>Number of colliders in the world.</summary>
    public static int ColliderCount => World.ColliderCount;

    /// <summary>The shape of the collider grid now: its area, the colliders kept outside it, the shapes in its flat store.</summary>
    public static PhysicsGridInfo GridInfo
    {
        get
        {
            var w = World;
            w.Sync();
            return new PhysicsGridInfo(w.GridRect, w.OverflowCount, w.StaticEntryCount);
        }
    }

    private static Rect BoxRect(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
}

/// <summary>A snapshot of the collider grid (for diagnostics and tests).</summary>
/// <param name="Area">The rectangle the grid covers, in world units.</param>
/// <param name="OverflowColliders">Colliders kept outside the grid, wholly or in part.</param>
/// <param name="FlatEntries">Shape copies of colliders that have not moved since they were added, one per covered cell.</param>
public readonly record struct PhysicsGridInfo(Rect Area, int OverflowColliders, int FlatEntries);
