using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The player character: turns the controls into a horizontal speed with ground and air acceleration, jumps through
/// its <see cref="CharacterController2D"/>, drives the character's animator, and holds the form (normal, mushroom,
/// flower), the star shield, the hit points and the dead and immortal flags. Enemies, power-ups, the level flow and
/// the finish act on it through its public operations. One per level scene, on the object tagged "Player".
/// </summary>
public class Player : Behaviour, ITakeDamage
{
    /// <summary>The player's form.</summary>
    public enum STATE
    {
        NORMAL = 0,
        MUSHROOM = 1,
        FLOWER = 2,
    }

    public const float TransitionSeconds = 1f;
    public const float ShieldSeconds = 20f;
    public const float GracePeriodSeconds = 0.5f;
    public const float DeathHopSpeed = 12f;

    public float MaxSpeed = 8f;
    public float SpeedAccelerationOnGround = 10f;
    public float SpeedAccelerationInAir = 5f;
    public int MaxHealth = 100;
    /// <summary>Spawned where the player is hit.</summary>
    public Template DamageEffect;
    /// <summary>Dust spawned at the feet on every landing and every jump.</summary>
    public Template TouchTheGroundEffect;
    public AudioClip PlayerHitSound;
    public Animator Animator;
    /// <summary>One animator controller per playable character, named by the character's id.</summary>
    public List<AnimatorController> lstCharacter = new();
    /// <summary>Seconds after leaving the ground in which a jump is still allowed; 0 allows it only while grounded.</summary>
    public float CoyoteTime;
    /// <summary>Seconds before landing in which a jump press is kept and carried out on landing; 0 drops such a press.</summary>
    public float JumpBufferTime;
    /// <summary>Share of the upward speed taken away when jump is released while the jump still rises; 0 keeps one arc.</summary>
    public float JumpCutFactor;

    /// <summary>A character to use for the next level only (set by the home screen's try-out).</summary>
    public static string TEMP_CHARACTER = "";

    public STATE currentState = STATE.NORMAL;
    /// <summary>True during the one-second form change: enemies do not hurt the player meanwhile.</summary>
    public bool hidenState;
    /// <summary>True while the star shield lasts: enemies touching the player die.</summary>
    public bool hasShield;

    private bool isFacingRight = true;
    private CharacterController2D controller;
    private IPlayerGun characterShoot;
    private AudioSource audioSource;
    private BoxCollider2D boxCollider;
    private float currentSpeed;
    private float normalizedHorizontalSpeed;
    private STATE _look = STATE.NORMAL;
    private float _lastGroundedTime = float.NegativeInfinity;
    private bool _jumpedSinceGrounded;
    private bool _jumpBuffered;
    private float _jumpPressedTime;
    private bool _jumpHeld;
    private bool _jumpRising;
    private int _jumpFrame = -1;
    // The stomp bounce: how much faster the held bounce rises than the one with the button up (0: no bounce since
    // the last jump), when the stomp was, and whether the held speed was given.
    private float _bounceExtra;
    private float _bounceTime = float.NegativeInfinity;
    private bool _bounceRaised;
    private Transform _lookTransform;
    private float _lookRestY;

    public bool IsDead { get; private set; }
    public int Health { get; set; }
    /// <summary>While true nothing hurts or kills the player and the level bounds are not applied.</summary>
    public bool IsImmortal { get; set; }
    public bool IsFacingRight => isFacingRight;
    /// <summary>The direction the controls ask for: -1, 0 or +1.</summary>
    public float CurrentSpeed => currentSpeed;
    public CharacterController2D Controller => controller;

    /// <summary>Raised on every jump taken where jumping is allowed anywhere (a swimming stroke), after it was given.</summary>
    public event Action Stroked;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController2D>();
        boxCollider = GetComponent<BoxCollider2D>();
        currentSpeed = 0;
        isFacingRight = Transform.LocalScale.X > 0;
        Health = MaxHealth;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            audioSource = GameObject.AddComponent<AudioSource>();
            audioSource.PlayOnAwake = false;
        }
        characterShoot = GetComponent<IPlayerGun>();
        // The hit looks its renderer up the same way; the first look-up of a kind of component costs a tenth of a
        // millisecond, paid here rather than in the frame of the first hit.
        Flicker.Prepare(GetComponentInChildren<SpriteRenderer>());
        if (GetComponent<PlayerOutline>() is null) GameObject.AddComponent<PlayerOutline>();
        Animator ??= GetComponentInChildren<Animator>();
        if (Animator is not null && !ReferenceEquals(Animator.GameObject, GameObject))
        {
            _lookTransform = Animator.Transform;
            _lookRestY = _lookTransform.LocalPosition.Y;
        }

        string character;
        if (string.IsNullOrEmpty(TEMP_CHARACTER)) character = PlayerRecord.Current.currentCharacter;
        else
        {
            character = TEMP_CHARACTER;
            TEMP_CHARACTER = "";
        }
        StartCoroutine(LoadCharacter(character));
    }

    /// <summary>Switches the character's animations now.</summary>
    public void ChangeCharacter(string character) => StartCoroutine(LoadCharacter(character));

    private IEnumerator LoadCharacter(string character)
    {
        AnimatorController found = null;
        foreach (var c in lstCharacter)
            if (c is not null && c.Name == character) { found = c; break; }
        if (found is null)
        {
            Debug.LogError("Character Not Found");
            yield break;
        }
        if (Animator is not null)
        {
            Animator.Controller = found;
            // A new controller starts with its own layer weights: keep the form's look as it was shown.
            ApplyFormLook(_look);
        }
        yield return null;
    }

    protected override void Update()
    {
        if (controller is null) return;
        TrackGround();
        if (_jumpBuffered) TryBufferedJump();
        if (!IsDead) normalizedHorizontalSpeed = currentSpeed;

        float vx;
        if (IsDead) vx = 0;
        else
        {
            float a = controller.State.IsGrounded ? SpeedAccelerationOnGround : SpeedAccelerationInAir;
            float top = MaxSpeed * controller.Parameters.RunSpeedFactor;
            vx = Mathf.Lerp(controller.Velocity.X, normalizedHorizontalSpeed * top, a * Time.DeltaTime);
        }
        controller.SetHorizontalForce(vx);

        UpdateAnimator();
        PlaceFeet();

        var state = controller.State;
        if (state.IsGrounded)
        {
            if (!state.JustGotGrounded)
            {
                state.JustGotGrounded = true;
                SpawnDust();
            }
        }
        else state.JustGotGrounded = false;
    }

    // The box rests on a slope by its uphill corner, so its bottom edge floats above the surface under its middle,
    // where the character's feet are drawn: the drawing is lowered onto the surface. On flat ground it stays put.
    private void PlaceFeet()
    {
        if (_lookTransform is null) return;
        float gap = 0;
        if (!IsDead && controller.State.IsCollidingBelow && controller.StandingOn != null
            && controller.StandingOn.GetComponent<SlopeCollider2D>() is { } slope && boxCollider is not null)
        {
            var rect = boxCollider.WorldRect;
            gap = Mathf.Clamp(rect.YMin - slope.SurfaceHeightAt((rect.XMin + rect.XMax) / 2), 0f, 0.5f);
        }
        var local = _lookTransform.LocalPosition;
        float y = _lookRestY - gap / MathF.Abs(Transform.LocalScale.Y == 0 ? 1 : Transform.LocalScale.Y);
        if (local.Y != y) _lookTransform.LocalPosition = new Vector3(local.X, y, local.Z);
    }

    /// <summary>Writes the animator's "Grounded", "Diving" and "Speed" parameters.</summary>
    public virtual void UpdateAnimator()
    {
        if (Animator is null || Animator.Controller is null) return;
        Animator.SetBool("Grounded", controller.State.IsGrounded);
        Animator.SetBool("Diving", IsDead);
        Animator.SetFloat("Speed", MathF.Abs(controller.Velocity.X) / MaxSpeed);
    }

    protected override void OnApplicationPause(bool paused) => currentSpeed = 0;

    // ---- controls ----

    public void MoveRight()
    {
        currentSpeed = 1;
        if (!isFacingRight) Flip();
    }

    public void MoveLeft()
    {
        currentSpeed = -1;
        if (isFacingRight) Flip();
    }

    public void Stop() => currentSpeed = 0;
    public void StopMove() => currentSpeed = 0;

    public void StartJump()
    {
        if (controller is null) return;
        _jumpHeld = true;
        if (RaiseBounce()) return;
        if (CanJumpNow)
        {
            DoJump();
            return;
        }
        if (JumpBufferTime > 0 && !IsDead)
        {
            _jumpBuffered = true;
            _jumpPressedTime = Time.CurrentTime;
        }
    }

    /// <summary>The jump button was released: a jump still rising loses <see cref="JumpCutFactor"/> of its upward speed.</summary>
    public void StopJump()
    {
        _jumpHeld = false;
        CutJump();
    }

    /// <summary>True when a jump press now would jump: the controller allows it, or the ground was left no longer
    /// than <see cref="CoyoteTime"/> ago without a jump since.</summary>
    public bool CanJumpNow
    {
        get
        {
            if (controller is null) return false;
            if (controller.CanJump) return true;
            return CoyoteTime > 0 && !IsDead && !_jumpedSinceGrounded
                && controller.Parameters.JumpRestrictions == ControllerParameters2D.JumpBehaviour.CanJumpOnGround
                && Time.CurrentTime - _lastGroundedTime <= CoyoteTime + 1e-4f;
        }
    }

    private void DoJump()
    {
        _jumpBuffered = false;
        _jumpedSinceGrounded = true;
        _jumpFrame = Time.FrameCount;
        _bounceExtra = 0;
        _bounceRaised = false;
        if (controller.Parameters.JumpRestrictions == ControllerParameters2D.JumpBehaviour.CanJumpAnywhere)
        {
            // A stroke is a push of its own: letting go of the button does not cut it, and it raises no dust.
            _jumpRising = false;
            controller.Jump(playCue: false);
            Stroked?.Invoke();
            return;
        }
        _jumpRising = true;
        controller.Jump();
        SpawnDust();
        // A buffered press let go before the landing gives the short hop the released button asks for.
        if (!_jumpHeld) CutJump();
    }

    // A held stomp bounce is cut no lower than the bounce with the button up would rise now.
    private void CutJump()
    {
        if (!_jumpRising) return;
        _jumpRising = false;
        if (JumpCutFactor <= 0 || controller is null) return;
        float vy = controller.Velocity.Y;
        if (vy <= 0) return;
        float cut = vy * (1 - Mathf.Clamp01(JumpCutFactor));
        if (_bounceRaised) cut = MathF.Max(cut, vy - _bounceExtra);
        controller.SetVerticalForce(cut);
    }

    // Standing on any ground (tiles, slopes, platforms, solid objects) renews the coyote time and the right to
    // jump. In the frame of a jump the controller still shows the move before it, on the ground: that is not a
    // landing. Standing is told by the controller's ground flag alone, not by the vertical speed, which is above
    // zero while walking up a slope.
    private void TrackGround()
    {
        if (controller.State.IsGrounded && _jumpFrame != Time.FrameCount)
        {
            _lastGroundedTime = Time.CurrentTime;
            _jumpedSinceGrounded = false;
        }
        if (_jumpRising && controller.Velocity.Y <= 0) _jumpRising = false;
    }

    /// <summary>
    /// The bounce off a stomped enemy, whatever the speed of the fall. With the jump button up the player rises at
    /// <paramref name="speed"/>; with it held, at <paramref name="heldSpeed"/>, and that rise is a jump's: letting go
    /// of the button cuts it as it cuts a jump, though never below the bounce with the button up. A press within
    /// <see cref="CoyoteTime"/> after the stomp, while still rising, turns a bounce taken with the button up into the
    /// held one. A jump press kept for landing is used up by the bounce.
    /// </summary>
    public void BounceOffEnemy(float speed, float heldSpeed)
    {
        if (controller is null || IsDead) return;
        _jumpBuffered = false;
        _jumpedSinceGrounded = true;
        _bounceExtra = MathF.Max(0, heldSpeed - speed);
        _bounceTime = Time.CurrentTime;
        _bounceRaised = _jumpHeld;
        _jumpRising = _jumpHeld;
        controller.SetVerticalForce(_jumpHeld ? heldSpeed : speed);
    }

    // A press just after a stomp taken with the button up: the bounce rises as the held one would now.
    private bool RaiseBounce()
    {
        if (_bounceExtra <= 0 || _bounceRaised || IsDead) return false;
        if (Time.CurrentTime - _bounceTime > CoyoteTime + 1e-4f || controller.Velocity.Y <= 0) return false;
        controller.SetVerticalForce(controller.Velocity.Y + _bounceExtra);
        _bounceRaised = true;
        _jumpRising = true;
        return true;
    }

    private void TryBufferedJump()
    {
        if (IsDead || Time.CurrentTime - _jumpPressedTime > JumpBufferTime + 1e-4f)
        {
            _jumpBuffered = false;
            return;
        }
        if (CanJumpNow) DoJump();
    }

    public void StartShoot()
    {
        characterShoot ??= GetComponent<IPlayerGun>();
        if (currentState != STATE.FLOWER || characterShoot is null) return;
        characterShoot.isShooting = true;
    }

    public void StopShoot()
    {
        if (characterShoot is not null) characterShoot.isShooting = false;
    }

    private void Flip()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        isFacingRight = Transform.LocalScale.X > 0;
    }

    private void SpawnDust()
    {
        if (TouchTheGroundEffect is null || controller is null) return;
        Instantiate(TouchTheGroundEffect, controller.BottomPosition, Transform.EulerAngles);
    }

    // ---- forms ----

    public void GetMushRoom()
    {
        if (currentState == STATE.FLOWER)
        {
            PlayerRecord.Current.Life += 1;
            return;
        }
        currentState = STATE.MUSHROOM;
        StartTransition(STATE.MUSHROOM);
    }

    public void GetFlower()
    {
        currentState = STATE.FLOWER;
        StartTransition(STATE.FLOWER);
        GameManager._UIManager?.BlinkFireButton();
    }

    public void RevertToNormal()
    {
        currentState = STATE.NORMAL;
        StartTransition(STATE.NORMAL);
        GameManager._UIManager?.NormalFireBtn();
    }

    private void StartTransition(STATE form)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartCoroutine(Transition(form));
    }

    // Each change shows its own form when its second is over; with overlapping changes the one started last
    // ends last and so sets the final look.
    private IEnumerator Transition(STATE form)
    {
        hidenState = true;
        FlickerAll(Flicker.TransitionColor, 0.1f, TransitionSeconds);
        yield return new WaitForSeconds(TransitionSeconds);
        hidenState = false;
        ApplyFormLook(form);
    }

    private void ApplyFormLook(STATE form)
    {
        _look = form;
        if (Animator is null) return;
        Animator.SetLayerWeight(1, form == STATE.MUSHROOM ? 1 : 0);
        Animator.SetLayerWeight(2, form == STATE.FLOWER ? 1 : 0);
    }

    public void GetShield()
    {
        if (!GameObject.ActiveInHierarchy) return;
        hasShield = true;
        FlickerAll(Flicker.HitColor, 0.1f, ShieldSeconds);
        StartCoroutine(ShieldTimer());
    }

    private IEnumerator ShieldTimer()
    {
        yield return new WaitForSeconds(ShieldSeconds);
        hasShield = false;
    }

    private void FlickerAll(Color color, float interval, float duration)
    {
        foreach (var r in GetComponentsInChildren<SpriteRenderer>())
            StartCoroutine(Flicker.Routine(r, color, interval, duration));
    }

    // ---- damage, death, respawn, finish ----

    public virtual void TakeDamage(int damage, GameObject originator)
    {
        if (IsImmortal) return;
        if (PlayerHitSound is not null) audioSource?.PlayOneShot(PlayerHitSound);
        if (DamageEffect is not null) Instantiate(DamageEffect, Transform.Position, Transform.EulerAngles);

        // The grace period is opened only where its end can be scheduled, so the layers are never left ignored.
        if (GameObject.ActiveInHierarchy)
        {
            Flicker.IgnorePlayerEnemyContacts(true);
            StartCoroutine(EndGracePeriod());
            var renderer = GetComponentInChildren<SpriteRenderer>();
            if (renderer is not null) StartCoroutine(Flicker.Routine(renderer, Flicker.HitColor, 0.05f, GracePeriodSeconds));
        }

        Health -= damage;
        if (Health <= 0) LevelManager.Instance?.KillPlayer();
    }

    private IEnumerator EndGracePeriod()
    {
        yield return new WaitForSeconds(GracePeriodSeconds);
        ResetLayerCollision();
    }

    /// <summary>Ends the grace period: enemies touch the player again.</summary>
    public virtual void ResetLayerCollision() => Flicker.IgnorePlayerEnemyContacts(false);

    /// <summary>The player's death: the body hops up and falls through the level.</summary>
    public void Kill()
    {
        if (IsImmortal) return;
        AudioManager.Instance?.PlayOutOfTime();
        if (controller is not null) controller.HandleCollisions = false;
        if (boxCollider is not null) boxCollider.Enabled = false;
        IsDead = true;
        Health = 0;
        controller?.SetForce(new Vector2(0, DeathHopSpeed));
        if (Animator is not null && Animator.Controller is not null) Animator.SetBool("Die", true);
    }

    /// <summary>Brings the player back at <paramref name="spawnpoint"/>, facing right, with full health.</summary>
    public void RespawnAt(Vector3 spawnpoint)
    {
        Transform.EulerAngles = Vector3.Zero;
        if (!isFacingRight) Flip();
        if (controller is not null) controller.HandleCollisions = true;
        if (boxCollider is not null) boxCollider.Enabled = true;
        IsDead = false;
        Health = MaxHealth;
        _jumpBuffered = false;
        _jumpRising = false;
        _bounceExtra = 0;
        _bounceRaised = false;
        Transform.Position = spawnpoint;
        if (Animator is not null && Animator.Controller is not null) Animator.SetBool("Die", false);
    }

    /// <summary>Takes the player out of play at the castle gate.</summary>
    public void FinishLevel()
    {
        Enabled = false;
        if (controller is not null) controller.Enabled = false;
        if (boxCollider is not null) boxCollider.Enabled = false;
        GameObject.SetActive(false);
    }
}
