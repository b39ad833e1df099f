namespace Vinedash.Game.Actors;

/// <summary>
/// The player template's tuning: run speed and accelerations, the jump (magnitude, gravity and the stronger gravity
/// of the fall), the jump comforts (coyote time, jump buffer, jump cut) and the hit points. <see cref="Shipped"/> is
/// what the game plays with; <see cref="ConstructionDefaults"/> leaves every component at the values it has on
/// construction (no comforts), which is what tests of the bare rules use. The reach these values give is written
/// down, as level design rules, in assets/levels/README.md, measured by the movement figures tests.
/// </summary>
public sealed class PlayerTuning
{
    public float MaxSpeed = 8f;
    public float SpeedAccelerationOnGround = 10f;
    public float SpeedAccelerationInAir = 5f;
    public float JumpMagnitude = 12f;
    public float Gravity = -25f;
    /// <summary>How many times <see cref="Gravity"/> pulls while not rising (1: the fall mirrors the rise).</summary>
    public float FallGravityFactor = 1f;
    public int MaxHealth = 100;
    /// <summary>Jumps that may be chained before landing where jumping is allowed anywhere (strokes in water).</summary>
    public int MaxChainedJumps = 2;
    /// <summary>Seconds after leaving the ground in which a jump is still allowed (0: only while grounded).</summary>
    public float CoyoteTime;
    /// <summary>Seconds before landing in which a jump press is kept and carried out on landing (0: dropped).</summary>
    public float JumpBufferTime;
    /// <summary>Share of the upward speed taken away when jump is released during the rise (0: the arc never changes).</summary>
    public float JumpCutFactor;

    /// <summary>Every value as the components have it on construction.</summary>
    public static PlayerTuning ConstructionDefaults => new();

    /// <summary>The game's own player: 95 % of the run speed 9 frames after starting from rest; a jump about
    /// 4.2 tiles high and 0.83 s long that comes down faster than it goes up (27 frames up, 23 down), full running
    /// speed back about 0.12 s after take-off, a running jump covering a little over 8 tiles, one enemy contact
    /// costing the small form.</summary>
    public static PlayerTuning Shipped => new()
    {
        MaxSpeed = 10.5f,
        SpeedAccelerationOnGround = 18f,
        SpeedAccelerationInAir = 25f,
        JumpMagnitude = 19.2f,
        Gravity = -42f,
        FallGravityFactor = 1.4f,
        MaxHealth = 100,
        // A swimmer strokes as often as it likes.
        MaxChainedJumps = int.MaxValue,
        CoyoteTime = 0.1f,
        JumpBufferTime = 0.1f,
        JumpCutFactor = 0.5f,
    };

    /// <summary>Writes the values into a player and its controller.</summary>
    public void ApplyTo(Player player, CharacterController2D controller)
    {
        if (player is not null)
        {
            player.MaxSpeed = MaxSpeed;
            player.SpeedAccelerationOnGround = SpeedAccelerationOnGround;
            player.SpeedAccelerationInAir = SpeedAccelerationInAir;
            player.MaxHealth = MaxHealth;
            player.CoyoteTime = CoyoteTime;
            player.JumpBufferTime = JumpBufferTime;
            player.JumpCutFactor = JumpCutFactor;
        }
        if (controller is not null)
        {
            controller.DefaultParameters.JumpMagnitude = JumpMagnitude;
            controller.DefaultParameters.Gravity = Gravity;
            controller.DefaultParameters.FallGravityFactor = FallGravityFactor;
            controller.maxJumpTime = MaxChainedJumps;
        }
    }
}
