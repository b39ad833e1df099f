using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The fight of the SKY HUNTER (boss3), which hangs under the low ceiling of its cavern arena and dives at the player.
/// It clings to the ceiling out of reach and creeps along it above the player for <see cref="PerchSeconds"/>; then it
/// marks the spot where the player stands, crouches for <see cref="DiveWindUp"/> (its <see cref="AttackTell"/>) and
/// dives at <see cref="DiveSpeed"/>: a swoop along the ceiling to above that spot, then straight down onto it. Striking the floor leaves it dazed
/// for <see cref="DazedSeconds"/>: its one weak moment, the only time a stomp or a fireball hurts it (its
/// <see cref="Health.Guarded"/> is down) and the only time touching it does not hurt. A hit, or the daze running
/// out, sends it back up to the ceiling on the side away from the player, harmless while it flees.
/// <para>Its pattern changes as its hit points drop. With two thirds or fewer left, every climb is followed by a
/// rake: it sweeps along the ceiling to the far side, knocking a <see cref="Stalactite"/> loose every
/// <see cref="RakeDropEvery"/> tiles, each shaking before it falls. With a third or fewer left it dives twice: the
/// first dive pulls up off the floor at once and a shorter <see cref="SecondDiveWindUp"/> later it dives again, and
/// only the second leaves it dazed, for less time.</para>
/// Outside an arena it hunts over twenty tiles around where it was made, under the ceiling above that point.
/// </summary>
public class HunterFight : Behaviour, IBossFight, IContactDamageState
{
    public enum Move { Perched, WindingUp, Diving, PullingUp, Dazed, Climbing, Raking }

    /// <summary>Tiles a second it creeps along the ceiling after the player.</summary>
    public float CreepSpeed = 3.5f;
    public float PerchSeconds = 1.2f;
    public float DiveWindUp = 0.7f;
    public float SecondDiveWindUp = 0.45f;
    public float DiveSpeed = 12f;
    public float ClimbSpeed = 10f;
    public float RakeSpeed = 6f;
    /// <summary>Tiles between the stalactites a rake knocks down (the last phase drops them closer).</summary>
    public float RakeDropEvery = 3f;
    public float LastPhaseDropEvery = 2.2f;
    /// <summary>Seconds dazed after a dive, per phase (1 full, 2 raking, 3 diving twice).</summary>
    public float[] DazedSeconds = { 1.6f, 1.4f, 1.2f };
    /// <summary>Height of its body (the trigger box), from its feet (the pivot) to its back against the ceiling.</summary>
    public float BodyHeight = 1.6f;
    /// <summary>How far from the arena's walls it keeps its middle.</summary>
    public float WallMargin = 1.8f;
    public Template Stalactite;

    public Move State { get; private set; } = Move.Perched;

    /// <summary>1 with more than two thirds of its hit points, 2 with more than a third, else 3.</summary>
    public int Phase => BossPhase.Of(_health);

    /// <summary>Dives made since the fight began.</summary>
    public int Dives { get; private set; }

    /// <summary>Stalactites knocked loose since the fight began.</summary>
    public int Drops { get; private set; }

    /// <summary>Where the dive under way (or winding up) strikes: the player's spot when the wind-up began.</summary>
    public Vector2 DiveTarget { get; private set; }

    /// <summary>The ceiling it clings to and the floor it dives at, in world units.</summary>
    public float CeilingY => _ceilingY;
    public float FloorY => _floorY;

    public string Advice => "STOMP IT WHEN IT HITS THE FLOOR!";

    public bool DealsContactDamage => State is Move.Perched or Move.WindingUp or Move.Diving or Move.PullingUp or Move.Raking;

    private Health _health;
    private AttackTell _tell;
    private Transform _player;
    private Transform _look;
    private float _left, _right, _ceilingY, _floorY;
    private bool _placed;
    private float _timer;
    private int _divesLeft;
    private int _lastHealth;
    private Vector2 _goal;
    private float _rakeFrom, _nextDropAt, _rakeDirection;
    private bool _rakeAfterClimb;

    private static int _platformsMask = -1;
    private static int PlatformsMask => _platformsMask >= 0 ? _platformsMask : _platformsMask = LayerMask.GetMask("Platforms");

    protected override void Start()
    {
        _health = GetComponent<Health>();
        _tell = GetComponent<AttackTell>();
        _look = Transform.Find("Look");
        _player = GameObject.FindWithTag("Player")?.Transform;
        Restart();
    }

    /// <summary>Back on the ceiling above where it is, creeping after the player, a full perch before its first dive.</summary>
    public void Restart()
    {
        PlaceInArena();
        Enter(Move.Perched, PerchSeconds);
        _rakeAfterClimb = false;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, PerchY, p.Z);
        if (_health is not null)
        {
            _lastHealth = _health.CurrentHealth;
            _health.Guarded = true;
        }
    }

    // The span it hunts over, the ceiling above it and the floor under it, found once from where it was made.
    private void PlaceInArena()
    {
        if (_placed) return;
        _placed = true;
        var p = Transform.Position;
        var arena = BossArena.Around(p);
        if (arena is not null)
        {
            _left = arena.Bounds.X + WallMargin;
            _right = arena.Bounds.XMax - WallMargin;
            _floorY = arena.Bounds.Y;
            _ceilingY = arena.Bounds.YMax;
        }
        else
        {
            _left = p.X - 10f;
            _right = p.X + 10f;
            var down = Physics2D.Raycast(new Vector2(p.X, p.Y + 0.1f), Vector2.Down, 20f, PlatformsMask);
            _floorY = down ? down.Point.Y : p.Y;
            _ceilingY = p.Y + BodyHeight;
        }
        var up = Physics2D.Raycast(new Vector2(p.X, _floorY + 0.1f), Vector2.Up, 20f, PlatformsMask);
        if (up && up.Point.Y < _ceilingY) _ceilingY = up.Point.Y;
    }

    private float PerchY => _ceilingY - BodyHeight - 0.05f;

    protected override void Update()
    {
        if (!_placed) return;
        _player ??= GameObject.FindWithTag("Player")?.Transform;
        float dt = Time.DeltaTime;
        int health = _health?.CurrentHealth ?? 0;
        bool hurt = health < _lastHealth && health > 0;
        _lastHealth = health;
        _timer -= dt;

        switch (State)
        {
            case Move.Perched:
                Creep(dt);
                if (_timer <= 0f) BeginDive(DiveWindUp);
                break;
            case Move.WindingUp:
                if (_timer <= 0f) Enter(Move.Diving, 0f);
                break;
            case Move.Diving:
                // Along the ceiling over the marked spot, then straight down onto it.
                var over = new Vector2(DiveTarget.X, Transform.Position.Y);
                if (Transform.Position.X != DiveTarget.X) MoveTo(over, DiveSpeed, dt);
                else if (MoveTo(DiveTarget, DiveSpeed, dt)) Strike();
                break;
            case Move.PullingUp:
                if (MoveTo(_goal, ClimbSpeed * 1.5f, dt)) BeginDive(SecondDiveWindUp);
                break;
            case Move.Dazed:
                Wobble();
                if (hurt || _timer <= 0f) Flee();
                break;
            case Move.Climbing:
                if (MoveTo(_goal, ClimbSpeed, dt))
                {
                    if (_rakeAfterClimb) BeginRake();
                    else Enter(Move.Perched, PerchSeconds);
                }
                break;
            case Move.Raking:
                Rake(dt);
                break;
        }
    }

    private void Enter(Move state, float seconds)
    {
        if (State == Move.Dazed && state != Move.Dazed && _look is not null) _look.LocalEulerAngles = Vector3.Zero;
        State = state;
        _timer = seconds;
        if (_health is not null) _health.Guarded = state != Move.Dazed;
    }

    private float PlayerX => Math.Clamp(_player?.Position.X ?? Transform.Position.X, _left, _right);

    private void Creep(float dt)
    {
        var p = Transform.Position;
        float x = MoveTowards(p.X, PlayerX, CreepSpeed * dt);
        Transform.Position = new Vector3(x, PerchY, p.Z);
        Face(PlayerX - x);
    }

    private void BeginDive(float windUp)
    {
        DiveTarget = new Vector2(PlayerX, FloorAt(PlayerX));
        Face(DiveTarget.X - Transform.Position.X);
        Enter(Move.WindingUp, windUp);
        _tell?.End();
        _tell?.Begin(windUp);
    }

    // The floor under x within the arena's height: the first solid top below the ceiling.
    private float FloorAt(float x)
    {
        var hit = Physics2D.Raycast(new Vector2(x, _ceilingY - 0.1f), Vector2.Down, _ceilingY - _floorY + 0.5f, PlatformsMask);
        return hit ? hit.Point.Y : _floorY;
    }

    private void Strike()
    {
        Dives++;
        AudioManager.Instance?.PlayCharacterHitBlock();
        if (Phase >= 3 && _divesLeft == 0)
        {
            // The first of two: straight back up, to dive again.
            _divesLeft = 1;
            _goal = new Vector2(Transform.Position.X, PerchY);
            Enter(Move.PullingUp, 0f);
            return;
        }
        _divesLeft = 0;
        Enter(Move.Dazed, DazedSeconds[Math.Clamp(Phase, 1, DazedSeconds.Length) - 1]);
    }

    private void Wobble()
    {
        if (_look is null) return;
        float k = MathF.Sin(_timer * 18f) * 14f;
        _look.LocalEulerAngles = new Vector3(0f, 0f, k);
    }

    // Off the floor to the ceiling on the side away from the player; from the middle phase on, a rake follows.
    private void Flee()
    {
        float middle = (_left + _right) / 2f;
        float x = (_player?.Position.X ?? middle) < middle ? _right : _left;
        _goal = new Vector2(x, PerchY);
        _rakeAfterClimb = Phase >= 2;
        Enter(Move.Climbing, 0f);
    }

    private void BeginRake()
    {
        var p = Transform.Position;
        _rakeDirection = p.X <= (_left + _right) / 2f ? 1f : -1f;
        _rakeFrom = p.X;
        _nextDropAt = DropSpacing / 2f;
        Face(_rakeDirection);
        Enter(Move.Raking, 0f);
    }

    private float DropSpacing => Phase >= 3 ? LastPhaseDropEvery : RakeDropEvery;

    private void Rake(float dt)
    {
        var p = Transform.Position;
        float end = _rakeDirection > 0f ? _right : _left;
        float x = MoveTowards(p.X, end, RakeSpeed * dt);
        Transform.Position = new Vector3(x, PerchY, p.Z);
        while (MathF.Abs(x - _rakeFrom) >= _nextDropAt)
        {
            Drop(_rakeFrom + _rakeDirection * _nextDropAt);
            _nextDropAt += DropSpacing;
        }
        if (x == end)
        {
            _rakeAfterClimb = false;
            Enter(Move.Perched, PerchSeconds);
        }
    }

    private void Drop(float x)
    {
        Drops++;
        if (Stalactite is null) return;
        SpawnPool.Spawn(Stalactite, new Vector3(x, _ceilingY, 0f));
    }

    // True once the hunter stands at the goal.
    private bool MoveTo(Vector2 goal, float speed, float dt)
    {
        var p = Transform.Position;
        var next = Vector2.MoveTowards(new Vector2(p.X, p.Y), goal, speed * dt);
        Transform.Position = new Vector3(next.X, next.Y, p.Z);
        return next.X == goal.X && next.Y == goal.Y;
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    // Its look faces left at a positive scale (the flier's art).
    private void Face(float dx)
    {
        if (dx == 0f) return;
        var s = Transform.LocalScale;
        float x = dx > 0f ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        if (x != s.X) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}
