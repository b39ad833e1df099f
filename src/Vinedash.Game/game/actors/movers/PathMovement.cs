using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// Moves its object through <see cref="Path"/>, points relative to where the object starts: looping (A B C A ...) or
/// back and forth (A B C B A ...), at a constant speed or easing out into each point, waiting <see cref="Delays"/>
/// seconds at the point of that index, and, with <see cref="OnlyMovesWhenPlayerIsColliding"/>, only while a
/// character controller is inside its trigger (its own, or a <see cref="TriggerRelay"/> zone on a solid platform).
/// Characters standing on the object ride along through their controller. Moves on the physics step.
/// </summary>
public class PathMovement : Behaviour, ITriggerRelayTarget, IEnemyWalk
{
    public enum FollowType
    {
        ConstantSpeed = 0,
        EaseOut = 1,
    }

    public enum MovementDirection
    {
        Ascending = 0,
        Descending = 1,
    }

    public bool LoopPath = true;
    /// <summary>Points relative to the starting position.</summary>
    public List<Vector3> Path = new();
    public MovementDirection InitialMovementDirection = MovementDirection.Ascending;
    public float Speed = 1f;
    public FollowType MovementType = FollowType.ConstantSpeed;
    public bool OnlyMovesWhenPlayerIsColliding;
    /// <summary>Seconds to wait at the point of each index.</summary>
    public List<float> Delays = new();
    public float MinDistanceToGoal = 0.1f;
    /// <summary>Turn the look to the way it travels.</summary>
    public bool _flip;

    /// <summary>Velocity over the last physics step.</summary>
    public Vector3 CurrentSpeed { get; protected set; }

    protected Vector3 _OriginalTransformPosition;
    protected IEnumerator<Vector3> _currentPoint;
    protected int _direction = 1;
    protected int _currentIndex;
    protected float _waiting;
    protected bool _collidingWithPlayer;
    protected Vector3 _initialPosition;
    protected Vector3 _finalPosition;
    protected float iniScale;

    /// <summary>Index in <see cref="Path"/> of the point being travelled to.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>Where the path's points are measured from.</summary>
    public Vector3 Origin => _OriginalTransformPosition;

    /// <summary>True while a character controller is inside the trigger.</summary>
    public bool CollidingWithPlayer => _collidingWithPlayer;

    protected override void Start()
    {
        if (Path == null || Path.Count < 1) return;
        _direction = InitialMovementDirection == MovementDirection.Ascending ? 1 : -1;
        _currentPoint = GetPathEnumerator();
        _currentPoint.MoveNext();
        _OriginalTransformPosition = Transform.Position;
        Transform.Position = _OriginalTransformPosition + _currentPoint.Current;
        iniScale = Transform.LocalScale.X;
    }

    protected override void FixedUpdate()
    {
        if (_currentPoint == null) return;
        if (OnlyMovesWhenPlayerIsColliding && !_collidingWithPlayer) return;
        float dt = Time.DeltaTime;

        _waiting -= dt;
        if (_waiting > 0f)
        {
            CurrentSpeed = Vector3.Zero;
            return;
        }

        _initialPosition = Transform.Position;
        MoveAlongThePath();

        var goal = _OriginalTransformPosition + _currentPoint.Current;
        if ((Transform.Position - goal).SqrMagnitude < MinDistanceToGoal * MinDistanceToGoal)
        {
            if (Delays != null && _currentIndex >= 0 && _currentIndex < Delays.Count) _waiting = Delays[_currentIndex];
            _currentPoint.MoveNext();
        }

        _finalPosition = Transform.Position;
        CurrentSpeed = dt > 0f ? (_finalPosition - _initialPosition) / dt : Vector3.Zero;
        if (_flip)
        {
            float x = CurrentSpeed.X < 0f ? -iniScale : iniScale;
            var s = Transform.LocalScale;
            if (s.X != x || s.Y != iniScale) Transform.LocalScale = new Vector3(x, iniScale, 1f);
        }
    }

    /// <summary>One step towards the current point.</summary>
    protected virtual void MoveAlongThePath()
    {
        var position = Transform.Position;
        var goal = _OriginalTransformPosition + _currentPoint.Current;
        if (MovementType == FollowType.ConstantSpeed)
        {
            var to = goal - position;
            float distance = to.Magnitude;
            float step = Speed * Time.DeltaTime;
            Transform.Position = distance <= step || distance == 0f ? goal : position + to * (step / distance);
        }
        else
        {
            float t = Mathf.Clamp01(Speed * Time.DeltaTime);
            Transform.Position = position + (goal - position) * t;
        }
    }

    /// <summary>The endless sequence of points: looping, or back and forth, in the current direction.</summary>
    public virtual IEnumerator<Vector3> GetPathEnumerator()
    {
        if (Path == null || Path.Count < 1) yield break;
        int index = 0;
        while (true)
        {
            _currentIndex = index;
            yield return Path[index];
            int n = Path.Count;
            if (n <= 1) continue;
            if (LoopPath)
            {
                index += _direction;
                if (index < 0) index = n - 1;
                else if (index > n - 1) index = 0;
            }
            else
            {
                if (index <= 0) _direction = 1;
                else if (index >= n - 1) _direction = -1;
                index += _direction;
            }
        }
    }

    /// <summary>Turns round along the path and heads for the next point that way.</summary>
    public virtual void ChangeDirection()
    {
        _direction = -_direction;
        _currentPoint?.MoveNext();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Enter(other);

    protected override void OnTriggerExit2D(Collider2D other) => Exit(other);

    void ITriggerRelayTarget.OnRelayEnter(Collider2D other) => Enter(other);

    void ITriggerRelayTarget.OnRelayExit(Collider2D other) => Exit(other);

    private void Enter(Collider2D other)
    {
        if (other != null && other.GetComponent<CharacterController2D>() != null) _collidingWithPlayer = true;
    }

    private void Exit(Collider2D other)
    {
        if (other != null && other.GetComponent<CharacterController2D>() != null) _collidingWithPlayer = false;
    }
}
