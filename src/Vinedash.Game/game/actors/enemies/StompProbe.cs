using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Finds a character landing on an enemy from above: a fan of short rays straight up from the top edge of the
/// enemy's box collider. Shared by the stompable enemies; allocation free.
/// </summary>
public static class StompProbe
{
    /// <summary>How far above the enemy's top a stomper is looked for.</summary>
    public const float RayLength = 0.5f;

    /// <summary>
    /// The controller of the character stomping the enemy, or null. Casts <paramref name="numberOfRays"/> rays
    /// upward from the top of <paramref name="box"/>, spread evenly from its left to its right edge, and takes the
    /// first one that hits something in <paramref name="playerMask"/>. That collider stomps only when its bottom is
    /// not below the enemy's top and it carries a controller that is falling.
    /// </summary>
    public static CharacterController2D FindStomper(BoxCollider2D box, int numberOfRays, int playerMask)
    {
        // A dead enemy's collider is switched off: it no longer bounces anyone.
        if (box == null || !box.Enabled || numberOfRays <= 0) return null;
        var rect = box.WorldRect;
        float minX = rect.XMin, width = rect.XMax - rect.XMin, top = rect.YMax;
        RaycastHit2D hit = default;
        bool found = false;
        for (int i = 0; i < numberOfRays; i++)
        {
            // A single ray goes up from the left edge (0 / 0 clamps to 0 there).
            float t = numberOfRays > 1 ? Mathf.Clamp01(i / (float)(numberOfRays - 1)) : 0f;
            hit = Physics2D.Raycast(new Vector2(minX + width * t, top), Vector2.Up, RayLength, playerMask);
            if (hit)
            {
                found = true;
                break;
            }
        }
        if (!found) return null;
        // The character must be above the enemy, not beside or inside it.
        if (top > hit.Collider.WorldRect.YMin) return null;
        var controller = hit.Collider.GetComponent<CharacterController2D>();
        if (controller == null || controller.Velocity.Y >= 0) return null;
        return controller;
    }

    /// <summary>Bounces a stomper up, whatever its fall speed was: the player at <paramref name="speed"/>, or at
    /// <paramref name="heldSpeed"/> while it holds the jump button (<see cref="Player.BounceOffEnemy"/>); any other
    /// character at <paramref name="speed"/>.</summary>
    public static void Bounce(CharacterController2D stomper, float speed, float heldSpeed)
    {
        var player = stomper.GetComponent<Player>();
        if (player != null) player.BounceOffEnemy(speed, heldSpeed);
        else stomper.SetVerticalForce(speed);
    }
}
