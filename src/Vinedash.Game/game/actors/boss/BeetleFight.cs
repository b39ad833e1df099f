using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The fight of the IRON BEETLE (boss4), whose armour turns every stomp and fireball (<see cref="Health.Guarded"/>)
/// until it rams a wall. It paces after the player for <see cref="PaceSeconds"/>, then paws the ground for
/// <see cref="ChargeWindUp"/> (its <see cref="AttackTell"/>) and charges the way the player was, at a speed that
/// rises with each phase, not stopping for anything but a wall: the player jumps over it. Ramming a wall (the
/// arena's gates) throws it on its back with its armour open for <see cref="StunSeconds"/>, the one weak moment: a
/// stomp or a fireball hurts it then, and touching it does not hurt. A hit, or the time running out, rights it.
/// <para>With two thirds or fewer of its hit points left, the first wall does not stop it: it turns after a short
/// <see cref="TurnWindUp"/> and charges back across the arena, and only the second wall throws it. With a third or
/// fewer left it also stamps as it gets up, sending a <see cref="Shockwave"/> along the floor each way, to be
/// jumped.</para>
/// Outside an arena it charges up to ten tiles either side of where it was made.
/// </summary>
public class BeetleFight : Behaviour, IBossFight, IContactDamageState
{
    public enum Move { Pacing, WindingUp, Charging, Turning, Stunned, Rising }

    public float PaceSpeed = 1.5f;
    public float PaceSeconds = 1f;
    public float ChargeWindUp = 0.8f;
    public float TurnWindUp = 0.45f;
    /// <summary>Charge speed per phase, in tiles a second.</summary>
    public float[] ChargeSpeed = { 8f, 9f, 10f };
    /// <summary>Seconds on its back per phase.</summary>
    public float[] StunSeconds = { 2f, 2.4f, 2.2f };
    public float RiseSeconds = 0.5f;
    public Template Shockwave;

    public Move State { get; private set; } = Move.Pacing;

    /// <summary>1 with more than two thirds of its hit points, 2 with more than a third, else 3.</summary>
    public int Phase => BossPhase.Of(_health);

    /// <summary>Charges made and walls rammed since the fight began.</summary>
    public int Charges { get; private set; }
    public int WallHits { get; private set; }

    /// <summary>Shockwaves sent since the fight began.</summary>
    public int Waves { get; private set; }

    public string Advice => "MAKE IT RAM A WALL, THEN STOMP IT!";

    public bool DealsContactDamage => State is not (Move.Stunned or Move.Rising);

    /// <summary>True when the look faces right.</summary>
    public bool FacesRight => Transform.LocalScale.X < 0f; // the hopper's art faces left at a positive scale

    private CharacterController2D _controller;
    private Health _health;
    private AttackTell _tell;
    private Transform _player;
    private Transform _look;
    private Vector3 _lookPosition, _lookScale;
    private bool _flipped;
    private float _left, _right;
    private bool _placed;
    private float _timer, _direction = -1f;
    private int _wallsLeft;
    private int _lastHealth;

    protected override void Start()
    {
        _controller = GetComponent<CharacterController2D>();
        _health = GetComponent<Health>();
        _tell = GetComponent<AttackTell>();
        _look = Transform.Find("Look");
        if (_look is not null)
        {
            _lookPosition = _look.LocalPosition;
            _lookScale = _look.LocalScale;
        }
        _player = GameObject.FindWithTag("Player")?.Transform;
        Restart();
    }

    /// <summary>On its feet, pacing, a full pace before its first charge.</summary>
    public void Restart()
    {
        Place();
        RightSideUp();
        Enter(Move.Pacing, PaceSeconds);
        if (_health is not null) _lastHealth = _health.CurrentHealth;
    }

    private void Place()
    {
        if (_placed) return;
        _placed = true;
        var p = Transform.Position;
        var arena = BossArena.Around(p);
        _left = arena is not null ? arena.Bounds.X + 1f : p.X - 10f;
        _right = arena is not null ? arena.Bounds.XMax - 1f : p.X + 10f;
    }

    protected override void OnDisable() => RightSideUp();

    protected override void Update()
    {
        if (_controller == null || !_placed) return;
        _player ??= GameObject.FindWithTag("Player")?.Transform;
        float dt = Time.DeltaTime;
        int health = _health?.CurrentHealth ?? 0;
        bool hurt = health < _lastHealth && health > 0;
        _lastHealth = health;
        _timer -= dt;

        switch (State)
        {
            case Move.Pacing:
                FacePlayer();
                _controller.SetHorizontalForce(PaceSpeed * _direction);
                if (_timer <= 0f) WindUp(ChargeWindUp, towardsPlayer: true);
                break;
            case Move.WindingUp:
            case Move.Turning:
                _controller.SetHorizontalForce(0f);
                if (_timer <= 0f) Charge();
                break;
            case Move.Charging:
                _controller.SetHorizontalForce(ChargeSpeed[PhaseIndex] * _direction);
                if (HitsWall()) Ram();
                break;
            case Move.Stunned:
                _controller.SetHorizontalForce(0f);
                if (hurt || _timer <= 0f) Rise();
                break;
            case Move.Rising:
                _controller.SetHorizontalForce(0f);
                if (_timer <= 0f) Enter(Move.Pacing, PaceSeconds);
                break;
        }
    }

    private int PhaseIndex => Math.Clamp(Phase, 1, 3) - 1;

    private void Enter(Move state, float seconds)
    {
        State = state;
        _timer = seconds;
        if (_health is not null) _health.Guarded = state != Move.Stunned;
    }

    private void FacePlayer()
    {
        if (_player is null) return;
        float dx = _player.Position.X - Transform.Position.X;
        if (MathF.Abs(dx) > 0.3f) Face(dx);
    }

    private void Face(float dx)
    {
        _direction = dx > 0f ? 1f : -1f;
        var s = Transform.LocalScale;
        float x = dx > 0f ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        if (x != s.X) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    private void WindUp(float seconds, bool towardsPlayer)
    {
        if (towardsPlayer) FacePlayer();
        Enter(towardsPlayer ? Move.WindingUp : Move.Turning, seconds);
        _tell?.End();
        _tell?.Begin(seconds);
        _controller.SetHorizontalForce(0f);
    }

    private void Charge()
    {
        Charges++;
        if (State == Move.WindingUp) _wallsLeft = Phase >= 2 ? 2 : 1;
        Enter(Move.Charging, 0f);
        AudioManager.Instance?.PlayEnemyHop();
    }

    private bool HitsWall()
    {
        var direction = new Vector2(_direction, 0f);
        if (GroundPatrol.FacesWall(_controller, direction)) return true;
        float x = Transform.Position.X;
        return _direction < 0f ? x <= _left + 0.8f : x >= _right - 0.8f;
    }

    private void Ram()
    {
        WallHits++;
        _controller.SetHorizontalForce(0f);
        AudioManager.Instance?.PlayBossHit();
        if (--_wallsLeft > 0)
        {
            Face(-_direction);
            WindUp(TurnWindUp, towardsPlayer: false);
            return;
        }
        Enter(Move.Stunned, StunSeconds[PhaseIndex]);
        UpsideDown();
    }

    private void Rise()
    {
        bool stamp = Phase >= 3;
        RightSideUp();
        Enter(Move.Rising, RiseSeconds);
        if (!stamp) return;
        SendWave(-1f);
        SendWave(1f);
    }

    private void SendWave(float direction)
    {
        Waves++;
        if (Shockwave is null) return;
        var p = Transform.Position;
        var wave = SpawnPool.Spawn(Shockwave, new Vector3(p.X + direction * 1.1f, p.Y, p.Z));
        var mover = wave.GetComponent<Shockwave>();
        if (mover is not null) mover.Direction = direction;
    }

    // On its back: the look turned over within the body's box.
    private void UpsideDown()
    {
        if (_look is null || _flipped) return;
        _flipped = true;
        _tell?.End();
        _look.LocalScale = new Vector3(_lookScale.X, -_lookScale.Y, _lookScale.Z);
        _look.LocalPosition = new Vector3(_lookPosition.X, _lookPosition.Y + BodyLookHeight, _lookPosition.Z);
    }

    private void RightSideUp()
    {
        if (_look is null || !_flipped) return;
        _flipped = false;
        _look.LocalScale = _lookScale;
        _look.LocalPosition = _lookPosition;
    }

    // Where the turned-over look stands: the top of its art (11 of its 16 rows) on the feet.
    private float BodyLookHeight => MathF.Abs(_lookScale.Y) * 0.7f;
}
