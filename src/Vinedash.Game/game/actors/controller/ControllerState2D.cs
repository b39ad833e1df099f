using System.Globalization;

namespace Vinedash.Game.Actors;

/// <summary>What the last move of a character controller collided with.</summary>
public class ControllerState2D
{
    public bool IsCollidingRight { get; set; }
    public bool IsCollidingLeft { get; set; }
    public bool IsCollidingAbove { get; set; }
    public bool IsCollidingBelow { get; set; }
    public bool IsGrounded { get; set; }
    public bool IsMovingDownSlope { get; set; }
    public bool IsMovingUpSlope { get; set; }
    /// <summary>Angle in degrees of the slope followed downwards.</summary>
    public float SlopeAngle { get; set; }
    /// <summary>Not written by the controller: the player marks each landing with it.</summary>
    public bool JustGotGrounded { get; set; }

    /// <summary>True when any side collided.</summary>
    public bool HasCollisions => IsCollidingRight || IsCollidingLeft || IsCollidingAbove || IsCollidingBelow;

    /// <summary>Clears the collision flags and the slope angle before a move; <see cref="IsMovingUpSlope"/>
    /// and <see cref="JustGotGrounded"/> keep their values.</summary>
    public void Reset()
    {
        IsCollidingRight = IsCollidingLeft = IsCollidingAbove = IsCollidingBelow = false;
        IsGrounded = false;
        IsMovingDownSlope = false;
        SlopeAngle = 0;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "(Controller: r:{0}, l:{1}, a:{2}, b:{3}, down-slope:{4}, up-slope:{5}, angle:{6})",
        IsCollidingRight, IsCollidingLeft, IsCollidingAbove, IsCollidingBelow, IsMovingDownSlope, IsMovingUpSlope, SlopeAngle);
}
