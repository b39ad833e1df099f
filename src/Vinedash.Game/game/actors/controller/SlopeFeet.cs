using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// A character's box rests on a slope by its uphill corner, so its bottom edge floats above the surface under its
/// middle, where the feet are drawn. This lowers the drawing (the object's sprite) onto the surface while the character
/// stands on a slope; the object and its colliders stay where the controller put them. Add it after the controller,
/// so it runs after the move of the frame.
/// </summary>
public sealed class SlopeFeet : Behaviour
{
    /// <summary>The largest drop drawn, in tiles (a box on a slope of the controller's limit floats less).</summary>
    public const float MaxDrop = 0.5f;

    private CharacterController2D _controller;
    private BoxCollider2D _box;
    private SpriteRenderer _renderer;

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController2D>();
        _box = GetComponent<BoxCollider2D>();
        _renderer = GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (_renderer is null) return;
        float gap = 0;
        if (_controller is not null && _box is not null && _box.Enabled && _controller.State.IsCollidingBelow
            && _controller.StandingOn is { } ground && ground.GetComponent<SlopeCollider2D>() is { } slope)
        {
            var rect = _box.WorldRect;
            gap = Mathf.Clamp(rect.YMin - slope.SurfaceHeightAt((rect.XMin + rect.XMax) / 2), 0f, MaxDrop);
        }
        var offset = new Vector2(0, -gap);
        if (_renderer.Offset != offset) _renderer.Offset = offset;
    }
}
