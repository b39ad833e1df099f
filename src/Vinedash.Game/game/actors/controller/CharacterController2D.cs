using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Kinematic mover of the player and the walking enemies. It keeps its own velocity, applies gravity once per
/// frame (after every behaviour's frame call; <see cref="ControllerParameters2D.FallGravityFactor"/> times as strong
/// while not rising) and moves its object as far as short ray casts against
/// <see cref="PlatformMask"/> allow: eight rays sideways, four up or down, one under the centre to follow
/// slopes down and twelve more to push the box out of walls it has sunk into. It climbs slopes up to
/// <see cref="ControllerParameters2D.SlopeLimit"/>, rides along with whatever it stands on, and tells that object
/// with the messages "ControllerEnter2D", "ControllerStay2D" and "ControllerExit2D".
/// Other components steer it only through the force operations and <see cref="Jump"/>.
/// Needs a <see cref="BoxCollider2D"/> on the same object.
/// </summary>
public class CharacterController2D : Behaviour
{
    /// <summary>Rays start this far inside the collider's edge; hit distances are shortened by it.</summary>
    public const float skinWidth = 0.02f;
    public const int totalHorizontalRays = 8;
    public const int totalVerticalRays = 4;
    /// <summary>tan 75°: how far below the centre a slope going down is still followed, per unit of half width.</summary>
    public static readonly float slopeLimitTangent = MathF.Tan(75f * Mathf.Deg2Rad);

    private const float WallTouchDistance = skinWidth + 0.0001f;

    /// <summary>Layers that block movement.</summary>
    public LayerMask PlatformMask;
    public ControllerParameters2D DefaultParameters = new();
    /// <summary>Jumps that may be chained before landing in the jump-anywhere mode.</summary>
    public int maxJumpTime = 2;

    private Vector2 velocity;
    private Vector3 localScale;
    private BoxCollider2D boxCollider;
    private ControllerParameters2D overrideParameters;
    private Vector3 raycastTopLeft, raycastBottomRight, raycastBottomLeft;
    private float jumpIn;
    private GameObject lastStandingOn;
    private Vector3 activeGlobalPlatformPoint, activeLocalPlatformPoint;
    private float verticalDistanceBetweenRays, horizontalDistanceBetweenRays;
    private int jumpCount;
    private bool _missingColliderReported;
    // The physics volumes and flows the character is inside, in the order it entered them. Volumes of one pool
    // touch each other, so a character crossing from one into the next is in both for a moment: the one entered
    // last applies, and leaving it returns to the one still around the character.
    private readonly List<ControllerPhysicsVolume2D> _volumes = new(4);
    private readonly List<ControllerFlow2D> _flows = new(4);
    // Volumes and flows removed from the level (a rebuilt map) end their contact without a component to look up.
    private static readonly Predicate<ControllerPhysicsVolume2D> GoneVolume = v => v == null;
    private static readonly Predicate<ControllerFlow2D> GoneFlow = f => f == null;

    public ControllerState2D State { get; private set; } = new();

    /// <summary>When false, moves go straight through everything (the player's death).</summary>
    public bool HandleCollisions { get; set; } = true;

    /// <summary>The object under the character found by this move's downward rays (the highest one).</summary>
    public GameObject StandingOn { get; private set; }

    /// <summary>How fast the object stood on carried the character during the last move.</summary>
    public Vector3 PlatformVelocity { get; private set; }

    /// <summary>The controller's own velocity in units/s: after each move, the distance actually travelled over the frame time.</summary>
    public Vector2 Velocity => velocity;

    /// <summary>The physics volume's parameters while inside one, otherwise <see cref="DefaultParameters"/>.</summary>
    public ControllerParameters2D Parameters => overrideParameters ?? DefaultParameters;

    /// <summary>Jumps chained since the last landing.</summary>
    public int JumpCount => jumpCount;

    /// <summary>The physics volume whose parameters apply now, or null outside every volume.</summary>
    public ControllerPhysicsVolume2D Volume => _volumes.Count > 0 ? _volumes[^1] : null;

    /// <summary>How fast the medium around the character moves it (the flows it is inside, while in a physics
    /// volume), in units/s; zero elsewhere.</summary>
    public Vector2 Flow
    {
        get
        {
            if (overrideParameters is null || _flows.Count == 0) return Vector2.Zero;
            var sum = Vector2.Zero;
            foreach (var flow in _flows)
                if (flow != null && flow.Enabled) sum += flow.Velocity;
            return sum;
        }
    }

    public bool CanJump
    {
        get
        {
            switch (Parameters.JumpRestrictions)
            {
                case ControllerParameters2D.JumpBehaviour.CanJumpAnywhere:
                    return jumpIn <= 0 && jumpCount < maxJumpTime;
                case ControllerParameters2D.JumpBehaviour.CanJumpOnGround:
                    return State.IsGrounded;
                default:
                    return false;
            }
        }
    }

    /// <summary>Collider offset scaled by the object's current scale.</summary>
    public Vector3 ColliderCenter
    {
        get
        {
            var s = Transform.LocalScale;
            var c = Collider;
            return c is null ? Vector3.Zero : new Vector3(s.X * c.Offset.X, s.Y * c.Offset.Y, 0);
        }
    }

    public Vector3 ColliderPosition => Transform.Position + ColliderCenter;

    /// <summary>Collider size scaled by the object's current scale.</summary>
    public Vector3 ColliderSize
    {
        get
        {
            var s = Transform.LocalScale;
            var c = Collider;
            return c is null ? Vector3.Zero : new Vector3(s.X * c.Size.X, s.Y * c.Size.Y, 0);
        }
    }

    /// <summary>Middle of the collider's bottom edge: where landing and jump dust appear.</summary>
    public Vector3 BottomPosition
    {
        get
        {
            var p = ColliderPosition;
            return new Vector3(p.X, p.Y - ColliderSize.Y / 2, p.Z);
        }
    }

    private BoxCollider2D Collider => boxCollider ??= GetComponent<BoxCollider2D>();

    protected override void Awake()
    {
        HandleCollisions = true;
        State ??= new ControllerState2D();
        localScale = Transform.LocalScale;
        boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider is not null) ComputeRaySpacing();
    }

    private void ComputeRaySpacing()
    {
        var size = boxCollider.Size;
        horizontalDistanceBetweenRays = (size.X * MathF.Abs(localScale.X) - 2 * skinWidth) / (totalVerticalRays - 1);
        verticalDistanceBetweenRays = (size.Y * MathF.Abs(localScale.Y) - 2 * skinWidth) / (totalHorizontalRays - 1);
    }

    public virtual void AddHorizontalForce(float x) => velocity.X += x;
    public virtual void AddVerticalForce(float y) => velocity.Y += y;
    public void SetHorizontalForce(float x) => velocity.X = x;
    public void SetVerticalForce(float y) => velocity.Y = y;
    public void AddForce(Vector2 force) => velocity += force;
    public void SetForce(Vector2 force) => velocity = force;

    /// <summary>Jumps straight up with the jump magnitude (the horizontal velocity is zeroed). Callers check <see cref="CanJump"/>.</summary>
    public void Jump() => Jump(playCue: true);

    /// <summary>The jump, with the jump's sound cue only when <paramref name="playCue"/> (a swimming stroke plays its own).</summary>
    public void Jump(bool playCue)
    {
        if (playCue) AudioManager.Instance?.PlayCharacterJump();
        velocity = new Vector2(0, Parameters.JumpMagnitude);
        jumpIn = Parameters.JumpFrequency;
        jumpCount++;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        jumpIn -= dt;
        var parameters = Parameters;
        float gravity = velocity.Y > 0 ? parameters.Gravity : parameters.Gravity * parameters.FallGravityFactor;
        velocity.Y += gravity * dt;
        if (velocity.Y < -parameters.MaxFallSpeed) velocity.Y = -parameters.MaxFallSpeed;
        var flow = Flow;
        if (flow == Vector2.Zero)
        {
            Move(velocity * dt);
            return;
        }
        Move((velocity + flow) * dt);
        // The move carried the flow; the character's own velocity is what is left. A side the move was stopped at
        // keeps no speed of its own.
        velocity -= flow;
        if (State.IsCollidingLeft || State.IsCollidingRight) velocity.X = 0;
        if ((State.IsCollidingBelow && velocity.Y < 0) || (State.IsCollidingAbove && velocity.Y > 0)) velocity.Y = 0;
    }

    /// <summary>Moves by <paramref name="deltaMovement"/> (world units) as far as the level allows and updates
    /// <see cref="State"/>, <see cref="Velocity"/> and what is stood on.</summary>
    public void Move(Vector2 deltaMovement)
    {
        if (boxCollider is null)
        {
            boxCollider = GetComponent<BoxCollider2D>();
            if (boxCollider is null)
            {
                if (!_missingColliderReported) Debug.LogError($"CharacterController2D on '{Name}' needs a BoxCollider2D");
                _missingColliderReported = true;
                return;
            }
            ComputeRaySpacing();
        }

        float dt = Time.DeltaTime;
        bool wasGrounded = State.IsCollidingBelow;
        State.Reset();

        if (HandleCollisions)
        {
            HandleMovingPlatforms(dt);
            CalculateRaysOrigins();
            if (wasGrounded && deltaMovement.Y < 0) HandleVerticalSlope(ref deltaMovement);
            if (MathF.Abs(deltaMovement.X) > 0.001f) MoveHorizontally(ref deltaMovement);
            MoveVertically(ref deltaMovement);
            CorrectHorizontalPlacement(ref deltaMovement, true);
            CorrectHorizontalPlacement(ref deltaMovement, false);
        }

        Transform.Translate(new Vector3(deltaMovement.X, deltaMovement.Y, 0));

        if (dt > 0) velocity = deltaMovement / dt;
        var max = Parameters.MaxVelocity;
        velocity.X = MathF.Min(velocity.X, max.X);
        velocity.Y = MathF.Min(velocity.Y, max.Y);
        if (State.IsMovingDownSlope) velocity.Y = 0;
        // Resting on the ground is no vertical speed. The skin correction may lift the box by a rounding error (on
        // tile tops at half coordinates about +1e-6 units/s), which must not read as rising. Walking up a slope
        // does rise.
        if (State.IsCollidingBelow && !State.IsMovingUpSlope && velocity.Y > 0) velocity.Y = 0;

        if (StandingOn != null)
        {
            activeGlobalPlatformPoint = Transform.Position;
            activeLocalPlatformPoint = StandingOn.Transform.InverseTransformPoint(activeGlobalPlatformPoint);
            if (!ReferenceEquals(StandingOn, lastStandingOn))
            {
                if (lastStandingOn != null) lastStandingOn.SendMessage("ControllerExit2D", this);
                StandingOn.SendMessage("ControllerEnter2D", this);
                lastStandingOn = StandingOn;
            }
            else StandingOn.SendMessage("ControllerStay2D", this);
        }
        else if (lastStandingOn is not null)
        {
            if (lastStandingOn != null) lastStandingOn.SendMessage("ControllerExit2D", this);
            lastStandingOn = null;
        }
    }

    private void HandleMovingPlatforms(float dt)
    {
        if (StandingOn != null)
        {
            var newGlobal = StandingOn.Transform.TransformPoint(activeLocalPlatformPoint);
            var moveDistance = newGlobal - activeGlobalPlatformPoint;
            if (moveDistance != Vector3.Zero) Transform.Translate(moveDistance);
            PlatformVelocity = dt > 0 ? moveDistance / dt : Vector3.Zero;
        }
        else PlatformVelocity = Vector3.Zero;
        StandingOn = null;
    }

    private void CalculateRaysOrigins()
    {
        var size = boxCollider.Size;
        var offset = boxCollider.Offset;
        float halfX = size.X * MathF.Abs(localScale.X) / 2, halfY = size.Y * MathF.Abs(localScale.Y) / 2;
        float cx = offset.X * localScale.X, cy = offset.Y * localScale.Y;
        var p = Transform.Position;
        raycastTopLeft = new Vector3(p.X + cx - halfX + skinWidth, p.Y + cy + halfY - skinWidth, p.Z);
        raycastBottomRight = new Vector3(p.X + cx + halfX - skinWidth, p.Y + cy - halfY + skinWidth, p.Z);
        raycastBottomLeft = new Vector3(p.X + cx - halfX + skinWidth, p.Y + cy - halfY + skinWidth, p.Z);
    }

    private void HandleVerticalSlope(ref Vector2 delta)
    {
        float centreX = (raycastBottomLeft.X + raycastBottomRight.X) / 2;
        var origin = new Vector2(centreX, raycastBottomLeft.Y);
        float length = slopeLimitTangent * (raycastBottomRight.X - centreX);
        var hit = Physics2D.Raycast(origin, Vector2.Down, length, PlatformMask);
        if (!hit) return;
        if (Mathf.Sign(hit.Normal.X) != Mathf.Sign(delta.X)) return;
        float angle = Vector2.Angle(hit.Normal, Vector2.Up);
        if (MathF.Abs(angle) < 0.0001f) return;
        State.IsMovingDownSlope = true;
        State.SlopeAngle = angle;
        delta.Y = hit.Point.Y - origin.Y;
    }

    private void MoveHorizontally(ref Vector2 delta)
    {
        bool isGoingRight = delta.X > 0;
        float length = MathF.Abs(delta.X) + skinWidth;
        var direction = isGoingRight ? Vector2.Right : Vector2.Left;
        var origin = isGoingRight ? raycastBottomRight : raycastBottomLeft;

        for (int i = 0; i < totalHorizontalRays; i++)
        {
            var rayOrigin = new Vector2(origin.X, origin.Y + i * verticalDistanceBetweenRays);
            var hit = Physics2D.Raycast(rayOrigin, direction, length, PlatformMask);
            if (!hit) continue;

            if (i == 0 && HandleHorizontalSlope(ref delta, Vector2.Angle(hit.Normal, Vector2.Up), isGoingRight))
            {
                if (State.IsMovingUpSlope) StandingOn = hit.Collider.GameObject;
                break;
            }

            delta.X = hit.Point.X - rayOrigin.X;
            length = MathF.Abs(delta.X);
            if (isGoingRight)
            {
                delta.X -= skinWidth;
                State.IsCollidingRight = true;
            }
            else
            {
                delta.X += skinWidth;
                State.IsCollidingLeft = true;
            }
            if (length < WallTouchDistance) break;
        }
    }

    private bool HandleHorizontalSlope(ref Vector2 delta, float angle, bool isGoingRight)
    {
        if (Mathf.RoundToInt(angle) == 90) return false;
        if (angle > Parameters.SlopeLimit)
        {
            delta.X = 0;
            return true;
        }
        float tangent = MathF.Tan(angle * Mathf.Deg2Rad);
        // Rising faster than the slope (a jump taking off from it) clears the surface by itself: the move stays.
        if (delta.Y > 0.7f || delta.Y > tangent * MathF.Abs(delta.X)) return true;
        // The whole horizontal move is kept: the climb turns it along the surface instead of stopping it at the
        // surface. Taking the skin width off here as well would shorten every move uphill, and since the move
        // becomes the velocity the next frame accelerates from, a walker would crawl up at a fraction of its speed.
        delta.Y = MathF.Abs(tangent * delta.X);
        State.IsMovingUpSlope = true;
        State.IsCollidingBelow = true;
        // Walking up a slope is standing on it: the character may jump and keeps its ground acceleration.
        State.IsGrounded = true;
        jumpCount = 0;
        return true;
    }

    private void MoveVertically(ref Vector2 delta)
    {
        bool goingUp = delta.Y > 0;
        float length = MathF.Abs(delta.Y) + skinWidth;
        var direction = goingUp ? Vector2.Up : Vector2.Down;
        var origin = goingUp ? raycastTopLeft : raycastBottomLeft;
        origin.X += delta.X;
        float standingOnDistance = float.MaxValue;

        for (int i = 0; i < totalVerticalRays; i++)
        {
            var rayOrigin = new Vector2(origin.X + i * horizontalDistanceBetweenRays, origin.Y);
            var hit = Physics2D.Raycast(rayOrigin, direction, length, PlatformMask);
            if (!hit) continue;

            if (!goingUp)
            {
                float d = Transform.Position.Y - hit.Point.Y;
                if (d < standingOnDistance)
                {
                    standingOnDistance = d;
                    StandingOn = hit.Collider.GameObject;
                }
            }

            delta.Y = hit.Point.Y - rayOrigin.Y;
            length = MathF.Abs(delta.Y);
            if (goingUp)
            {
                delta.Y -= skinWidth;
                State.IsCollidingAbove = true;
            }
            else
            {
                delta.Y += skinWidth;
                State.IsCollidingBelow = true;
                State.IsGrounded = true;
                jumpCount = 0;
                if (delta.Y > 0.0001f) State.IsMovingDownSlope = true;
            }
            if (length < WallTouchDistance) break;
        }
    }

    private void CorrectHorizontalPlacement(ref Vector2 delta, bool isRight)
    {
        float halfWidth = boxCollider.Size.X * localScale.X / 2;
        Vector2 origin;
        Vector2 direction;
        if (isRight)
        {
            origin = new Vector2(raycastBottomRight.X - (halfWidth - skinWidth), raycastBottomRight.Y);
            direction = Vector2.Right;
        }
        else
        {
            origin = new Vector2(raycastBottomLeft.X + (halfWidth + skinWidth), raycastBottomLeft.Y);
            direction = Vector2.Left;
        }

        float offset = 0;
        float x = Transform.Position.X;
        for (int i = 1; i < totalHorizontalRays - 1; i++)
        {
            var rayOrigin = new Vector2(origin.X + delta.X, origin.Y + delta.Y + i * verticalDistanceBetweenRays);
            var hit = Physics2D.Raycast(rayOrigin, direction, halfWidth, PlatformMask);
            if (!hit) continue;
            offset = isRight ? hit.Point.X - x - halfWidth : halfWidth - (x - hit.Point.X);
        }
        delta.X += offset * 0.3f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var flow = other.GetComponent<ControllerFlow2D>();
        if (flow is not null && !_flows.Contains(flow)) _flows.Add(flow);
        var volume = other.GetComponent<ControllerPhysicsVolume2D>();
        if (volume is null) return;
        _volumes.Remove(volume);
        _volumes.Add(volume);
        overrideParameters = volume.Parameters;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var flow = other.GetComponent<ControllerFlow2D>();
        if (flow is not null) _flows.Remove(flow);
        if (_flows.Count > 0) _flows.RemoveAll(GoneFlow);
        var volume = other.GetComponent<ControllerPhysicsVolume2D>();
        if (volume is not null) _volumes.Remove(volume);
        else if (_volumes.Count == 0 || _volumes.RemoveAll(GoneVolume) == 0) return;
        overrideParameters = _volumes.Count > 0 ? _volumes[^1].Parameters : null;
    }
}
