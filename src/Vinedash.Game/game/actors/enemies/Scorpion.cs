using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The desert's scorpion: a walker (its <see cref="SimpleWalk"/> patrols, one stomp kills it, its body hurts on
/// contact) that stops when the player comes within <see cref="SightAhead"/> tiles in front of it, at about its
/// height, raises its tail and rattles for <see cref="WindUpSeconds"/> (the wind-up a player sees coming), strikes for
/// <see cref="StrikeSeconds"/> (a sting that reaches <see cref="Reach"/> tiles ahead of its middle, hurting as a
/// touch does), lowers its tail for <see cref="RecoverSeconds"/> and walks on, not striking again for
/// <see cref="CooldownSeconds"/>. It strikes only the way it faces, so it is beaten from behind or from above.
/// Drives the animator's "Phase" (0 walk, 1 wind-up, 2 strike, 3 recover).
/// </summary>
public sealed class Scorpion : Behaviour
{
    public enum Phase
    {
        Walking,
        WindingUp,
        Striking,
        Recovering,
    }

    public const string PHASE_PARAMETER = "Phase";

    /// <summary>How far ahead of its middle, in tiles, the scorpion notices the player (to the player's near edge).</summary>
    public float SightAhead = 1.5f;
    /// <summary>How far above or below its feet the player's body may reach and still be noticed, tiles.</summary>
    public float SightHeight = 1.2f;
    public float WindUpSeconds = 0.6f;
    public float StrikeSeconds = 0.25f;
    public float RecoverSeconds = 0.6f;
    public float CooldownSeconds = 0.9f;
    /// <summary>How far ahead of its middle the sting reaches, tiles.</summary>
    public float Reach = 1.5f;
    /// <summary>The sting's band above the scorpion's feet, tiles.</summary>
    public float StingLow = 0.15f, StingHigh = 0.85f;
    public int Damage = 100;

    public Transform player;

    private SimpleWalk _walk;
    private CharacterController2D _controller;
    private Animator _animator;
    private Health _health;
    private float _phaseStart, _readyAt;
    private bool _stung;

    public Phase State { get; private set; }

    /// <summary>The way the scorpion faces: 1 right, -1 left.</summary>
    public float Facing => _walk != null && _walk._direction.X != 0f ? MathF.Sign(_walk._direction.X) : 1f;

    /// <summary>The area the sting hurts while it strikes, in world units.</summary>
    public Rect StingArea
    {
        get
        {
            var p = Transform.Position;
            float near = p.X, far = p.X + Facing * Reach;
            return Rect.MinMax(MathF.Min(near, far), p.Y + StingLow, MathF.Max(near, far), p.Y + StingHigh);
        }
    }

    protected override void Awake()
    {
        _walk = GetComponent<SimpleWalk>();
        _controller = GetComponent<CharacterController2D>();
        _animator = GetComponent<Animator>();
        _health = GetComponent<Health>();
    }

    protected override void Start() => player ??= GameObject.FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        if (_health != null && _health.CurrentHealth <= 0) return;
        float now = Time.CurrentTime, inPhase = now - _phaseStart;
        switch (State)
        {
            case Phase.Walking:
                if (now >= _readyAt && SeesPlayer())
                {
                    Enter(Phase.WindingUp, now);
                    AudioManager.Instance?.PlayScorpionRattle();
                }
                break;
            case Phase.WindingUp:
                if (inPhase >= WindUpSeconds - Time.WaitTolerance)
                {
                    _stung = false;
                    Enter(Phase.Striking, now);
                }
                break;
            case Phase.Striking:
                if (!_stung) Sting();
                if (inPhase >= StrikeSeconds - Time.WaitTolerance) Enter(Phase.Recovering, now);
                break;
            case Phase.Recovering:
                if (inPhase >= RecoverSeconds - Time.WaitTolerance)
                {
                    _readyAt = now + CooldownSeconds;
                    Enter(Phase.Walking, now);
                }
                break;
        }
        // Standing still through the attack: the walker is paused, so nothing sets a speed but this.
        if (State != Phase.Walking) _controller?.SetHorizontalForce(0f);
    }

    private void Enter(Phase phase, float now)
    {
        State = phase;
        _phaseStart = now;
        if (_walk != null) _walk.Enabled = phase == Phase.Walking;
        if (_animator != null && _animator.HasParameter(PHASE_PARAMETER, AnimatorControllerParameterType.Int))
            _animator.SetInteger(PHASE_PARAMETER, (int)phase);
    }

    // The player's body lies ahead within sight, at about the scorpion's height.
    private bool SeesPlayer()
    {
        if (player == null || !player.GameObject.ActiveInHierarchy) return false;
        var body = player.GetComponent<BoxCollider2D>();
        var rect = body != null ? body.WorldRect : new Rect(player.Position.X, player.Position.Y, 0f, 0f);
        var p = Transform.Position;
        float ahead = Facing > 0 ? rect.XMin - p.X : p.X - rect.XMax;
        if (ahead > SightAhead) return false;
        // Not behind it: the player's far edge is still in front of its middle.
        float farEdge = Facing > 0 ? rect.XMax - p.X : p.X - rect.XMin;
        if (farEdge < 0f) return false;
        return rect.YMin < p.Y + SightHeight && rect.YMax > p.Y - SightHeight + 1f;
    }

    // Hurts the player once per strike if its body meets the sting, by the contact rules of any enemy.
    private void Sting()
    {
        var target = player?.GetComponent<Player>();
        if (target == null || !target.GameObject.ActiveInHierarchy) return;
        var body = player.GetComponent<BoxCollider2D>();
        if (body == null || !body.WorldRect.Overlaps(StingArea)) return;
        if (Physics2D.GetIgnoreLayerCollision(Flicker.PlayerLayer, Flicker.EnemiesLayer)) return; // its grace after a hit
        _stung = true;
        if (target.hasShield || target.hidenState) return;
        if (target.currentState != Player.STATE.NORMAL)
        {
            target.RevertToNormal();
            return;
        }
        target.Controller?.SetForce(new Vector2(Facing * 10f, 6f));
        target.TakeDamage(Damage, GameObject);
    }
}
