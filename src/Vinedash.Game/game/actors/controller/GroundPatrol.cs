using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The walking rules shared by everything that patrols the ground on a character controller (walkers, the mushroom):
/// turn at a wall in the walking direction, and, when asked, at the edge of a hole ahead.
/// </summary>
public static class GroundPatrol
{
    /// <summary>True when the controller touched a wall on the side it walks towards.</summary>
    public static bool FacesWall(CharacterController2D controller, Vector2 direction)
    {
        var state = controller.State;
        return (direction.X < 0 && state.IsCollidingLeft) || (direction.X > 0 && state.IsCollidingRight);
    }

    /// <summary>True when a ray cast down just ahead of the collider's front edge finds no platform.</summary>
    public static bool SeesHole(Transform transform, BoxCollider2D box, Vector2 direction, Vector2 detectionOffset, float rayLength, int platformMask)
    {
        var p = transform.Position;
        float halfWidth = box != null ? MathF.Abs(box.WorldRect.Width) / 2f : 0f;
        var origin = new Vector2(
            p.X + direction.X * (detectionOffset.X + halfWidth),
            p.Y + detectionOffset.Y - transform.LocalScale.Y / 2f);
        return !Physics2D.Raycast(origin, Vector2.Down, rayLength, platformMask);
    }

    /// <summary>Reverses the walking direction and mirrors the look.</summary>
    public static Vector2 Turn(Transform transform, Vector2 direction)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        return -direction;
    }
}
