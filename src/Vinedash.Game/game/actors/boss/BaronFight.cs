using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The fight of the ROCK BARON (boss2), who holds one ledge of its arena and swaps to the other when hurt. It paces
/// its ledge at <see cref="Speed"/> (turning at walls and at the ledge's edges) while always facing the player, and
/// attacks every <see cref="AttackEvery"/> seconds: two straight rocks at waist height, then a rockslide of
/// <see cref="VolleyAngles"/> (three rocks fanned down at the lower ground), each told by its
/// <see cref="AttackTell"/> for <see cref="ThrowWindUp"/> or, the rockslide, the longer <see cref="VolleyWindUp"/>.
/// Each hit that leaves it alive makes it crouch for <see cref="LeapWindUp"/> and leap in an arc to the mirror point
/// of where it stood across its <see cref="BossArena"/> (the ledge on the far side of the pit), attacking again a full
/// round after it lands. Outside an arena it does not leap.
/// </summary>
public class BaronFight : Behaviour, IBossFight
{
    /// <summary>Pacing speed in tiles a second.</summary>
    public float Speed = 1.2f;
    /// <summary>Seconds from one attack to the next (from landing after a leap to the first attack, too).</summary>
    public float AttackEvery = 1.5f;
    /// <summary>Every this many attacks is a rockslide; the others are straight throws.</summary>
    public int VolleyEvery = 3;
    public float ThrowWindUp = 0.5f;
    public float VolleyWindUp = 0.8f;
    public float LeapWindUp = 0.6f;
    /// <summary>Seconds in the air of a leap across the arena.</summary>
    public float LeapSeconds = 1.1f;
    /// <summary>Degrees below the horizontal of the rockslide's rocks.</summary>
    public float[] VolleyAngles = { 0f, 22f, 44f };
    /// <summary>Where rocks leave, from the boss's feet, for a boss facing right.</summary>
    public Vector2 ThrowFrom = new(0.9f, 0.6f);
    public Template Projectile;

    public enum Move { Pacing, WindingUpLeap, Leaping }

    public Move State { get; private set; } = Move.Pacing;

    /// <summary>Attacks made since the fight began (the rockslide is every <see cref="VolleyEvery"/>th).</summary>
    public int Attacks { get; private set; }

    /// <summary>Leaps made since the fight began.</summary>
    public int Leaps { get; private set; }

    private CharacterController2D _controller;
    private BoxCollider2D _box;
    private Health _health;
    private AttackTell _tell;
    private Transform _player;
    private float _walk = -1f;
    private float _nextAttack;
    private float _leapIn;
    private float _airborne;
    private int _lastHealth;

    private static int _platformsMask = -1;
    private static int PlatformsMask => _platformsMask >= 0 ? _platformsMask : _platformsMask = LayerMask.GetMask("Platforms");

    protected override void Start()
    {
        _controller = GetComponent<CharacterController2D>();
        _box = GetComponent<BoxCollider2D>();
        _health = GetComponent<Health>();
        _tell = GetComponent<AttackTell>();
        _player = GameObject.FindWithTag("Player")?.Transform;
        _lastHealth = _health?.CurrentHealth ?? 0;
        Restart();
    }

    /// <summary>Starts the count to the next attack again (a boss woken from sleep attacks a full round later).</summary>
    public void Restart()
    {
        _nextAttack = AttackEvery;
        if (_health is not null) _lastHealth = _health.CurrentHealth;
    }

    /// <summary>Stomps and fireballs hurt it wherever it stands (the HUD's usual advice).</summary>
    public string Advice => null;

    /// <summary>True when the look faces right.</summary>
    public bool FacesRight => Transform.LocalScale.X >= 0f;

    protected override void Update()
    {
        if (_controller == null) return;
        _player ??= GameObject.FindWithTag("Player")?.Transform;
        float dt = Time.DeltaTime;
        int health = _health?.CurrentHealth ?? 0;
        bool hurt = health < _lastHealth && health > 0;
        _lastHealth = health;

        switch (State)
        {
            case Move.Pacing:
                if (hurt && ArenaAround() is not null)
                {
                    BeginLeap();
                    return;
                }
                Pace();
                FacePlayer();
                Attack(dt);
                break;
            case Move.WindingUpLeap:
                _controller.SetHorizontalForce(0f);
                _leapIn -= dt;
                if (_leapIn <= 0f) Leap();
                break;
            case Move.Leaping:
                _airborne += dt;
                if (_airborne > 0.1f && _controller.State.IsGrounded && _controller.Velocity.Y <= 0f) Land();
                break;
        }
    }

    private void Pace()
    {
        var direction = new Vector2(_walk, 0f);
        if (GroundPatrol.FacesWall(_controller, direction)
            || (_controller.State.IsGrounded && GroundPatrol.SeesHole(Transform, _box, direction, new Vector2(0.05f, 0.45f), 1f, PlatformsMask)))
            _walk = -_walk;
        _controller.SetHorizontalForce(Speed * _walk);
    }

    private void FacePlayer()
    {
        if (_player == null) return;
        bool right = _player.Position.X > Transform.Position.X;
        if (right == FacesRight) return;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    private void Attack(float dt)
    {
        _nextAttack -= dt;
        bool volley = (Attacks + 1) % Math.Max(1, VolleyEvery) == 0;
        float windUp = volley ? VolleyWindUp : ThrowWindUp;
        if (_tell != null && _nextAttack > 0f && _nextAttack <= windUp) _tell.Begin(_nextAttack);
        if (_nextAttack > 0f) return;
        Attacks++;
        // The next attack's count leaves room for its own wind-up.
        bool nextVolley = (Attacks + 1) % Math.Max(1, VolleyEvery) == 0;
        _nextAttack = Math.Max(AttackEvery, nextVolley ? VolleyWindUp + 0.2f : ThrowWindUp + 0.2f);
        if (volley)
            foreach (float angle in VolleyAngles) Throw(angle);
        else
            Throw(0f);
    }

    // A rock along the way the boss faces, angle degrees below the horizontal.
    private void Throw(float angle)
    {
        if (Projectile == null) return;
        float side = FacesRight ? 1f : -1f;
        var p = Transform.Position;
        var at = new Vector3(p.X + ThrowFrom.X * side, p.Y + ThrowFrom.Y, p.Z);
        float z = FacesRight ? -angle : 180f + angle;
        SpawnPool.Spawn(Projectile, at, new Vector3(0f, 0f, z));
        AudioManager.Instance?.PlayEnemyShoot();
    }

    private void BeginLeap()
    {
        State = Move.WindingUpLeap;
        _leapIn = LeapWindUp;
        _tell?.End();
        _tell?.Begin(LeapWindUp);
        _controller.SetHorizontalForce(0f);
    }

    private void Leap()
    {
        var arena = ArenaAround();
        float x = Transform.Position.X;
        float target = arena is null ? x : 2f * arena.Bounds.Center.X - x;
        float g = MathF.Abs(_controller.Parameters.Gravity);
        State = Move.Leaping;
        _airborne = 0f;
        Leaps++;
        _controller.SetForce(new Vector2((target - x) / LeapSeconds, g * LeapSeconds / 2f));
        AudioManager.Instance?.PlayEnemyHop();
    }

    private void Land()
    {
        State = Move.Pacing;
        _controller.SetForce(Vector2.Zero);
        // Pace away from the pit it crossed first.
        _walk = Transform.Position.X < (ArenaAround()?.Bounds.Center.X ?? Transform.Position.X) ? -1f : 1f;
        _nextAttack = AttackEvery;
        if (_health is not null) _lastHealth = _health.CurrentHealth;
    }

    private BossArena ArenaAround() => BossArena.Around(Transform.Position);
}
