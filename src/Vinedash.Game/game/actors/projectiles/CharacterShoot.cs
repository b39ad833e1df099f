using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The gun on the player object: while <see cref="isShooting"/> is set it fires one <see cref="_bullet"/> every
/// <see cref="FireRate"/> seconds from <see cref="shootPosition"/>, in the direction the shooter faces. The timer
/// keeps its value between presses, so after a pause the first shot comes when the rest of the interval has run.
/// A player that loses the fire form stops shooting at once. Bullets come from a <see cref="SpawnPool"/>.
/// </summary>
public class CharacterShoot : Behaviour, IPlayerGun
{
    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.3f;
    /// <summary>Where bullets appear (a child that turns with the shooter), or the shooter's own position.</summary>
    public Transform shootPosition;
    public Template _bullet;
    public float _fireTimer;

    protected CharacterController2D _controller;
    private Player _player;

    /// <summary>Set by the player's <see cref="Player.StartShoot"/> and <see cref="Player.StopShoot"/>.</summary>
    public bool isShooting { get; set; }

    protected override void Start()
    {
        _controller = GetComponent<CharacterController2D>();
        _player = GetComponent<Player>();
    }

    protected override void Update()
    {
        if (!isShooting) return;
        // Holding fire through a hit that takes the fire form away must not keep a normal form shooting.
        if (_player != null && (_player.currentState != Player.STATE.FLOWER || _player.IsDead))
        {
            isShooting = false;
            return;
        }
        ShootStart();
    }

    /// <summary>Advances the timer and fires when the interval has run.</summary>
    public virtual void ShootStart()
    {
        _fireTimer += Time.DeltaTime;
        if (_fireTimer > FireRate)
        {
            FireProjectile();
            _fireTimer = 0f;
        }
    }

    /// <summary>Fires one shot now and restarts the interval.</summary>
    public virtual void ShootOnce()
    {
        AudioManager.Instance?.PlayCharacterShoot();
        FireProjectile();
        _fireTimer = 0f;
    }

    /// <summary>Fires one bullet now, along the way the shooter faces, carrying the shooter's velocity.</summary>
    public virtual void FireProjectile()
    {
        AudioManager.Instance?.PlayCharacterShoot();
        if (_bullet == null) return;
        var direction = Transform.LocalScale.X > 0 ? Vector2.Right : Vector2.Left;
        var at = shootPosition != null ? shootPosition.Position : Transform.Position;
        var bullet = SpawnPool.Spawn(_bullet, at, Transform.EulerAngles);
        var velocity = _controller != null ? _controller.Velocity : Vector2.Zero;
        bullet.GetComponent<Bullet>()?.Initialize(GameObject, direction, velocity);
    }

    /// <summary>Gives a player object its gun: a shoot point just ahead of the body and the game's fireball.</summary>
    public static CharacterShoot AttachTo(GameObject player)
    {
        var point = new GameObject("ShootPosition");
        point.Transform.SetParent(player.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = new Vector3(0.5f, 0.05f, 0f);
        var gun = player.AddComponent<CharacterShoot>();
        gun.shootPosition = point.Transform;
        gun._bullet = ProjectileTemplates.Fireball;
        gun.FireRate = ProjectileTemplates.FireRate;
        return gun;
    }
}
