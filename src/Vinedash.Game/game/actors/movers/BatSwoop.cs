using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The caverns' bat: it hangs at its roost until the player comes within <see cref="WakeColumns"/> columns and below
/// it; then it squeaks and shivers for <see cref="ShiverSeconds"/> (the wind-up), dives in an arc through the point
/// where the player was when it woke, out to its roost's height on the other side, climbs straight back to its
/// roost, and rests there <see cref="RestSeconds"/> before it can wake again. It flies through walls, as fliers do.
/// Drives the animator's "Awake" (shivering) and "Flying" and faces the way it flies.
/// </summary>
public sealed class BatSwoop : Behaviour
{
    public enum Phase
    {
        Roosting,
        Shivering,
        Diving,
        Climbing,
        Resting,
    }

    public const string AWAKE_PARAMETER = "Awake";
    public const string FLYING_PARAMETER = "Flying";

    /// <summary>How far to either side, in columns, the bat sees the player.</summary>
    public float WakeColumns = 5f;
    /// <summary>How far below its roost, in tiles, the bat sees the player.</summary>
    public float WakeDepth = 10f;
    public float ShiverSeconds = 0.4f;
    /// <summary>Speed along the dive's arc, tiles/s.</summary>
    public float DiveSpeed = 8f;
    public float ClimbSpeed = 3.5f;
    public float RestSeconds = 1.2f;
    /// <summary>How far above the middle of its cell the bat hangs (placed in a cell under a ceiling).</summary>
    public float HangLift;

    public Transform player;
    private Player _playerState;

    private Animator _animator;
    private SpriteRenderer _renderer;
    private Vector3 _end;
    private float _phaseStart, _diveSeconds;

    public Phase State { get; private set; }

    /// <summary>Where the bat hangs.</summary>
    public Vector3 Roost { get; private set; }

    /// <summary>Where the player was when the bat last woke: its dive passes through it.</summary>
    public Vector3 WakePoint { get; private set; }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _renderer = GetComponent<SpriteRenderer>();
        Transform.Position += new Vector3(0f, HangLift, 0f);
        Roost = Transform.Position;
    }

    protected override void Start() => player = GameObject.FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        float now = Time.CurrentTime, inPhase = now - _phaseStart;
        switch (State)
        {
            case Phase.Roosting:
                if (Sees(out var target))
                {
                    WakePoint = target;
                    Enter(Phase.Shivering, now);
                    AudioManager.Instance?.PlayBatSqueak();
                }
                break;
            case Phase.Shivering:
                if (inPhase >= ShiverSeconds - Time.WaitTolerance) StartDive(now);
                break;
            case Phase.Diving:
                float s = _diveSeconds > 0 ? Mathf.Clamp01(inPhase / _diveSeconds) : 1f;
                MoveTo(ArcPoint(Roost, WakePoint, s));
                if (s >= 1f) Enter(Phase.Climbing, now);
                break;
            case Phase.Climbing:
                var p = Transform.Position;
                var next = Vector2.MoveTowards(new Vector2(p.X, p.Y), new Vector2(Roost.X, Roost.Y), ClimbSpeed * Time.DeltaTime);
                MoveTo(new Vector3(next.X, next.Y, p.Z));
                if (next == new Vector2(Roost.X, Roost.Y)) Enter(Phase.Resting, now);
                break;
            case Phase.Resting:
                if (inPhase >= RestSeconds - Time.WaitTolerance) Enter(Phase.Roosting, now);
                break;
        }
    }

    /// <summary>The dive's point at <paramref name="s"/> (0 at the roost, 1 at the far end): across twice the way to
    /// the wake point while dipping down to it and back up along half a sine, so it passes the wake point halfway.</summary>
    public static Vector3 ArcPoint(Vector3 roost, Vector3 wake, float s)
        => new(roost.X + 2f * (wake.X - roost.X) * s, roost.Y - (roost.Y - wake.Y) * MathF.Sin(MathF.PI * s), roost.Z);

    private bool Sees(out Vector3 target)
    {
        target = default;
        if (player == null) player = GameObject.FindWithTag("Player")?.Transform;
        if (player == null || !player.GameObject.ActiveInHierarchy) return false;
        if (_playerState == null || !ReferenceEquals(_playerState.GameObject, player.GameObject)) _playerState = player.GameObject.GetComponent<Player>();
        if (_playerState is { IsDead: true }) return false;
        var p = player.Position;
        float below = Roost.Y - p.Y;
        if (MathF.Abs(p.X - Roost.X) > WakeColumns || below < 0.5f || below > WakeDepth) return false;
        target = p;
        return true;
    }

    private void StartDive(float now)
    {
        _end = ArcPoint(Roost, WakePoint, 1f);
        float length = 0;
        var last = Roost;
        for (int i = 1; i <= 16; i++)
        {
            var point = ArcPoint(Roost, WakePoint, i / 16f);
            length += Vector3.Distance(last, point);
            last = point;
        }
        _diveSeconds = length / MathF.Max(0.1f, DiveSpeed);
        Enter(Phase.Diving, now);
    }

    private void Enter(Phase phase, float now)
    {
        State = phase;
        _phaseStart = now;
        if (_animator == null || _animator.Controller == null) return;
        _animator.SetBool(AWAKE_PARAMETER, phase is Phase.Shivering or Phase.Diving or Phase.Climbing);
        _animator.SetBool(FLYING_PARAMETER, phase is Phase.Diving or Phase.Climbing);
    }

    // Moves and faces the way of the move (the pictures face right).
    private void MoveTo(Vector3 next)
    {
        float dx = next.X - Transform.Position.X;
        if (_renderer != null && MathF.Abs(dx) > 1e-4f) _renderer.FlipX = dx < 0;
        Transform.Position = next;
    }

    /// <summary>The far end of the current dive (its roost's height on the other side of the wake point).</summary>
    public Vector3 DiveEnd => _end;
}
