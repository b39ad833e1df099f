using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>Tuning of a character controller: speed limit, slope limit, gravity and the jump rules.
/// One set per controller (its defaults) and one per physics volume.</summary>
[Serializable]
public class ControllerParameters2D
{
    /// <summary>When a jump is allowed.</summary>
    public enum JumpBehaviour
    {
        CanJumpOnGround = 0,
        CanJumpAnywhere = 1,
        CannotJump = 2,
    }

    /// <summary>Upper limit of each velocity component after every move (negative components are not limited).</summary>
    public Vector2 MaxVelocity = new(float.MaxValue, float.MaxValue);

    /// <summary>Steepest slope, in degrees, that can be walked up.</summary>
    public float SlopeLimit = 30f;

    /// <summary>Added to the vertical velocity every frame, in units/s².</summary>
    public float Gravity = -25f;

    /// <summary>Gravity is this many times stronger while the character is not rising (falling, or about to), so a
    /// jump comes down faster than it went up; 1 gives one symmetric arc.</summary>
    public float FallGravityFactor = 1f;

    public JumpBehaviour JumpRestrictions = JumpBehaviour.CanJumpOnGround;

    /// <summary>Minimum seconds between jumps in <see cref="JumpBehaviour.CanJumpAnywhere"/> mode.</summary>
    public float JumpFrequency = 0.25f;

    /// <summary>Vertical velocity a jump gives, in units/s.</summary>
    public float JumpMagnitude = 12f;

    /// <summary>Share of its own top speed a character that steers itself (the player) runs at: below 1 in water.</summary>
    public float RunSpeedFactor = 1f;

    /// <summary>Fastest fall, in units/s: a faster downward velocity is cut to it before the move (the slow sink of
    /// water). The default leaves falls unlimited.</summary>
    public float MaxFallSpeed = float.MaxValue;
}
