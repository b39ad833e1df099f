using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A hopper: every <see cref="coolDownToJump"/> seconds it hops, left and right in turn while it has not seen the
/// player, and towards the player once a ray along the way it last hopped finds it. It stops where it lands.
/// Moves through its <see cref="CharacterController2D"/>; its sprites face right (a positive horizontal scale).
/// With a <see cref="WindUp"/> its <see cref="AttackTell"/> shows that long before each hop.
/// </summary>
public class SimpleJump : Behaviour, IEnemyWalk
{
    public const string JUMP_PARAMETER = "Jump";
    public const float HopSpeedX = 5f;
    public const float HopSpeedY = 5.5f;

    public float coolDownToJump = 1.5f;
    public float raycastLenght = 5f;
    /// <summary>Seconds of wind-up shown before each hop (through the hopper's <see cref="AttackTell"/>); 0 for none.</summary>
    public float WindUp;

    public float _timer;
    public float _direction = -1f;
    public bool isWaiting = true;
    public Vector2 _directionCheck = new(-1f, 1f);

    private CharacterController2D _controller;
    private Animator _animator;
    private Transform _target;
    private SpriteRenderer _renderer;
    private BoxCollider2D _box;
    private AttackTell _tell;

    private static int _playerMask = -1;
    private static int PlayerMask => _playerMask >= 0 ? _playerMask : _playerMask = LayerMask.GetMask("Player");

    protected override void Start()
    {
        _controller = GetComponent<CharacterController2D>();
        _box = GetComponent<BoxCollider2D>();
        _tell = GetComponent<AttackTell>();
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _renderer = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        _target = GameObject.FindWithTag("Player")?.Transform;
        isWaiting = true;
        _direction = -1f;
        _directionCheck = new Vector2(-1f, 1f);
    }

    protected override void Update()
    {
        if (_controller != null && _controller.State.IsGrounded)
        {
            _controller.SetForce(Vector2.Zero);
            SetJump(false);
            isWaiting = !CheckNearbyPlayer();
        }

        _timer += Time.DeltaTime;
        if (_tell != null && WindUp > 0f && _timer < coolDownToJump && _timer >= coolDownToJump - WindUp) _tell.Begin(coolDownToJump - _timer);
        if (_timer < coolDownToJump) return;
        _timer = 0f;
        SetJump(true);
        if (isWaiting || _target == null)
        {
            float hop = _direction;
            Jump(hop);
            _direction = -_direction;
            _directionCheck = new Vector2(hop, 0f);
        }
        else
        {
            _direction = _target.Position.X < Transform.Position.X ? -1f : 1f;
            _directionCheck = new Vector2(_direction, 0f);
            Jump(_direction);
        }
    }

    /// <summary>Starts the count to the next hop again (a hopper woken from sleep hops a full round later).</summary>
    public void Restart() => _timer = 0f;

    /// <summary>True when a ray from the hopper along the way it looks finds the player. The ray leaves from the middle
    /// of the hopper's body (its position is at its feet, where a ray would pass under a player standing level with it).</summary>
    public virtual bool CheckNearbyPlayer()
    {
        var p = Transform.Position;
        var origin = _box != null ? _box.WorldRect.Center : new Vector2(p.X, p.Y);
        return Physics2D.Raycast(origin, _directionCheck, raycastLenght, PlayerMask);
    }

    /// <summary>Hops to the side <paramref name="direction"/> (−1 or +1), facing it.</summary>
    public virtual void Jump(float direction)
    {
        Transform.LocalScale = new Vector3(direction, 1f, 1f);
        _controller?.SetForce(new Vector2(HopSpeedX * direction, HopSpeedY));
        if (_renderer != null && _renderer.IsVisible) AudioManager.Instance?.PlayEnemyHop();
    }

    private void SetJump(bool value)
    {
        if (_animator != null && _animator.Controller != null && _animator.HasParameter(JUMP_PARAMETER, AnimatorControllerParameterType.Bool))
            _animator.SetBool(JUMP_PARAMETER, value);
    }
}
