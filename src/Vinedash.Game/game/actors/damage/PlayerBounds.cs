/*
 * Compares the player's box with the level's limits each frame and, at an edge set to act, puts
 * the player back inside, killing it first if the edge says so. Start takes the limits from the
 * camera controller once; Update then tests top, bottom, right and left in turn. Each test hands
 * ApplyBoundsBehavior the position at which the box just touches that edge.
 */
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Keeps the player inside the level: what happens at each edge of the camera's box. The top, bottom and right
/// limits stay where the camera started; the left limit is the view's left edge as the camera scrolls.
/// </summary>
public class PlayerBounds : Behaviour
{
    /// <summary>
    /// Nothing is the default value, so an edge left unset is not checked.
    /// </summary>
    public enum BoundsBehavior
    {
        Nothing = 0,
        Constrain = 1,
        Kill = 2,
    }

    public BoundsBehavior Above;
    public BoundsBehavior Below;
    public BoundsBehavior Left;
    public BoundsBehavior Right;

    private Bounds _bounds;
    private Player _player;
    private BoxCollider2D _boxCollider;

    protected override void Start()
    {
        _player = GetComponent<Player>();
        _boxCollider = GetComponent<BoxCollider2D>();
        var camera = CameraController.Instance;
        if (camera is not null) _bounds = camera.CameraBounds;
    }

    protected override void Update()
    {
        if (_player is null || _boxCollider is null) return;
        if (_player.IsImmortal || _player.IsDead) return;
        var size = _bounds.Size;
        // Bounds stay zero when Start found no camera controller; without this the player would be
        // pulled to the origin.
        if (size.X == 0 && size.Y == 0) return;

        var scale = Transform.LocalScale;
        // The absolute value keeps the half width positive when a negative scale mirrors the
        // player.
        float halfWidth = _boxCollider.Size.X * MathF.Abs(scale.X) / 2;
        float halfHeight = _boxCollider.Size.Y * MathF.Abs(scale.Y) / 2;
        var min = _bounds.Min;
        var max = _bounds.Max;

        var p = Transform.Position;
        if (Above != BoundsBehavior.Nothing && p.Y + halfHeight > max.Y)
            ApplyBoundsBehavior(Above, new Vector2(p.X, max.Y - halfHeight));

        // Read again because the step before may have moved the player.
        p = Transform.Position;
        if (Below != BoundsBehavior.Nothing && p.Y - halfHeight < min.Y)
            ApplyBoundsBehavior(Below, new Vector2(p.X, min.Y + halfHeight));

        p = Transform.Position;
        if (Right != BoundsBehavior.Nothing && p.X + halfWidth > max.X)
            ApplyBoundsBehavior(Right, new Vector2(max.X - halfWidth, p.Y));

        p = Transform.Position;
        var camera = Camera.Main;
        if (Left != BoundsBehavior.Nothing && camera is not null)
        {
            // With the camera at 20 and a view 16 wide the edge is 12, so a player of half width
            // 0.4 stops at 12.4.
            float leftEdge = camera.Transform.Position.X - size.X / 2;
            if (p.X - halfWidth < leftEdge) ApplyBoundsBehavior(Left, new Vector2(leftEdge + halfWidth, p.Y));
        }
    }

    public void ApplyBoundsBehavior(BoundsBehavior behavior, Vector2 constrainedPosition)
    {
        if (behavior == BoundsBehavior.Kill) LevelManager.Instance?.KillPlayer();
        Transform.Position = new Vector3(constrainedPosition.X, constrainedPosition.Y, 0);
    }
}
