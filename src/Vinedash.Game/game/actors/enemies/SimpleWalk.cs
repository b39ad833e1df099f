using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Walks its character controller left and right at <see cref="currentSpeed"/>, turning round at walls and,
/// with <see cref="AvoidFalling"/>, at ledges. With <see cref="waitingPlayer"/> it stands still until the
/// player is within one view width horizontally. Turning negates the horizontal scale so the sprite faces the way.
/// </summary>
public class SimpleWalk : Behaviour, IEnemyWalk
{
    public const string SPEED_PARAMETER = "Speed";

    public float Speed;
    /// <summary>The speed actually used; the snail and the waiting rule change it.</summary>
    public float currentSpeed;
    public bool GoesRightInitially = true;
    public bool AvoidFalling;
    public Vector3 HoleDetectionOffset;
    public float HoleDetectionRaycastLength = 1f;
    public bool waitingPlayer;

    public Vector2 _direction;
    public Transform target;

    protected CharacterController2D _controller;
    protected Animator _animator;
    private BoxCollider2D _boxCollider;

    private static int _platformsMask = -1;

    private static int PlatformsMask => _platformsMask >= 0 ? _platformsMask : _platformsMask = LayerMask.GetMask("Platforms");

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController2D>();
        _boxCollider = GetComponent<BoxCollider2D>();
        _direction = GoesRightInitially ? new Vector2(1, 0) : new Vector2(-1, 0);
        _animator = GetComponent<Animator>();
        if (waitingPlayer) target = GameObject.FindWithTag("Player")?.Transform;
        currentSpeed = Speed;
    }

    protected override void Update()
    {
        if (_controller == null) return;
        _controller.SetHorizontalForce(currentSpeed * _direction.X);
        CheckForWalls();
        if (AvoidFalling) CheckForHoles();
        if (_animator != null) UpdateAnimator();
        if (waitingPlayer) WaitForPlayer();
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

    public virtual void ChangeDirection()
    {
        _direction = GroundPatrol.Turn(Transform, _direction);
    }

    // The enemy waits until the player is within one view width (the camera's box; without one, the main camera's view).
    private void WaitForPlayer()
    {
        if (target == null) target = GameObject.FindWithTag("Player")?.Transform;
        float viewWidth = ViewWidth();
        currentSpeed = target != null && MathF.Abs(Transform.Position.X - target.Position.X) < viewWidth ? Speed : 0f;
    }

    private static float ViewWidth()
    {
        var controller = CameraController.Instance;
        if (controller != null && controller.CameraBounds.Size.X > 0) return controller.CameraBounds.Size.X;
        var camera = Camera.Main;
        return camera == null ? 0f : 2f * camera.Aspect * camera.OrthographicSize;
    }
}
