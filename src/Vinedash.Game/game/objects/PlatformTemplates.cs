using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Objects;

/// <summary>
/// Object templates of the platforms that move: three moving platforms (3 tiles wide, half a tile thick at the top
/// of their cell) that follow a <see cref="PathMovement"/> path, by default 4 units right and back, 3 up and back, or
/// 3 diagonally up-right and back (a path drawn in the map replaces it), and the falling platform (1 tile) that drops
/// once the player touches it. Characters ride them through their controllers; a <see cref="TriggerRelay"/> zone
/// on top tells the platform who stands on it.
/// </summary>
public static class PlatformTemplates
{
    public const string MOVING_HORIZONTAL = "MovingPlatformHorizontal";
    public const string MOVING_VERTICAL = "MovingPlatformVertical";
    public const string MOVING_ZIGZAG = "MovingPlatformZigzag";
    public const string FALLING = "FallingPlatform";

    public const float MovingSpeed = 2f;
    public const float EndDelay = 0.5f;
    // Slow enough that a rider's own fall keeps up with it and it sinks with the rider on it.
    public const float FallSpeed = 3f;
    /// <summary>Half a tile thick, flush with the top of the cell.</summary>
    public const float Thickness = 0.5f;
    /// <summary>Width of the moving platforms in tiles (the falling one is one tile).</summary>
    public const float MovingWidth = 3f;

    /// <summary>Where each moving platform's own path ends, from where it stands, when the map draws none.</summary>
    public static readonly Vector3 HorizontalPathEnd = new(4f, 0f, 0f), VerticalPathEnd = new(0f, 3f, 0f), ZigzagPathEnd = new(3f, 3f, 0f);

    public static Template MovingHorizontal() => Moving(MOVING_HORIZONTAL, HorizontalPathEnd);
    public static Template MovingVertical() => Moving(MOVING_VERTICAL, VerticalPathEnd);
    public static Template MovingZigzag() => Moving(MOVING_ZIGZAG, ZigzagPathEnd);

    private static Template Moving(string name, Vector3 end)
    {
        var sprite = TemplateArt.Sprite("moving_platform");
        return new Template(name, go =>
        {
            Solid(go, sprite, MovingWidth);
            var path = go.AddComponent<PathMovement>();
            path.Path = new List<Vector3> { Vector3.Zero, end };
            path.LoopPath = false;
            path.Speed = MovingSpeed;
            path.Delays = new List<float> { EndDelay, EndDelay };
        });
    }

    public static Template Falling()
    {
        var sprite = TemplateArt.Sprite("falling_platform");
        return new Template(FALLING, go =>
        {
            Solid(go, sprite, 1f);
            go.AddComponent<FallDown>().speedFall = FallSpeed;
            go.AddComponent<PlatformGravity>();
            go.AddComponent<UsedUpPlatform>();
        });
    }

    // A solid slab on "Platforms" flush with the top of its cell, its look, and the rider zone just above it.
    private static void Solid(GameObject go, Sprite sprite, float width)
    {
        go.Layer = ObjectTemplates.PLATFORMS_LAYER;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, Thickness);
        box.Offset = new Vector2(0f, 0.5f - Thickness / 2f);
        var art = new GameObject("Art");
        art.Transform.SetParent(go.Transform, worldPositionStays: false);
        art.Transform.LocalPosition = new Vector3(0f, 0.5f - Thickness / 2f, 0f);
        TemplateArt.Dress(art, sprite, TemplateArt.BLOCK_ORDER);
        TriggerRelay.Attach(go, new Vector2(0f, 0.6f), new Vector2(width - 0.1f, 0.3f));
    }
}
