using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>
/// The walking mushroom: it walks through its character controller, turning at walls (and at ledges with
/// <see cref="AvoidFalling"/>), and gives the player who touches it the big form (or a life in the fire form).
/// </summary>
public class Mushroom : Behaviour
{
    public const string SPEED_PARAMETER = "Speed";

    public float Speed;
    public bool GoesRightInitially = true;
    public bool AvoidFalling;
    public Vector3 HoleDetectionOffset;
    public float HoleDetectionRaycastLength = 1f;

    public Vector2 _direction;

    protected CharacterController2D _controller;
    protected Animator _animator;
    private BoxCollider2D _boxCollider;
    private float _settleUntil;
    private const float SettleSeconds = 0.25f;

    private static int _platformsMask = -1;
    private static int PlatformsMask => _platformsMask >= 0 ? _platformsMask : _platformsMask = LayerMask.GetMask("Platforms");

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController2D>();
        _boxCollider = GetComponent<BoxCollider2D>();
        _direction = GoesRightInitially ? new Vector2(1, 0) : new Vector2(-1, 0);
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_controller == null) return;
        // While it rises out of its block (collider off) it neither walks nor falls: the walls it overlaps inside
        // the block would turn it round before it ever left.
        if (_boxCollider != null && !_boxCollider.Enabled)
        {
            _controller.Enabled = false;
            return;
        }
        if (!_controller.Enabled)
        {
            _controller.Enabled = true;
            _controller.SetForce(Vector2.Zero);
            _controller.SetHorizontalForce(Speed * _direction.X);
            _settleUntil = Time.CurrentTime + SettleSeconds;
            return;
        }
        _controller.SetHorizontalForce(Speed * _direction.X);
        // Just out of its block, which may still be bouncing under it, it counts no walls until it stands free.
        if (_settleUntil > 0)
        {
            var state = _controller.State;
            if (Time.CurrentTime >= _settleUntil - Time.WaitTolerance || (state.IsGrounded && !state.IsCollidingLeft && !state.IsCollidingRight)) _settleUntil = 0;
        }
        if (_settleUntil <= 0) CheckForWalls();
        if (AvoidFalling) CheckForHoles();
        if (_animator != null) UpdateAnimator();
    }

    protected virtual void UpdateAnimator()
    {
        if (_animator.HasParameter(SPEED_PARAMETER, AnimatorControllerParameterType.Float))
            _animator.SetFloat(SPEED_PARAMETER, MathF.Abs(_controller.Velocity.X));
    }

    protected virtual void CheckForWalls()
    {
        if (GroundPatrol.FacesWall(_controller, _direction)) ChangeDirection();
    }

    protected virtual void CheckForHoles()
    {
        if (GroundPatrol.SeesHole(Transform, _boxCollider, _direction, HoleDetectionOffset, HoleDetectionRaycastLength, PlatformsMask)) ChangeDirection();
    }

    protected virtual void ChangeDirection()
    {
        _direction = GroundPatrol.Turn(Transform, _direction);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = other.GetComponent<Player>();
        if (player == null) return;
        player.GetMushRoom();
        AudioManager.Instance?.PlayHitMushRoom();
        GameObject.SetActive(false);
    }
}
