using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A shelled walker. Stomping it puts it in its shell (<see cref="STATE.SLEEPING"/>); stomping or touching the
/// shell kicks it off as a fast sliding shell (<see cref="STATE.DASHING"/>) that kills the enemies it meets; a
/// shell left alone for <see cref="sleepTimeHanle"/> seconds walks again. A shielded player kills it in any state.
/// Moves through its <see cref="SimpleWalk"/>; the player's bullets hurt it through <see cref="TakeDamage"/>.
/// </summary>
public class Snail : Behaviour, CanTakeDamage, IContactDamageState
{
    public enum STATE
    {
        WALKING = 0,
        SLEEPING = 1,
        DASHING = 2,
    }

    public const string IDLE_PARAMETER = "Idle";

    public int NumberOfRays = 5;
    /// <summary>Upward speed given to the stomping character with the jump button up.</summary>
    public float KnockbackForce = 15f;
    /// <summary>Upward speed given to the stomping character with the jump button held.</summary>
    public float HeldBounce = 15f;
    public LayerMask PlayerMask;
    public int DamageToGive = 10;
    /// <summary>Seconds in the shell before waking up.</summary>
    public float sleepTimeHanle = 5f;
    public float normalSpeed;
    public float dashSpeed;
    public int InitialHealth;

    public STATE currentState;
    public float sleepTimer;

    public int CurrentHealth { get; private set; }

    protected Vector2 _lastPosition;
    protected Vector2 _velocity;
    protected Color _initialColor = Color.White;
    protected BoxCollider2D _boxCollider;
    protected Animator _animator;
    protected SimpleWalk _simpleWalk;
    protected Transform _player;
    private SpriteRenderer _renderer;

    private static readonly Color FlickerRed = new(255 / 255f, 20 / 255f, 20 / 255f, 1f);

    /// <summary>A shell knocks the player back but only a walking snail hurts (for a contact-damage component on the same object).</summary>
    public bool DealsContactDamage => currentState == STATE.WALKING;

    protected override void Awake()
    {
        _boxCollider = GetComponent<BoxCollider2D>();
        var p = Transform.Position;
        _lastPosition = new Vector2(p.X, p.Y);
    }

    protected override void Start()
    {
        CurrentHealth = InitialHealth;
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer != null) _initialColor = Actors.Flicker.MaterialOf(_renderer).Color;
        _animator = GetComponent<Animator>();
        _simpleWalk = GetComponent<SimpleWalk>();
        if (_simpleWalk != null)
        {
            // The walker copied its speed when it was created, before this; set the speed in use as well.
            _simpleWalk.Speed = normalSpeed;
            _simpleWalk.currentSpeed = normalSpeed;
        }
        currentState = STATE.WALKING;
        sleepTimer = 0f;
        _player = GameObject.FindWithTag("Player")?.Transform;
        var p = Transform.Position;
        _lastPosition = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        CastRaysAbove();
        if (currentState == STATE.SLEEPING)
        {
            sleepTimer += Time.DeltaTime;
            if (sleepTimer >= sleepTimeHanle)
            {
                WakeUp();
                sleepTimer = 0f;
            }
        }
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        var now = new Vector2(p.X, p.Y);
        float dt = Time.DeltaTime;
        if (dt > 0) _velocity = (_lastPosition - now) / dt;
        _lastPosition = now;
    }

    /// <summary>Bounces a character falling onto the snail and shells or kicks it.</summary>
    protected virtual void CastRaysAbove()
    {
        var stomper = StompProbe.FindStomper(_boxCollider, NumberOfRays, PlayerMask);
        if (stomper == null) return;
        StompProbe.Bounce(stomper, KnockbackForce, HeldBounce);
        AudioManager.Instance?.PlayCharacterStomp();
        if (currentState == STATE.WALKING) Sleep();
        else if (currentState == STATE.SLEEPING) Dash();
    }

    public virtual void Sleep()
    {
        currentState = STATE.SLEEPING;
        if (_simpleWalk != null) _simpleWalk.currentSpeed = 0f;
        SetIdle(true);
        var damage = GetComponent<GiveDamageToPlayer>();
        if (damage != null) damage.Enabled = false;
    }

    public virtual void WakeUp()
    {
        currentState = STATE.WALKING;
        if (_simpleWalk != null) _simpleWalk.currentSpeed = normalSpeed;
        SetIdle(false);
        var damage = GetComponent<GiveDamageToPlayer>();
        if (damage != null) damage.Enabled = true;
    }

    /// <summary>Kicks the shell: it slides at <see cref="dashSpeed"/> away from the player and no longer avoids ledges.</summary>
    public void Dash()
    {
        if (_player == null) _player = GameObject.FindWithTag("Player")?.Transform;
        if (_simpleWalk != null)
        {
            _simpleWalk.currentSpeed = dashSpeed;
            _simpleWalk.AvoidFalling = false;
        }
        currentState = STATE.DASHING;
        bool atOrRightOfPlayer = _player == null || Transform.Position.X >= _player.Position.X;
        if (_simpleWalk != null) _simpleWalk._direction = atOrRightOfPlayer ? new Vector2(1, 1) : new Vector2(-1, 1);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Any contact keeps a shell asleep longer.
        sleepTimer = 0f;

        var enemy = other.GetComponent<GiveDamageToPlayer>();
        if (enemy != null && currentState == STATE.DASHING) enemy.Die();

        var player = other.GetComponent<Player>();
        if (player == null || !other.CompareTag("Player") || player.hidenState) return;

        if (player.hasShield)
        {
            Die();
            return;
        }
        if (currentState == STATE.SLEEPING)
        {
            Dash();
            return;
        }
        if (player.currentState != Player.STATE.NORMAL)
        {
            player.RevertToNormal();
            return;
        }
        KnockBack(player.GetComponent<CharacterController2D>(), _velocity);
        player.TakeDamage(DamageToGive, GameObject);
    }

    // Throws the player away from the snail the same way a contact-damage enemy does: the player's velocity relative
    // to the snail, reversed and limited (horizontally between 10 and 20, vertically up to 15). enemyVelocity carries
    // the snail's motion with the opposite sign.
    private static void KnockBack(CharacterController2D controller, Vector2 enemyVelocity)
    {
        if (controller == null) return;
        var v = controller.Velocity + enemyVelocity;
        float sx = v.X < 0 ? -1f : 1f, sy = v.Y < 0 ? -1f : 1f;
        controller.SetForce(new Vector2(-sx * Mathf.Clamp(5f * MathF.Abs(v.X), 10f, 20f), -sy * Mathf.Clamp(2f * MathF.Abs(v.Y), 0f, 15f)));
    }

    /// <summary>Turns upside down and drops through the level.</summary>
    public void Die()
    {
        Transform.EulerAngles = new Vector3(0, 0, 180);
        var controller = GetComponent<CharacterController2D>();
        if (controller != null) controller.PlatformMask = LayerMask.GetMask("Nothing");
        var collider = GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = false;
        controller?.AddVerticalForce(15f);
        if (_simpleWalk != null) _simpleWalk.Enabled = false;
        SetIdle(true);
        AudioManager.Instance?.PlayCharacterKill();
    }

    public virtual void TakeDamage(int damage, GameObject instigator)
    {
        CurrentHealth -= damage;
        if (CurrentHealth <= 0) Die();
        else StartCoroutine(Flicker(_initialColor, FlickerRed, 0.02f));
    }

    protected virtual IEnumerator Flicker(Color initialColor, Color flickerColor, float flickerSpeed)
    {
        if (_renderer != null) yield return Actors.Flicker.HitBlink(Actors.Flicker.MaterialOf(_renderer), initialColor, flickerColor, flickerSpeed);
        Actors.Flicker.IgnorePlayerEnemyContacts(false);
    }

    private void SetIdle(bool value)
    {
        if (_animator != null && _animator.HasParameter(IDLE_PARAMETER, AnimatorControllerParameterType.Bool))
            _animator.SetBool(IDLE_PARAMETER, value);
    }

    // A renderer of its own gets its own material, so tinting one snail never tints another.
}
