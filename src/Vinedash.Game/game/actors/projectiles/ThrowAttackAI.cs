using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// An enemy that throws <see cref="Projectile"/> every <see cref="FireRate"/> seconds while it is on screen or about
/// to be (within <see cref="WakeMargin"/> of the camera's view), from <see cref="spawnPoint"/> with its own rotation:
/// off screen it holds its count, so nothing is thrown at the player from where it cannot be seen, and the first
/// throw comes a full <see cref="FireRate"/> after it comes near the view. Only throws made while it is on screen
/// make a sound. With <see cref="ThrowAlongFacing"/> the throw also turns to the side the thrower faces (sprites face right;
/// a negative horizontal scale or a mirrored renderer turns them). Projectiles come from a <see cref="SpawnPool"/>.
/// With a <see cref="WindUp"/> the thrower's <see cref="AttackTell"/> shows that long before each throw.
/// </summary>
public class ThrowAttackAI : Behaviour
{
    public const string ATTACK_PARAMETER = "Attack";

    /// <summary>Seconds between throws.</summary>
    public float FireRate = 2f;
    public Template Projectile;
    public Transform spawnPoint;
    /// <summary>Throw towards the side the thrower faces instead of along its rotation alone.</summary>
    public bool ThrowAlongFacing;
    /// <summary>Turn round to the player's side before each throw (mirrors the horizontal scale).</summary>
    public bool TurnsToPlayer;
    /// <summary>Seconds of wind-up shown before each throw (through the thrower's <see cref="AttackTell"/>); 0 for none.</summary>
    public float WindUp;
    /// <summary>Tiles beyond the camera's view within which the thrower already counts to its next throw.</summary>
    public float WakeMargin = 3f;

    public float _nextShotInSeconds;
    private Animator _animator;
    private SpriteRenderer _renderer;
    private Transform _player;
    private AttackTell _tell;

    protected override void Start()
    {
        _nextShotInSeconds = FireRate;
        _tell = GetComponent<AttackTell>();
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _renderer = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        _player = GameObject.FindWithTag("Player")?.Transform;
    }

    protected override void Update()
    {
        if (!NearView())
        {
            _nextShotInSeconds = FireRate;
            return;
        }
        _nextShotInSeconds -= Time.DeltaTime;
        if (_tell != null && WindUp > 0f && _nextShotInSeconds > 0f && _nextShotInSeconds <= WindUp) _tell.Begin(_nextShotInSeconds);
        if (_nextShotInSeconds > 0f) return;
        _nextShotInSeconds = FireRate;
        if (_animator != null && _animator.Controller != null && _animator.HasParameter(ATTACK_PARAMETER, AnimatorControllerParameterType.Trigger))
            _animator.SetTrigger(ATTACK_PARAMETER);
        if (TurnsToPlayer) TurnToPlayer();
        if (Projectile == null) return;
        var at = spawnPoint != null ? spawnPoint.Position : Transform.Position;
        var rotation = Transform.EulerAngles;
        // The thrown projectile flies along its own x axis: half a turn sends it the other way.
        if (ThrowAlongFacing && !FacesRight()) rotation = new Vector3(rotation.X, rotation.Y, rotation.Z + 180f);
        SpawnPool.Spawn(Projectile, at, rotation);
        if (_renderer != null && _renderer.IsVisible) AudioManager.Instance?.PlayEnemyShoot();
    }

    /// <summary>Starts the count to the next throw again (a thrower woken from sleep throws a full round later).</summary>
    public void Restart() => _nextShotInSeconds = FireRate;

    private void TurnToPlayer()
    {
        if (_player == null) return;
        bool playerRight = _player.Position.X > Transform.Position.X;
        if (playerRight == FacesRight()) return;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    // Without a camera (a scene that draws nothing) the thrower counts as seen.
    private bool NearView()
    {
        var camera = Camera.Main;
        if (camera == null) return true;
        var view = camera.ViewRect;
        var p = Transform.Position;
        return p.X >= view.X - WakeMargin && p.X <= view.X + view.Width + WakeMargin
            && p.Y >= view.Y - WakeMargin && p.Y <= view.Y + view.Height + WakeMargin;
    }

    /// <summary>True when the thrower's look faces right.</summary>
    public bool FacesRight() => (Transform.LocalScale.X >= 0) != (_renderer != null && _renderer.FlipX);
}
