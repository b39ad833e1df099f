namespace Vinedash.Engine;

/// <summary>
/// 2D physics queries: ray casts against a layer mask, overlap tests, the layer-pair ignore switch for trigger contacts.
/// Trigger enter and exit calls are raised once per fixed step, exits first.
/// </summary>
public static class Physics2D
{
    private static PhysicsWorld World => EngineHost.Require().Physics;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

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

    /// <summary>The nearest collider on the ray within <paramref name="distance"/>, among the layers of <paramref name="layerMask"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, distance, layerMask);

    public static Collider2D OverlapBox(Vector2 center, Vector2 size, int layerMask = DefaultRaycastLayers)
        => World.OverlapBox(new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y), layerMask);

    public static Collider2D OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World.OverlapPoint(point, layerMask);

    /// <summary>Switches trigger contacts between two layers off (true) or back on (false).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
