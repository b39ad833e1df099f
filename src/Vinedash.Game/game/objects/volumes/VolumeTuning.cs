using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>
/// The parameter sets of the physics volumes: water (its top row and its body) and low gravity. A controller inside a
/// volume reads every parameter from the volume's set (assets/tiles/README.md lists the figures they give).
/// </summary>
public static class VolumeTuning
{
    /// <summary>Share of the run speed left to a swimmer.</summary>
    public const float SwimRunShare = 0.55f;
    /// <summary>Gravity in water, units/s²: about a fifth of the air's, so a swimmer sinks slowly.</summary>
    public const float WaterGravity = -9f;
    /// <summary>Fastest sink in water, units/s (a fall into water is cut to it at once).</summary>
    public const float SinkSpeed = 2.5f;
    /// <summary>Upward speed of a stroke below the top row, units/s: about 1.7 tiles up per stroke.</summary>
    public const float StrokeSpeed = 5.5f;
    /// <summary>Upward speed of a stroke in the top row, units/s: it carries the swimmer out of the water high enough
    /// to land on a bank two tiles above the water line.</summary>
    public const float SurfaceStrokeSpeed = 16f;
    /// <summary>Shortest time between two strokes, seconds.</summary>
    public const float StrokeSeconds = 0.25f;

    /// <summary>Share of the air's gravity in a low-gravity volume.</summary>
    public const float LowGravityShare = 0.35f;
    /// <summary>Jump speed in low gravity, units/s: a jump about 4.9 tiles high that hangs about 1.5 s.</summary>
    public const float LowGravityJump = 12f;
    /// <summary>Fastest fall in low gravity, units/s.</summary>
    public const float LowGravityMaxFall = 9f;

    /// <summary>The water's parameters; <paramref name="surface"/> for its top row, where a stroke leaves the water.</summary>
    public static ControllerParameters2D Water(bool surface) => new()
    {
        Gravity = WaterGravity,
        FallGravityFactor = 1f,
        MaxFallSpeed = SinkSpeed,
        JumpRestrictions = ControllerParameters2D.JumpBehaviour.CanJumpAnywhere,
        JumpFrequency = StrokeSeconds,
        JumpMagnitude = surface ? SurfaceStrokeSpeed : StrokeSpeed,
        RunSpeedFactor = SwimRunShare,
    };

    /// <summary>Low gravity: the air's rules with a weaker pull and a softer jump.</summary>
    public static ControllerParameters2D LowGravity()
    {
        var air = PlayerTuning.Shipped;
        return new ControllerParameters2D
        {
            Gravity = air.Gravity * LowGravityShare,
            FallGravityFactor = air.FallGravityFactor,
            MaxFallSpeed = LowGravityMaxFall,
            JumpRestrictions = ControllerParameters2D.JumpBehaviour.CanJumpOnGround,
            JumpMagnitude = LowGravityJump,
            MaxVelocity = new Vector2(float.MaxValue, float.MaxValue),
        };
    }
}
