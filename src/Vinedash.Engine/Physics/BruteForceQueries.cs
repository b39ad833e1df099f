namespace Vinedash.Engine;

/// <summary>
/// Reference queries that test every collider of the world: the grid's results must equal these.
/// Used by the engine's tests and the ray-cast benchmark; game code uses <see cref="Physics2D"/>.
/// </summary>
public static class BruteForceQueries
{
    /// <summary>Same contract as <see cref="Physics2D.Raycast"/>, by testing every collider of the running host.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var world = EngineHost.Require().Physics;
        var dir = direction.Normalized;
        if (dir.SqrMagnitude < 1e-12f) return default;
        float maxD = float.IsInfinity(distance) ? 1e7f : distance;
        RaycastHit2D best = default;
        float bestD = float.MaxValue;
        var all = world.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.IsTrigger && !world.QueriesHitTriggers) continue;
            if (!world.QueriesStartInColliders && c.OverlapPoint(origin)) continue;
            if (c.IntersectRay(origin, dir, maxD, out float d, out Vector2 n) && d < bestD)
            {
                bestD = d;
                best = new RaycastHit2D { Collider = c, Distance = d, Point = origin + dir * d, Normal = n };
            }
        }
        return best;
    }
}
