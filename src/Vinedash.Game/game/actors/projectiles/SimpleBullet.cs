using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The player's fireball: flies straight at <see cref="Bullet.Speed"/> plus the shooter's running speed, deals
/// <see cref="Damage"/> to the first thing it hits that can take damage, vanishes with its effect on anything else
/// in its mask, and goes out after <see cref="TimeToLive"/> seconds. Comes from a <see cref="SpawnPool"/>: every
/// copy starts its life afresh when it is switched on.
/// </summary>
public class SimpleBullet : Bullet
{
    public int Damage = 1;
    /// <summary>Spawned where the bullet ends (from a pool), or nothing.</summary>
    public Template DestroyedEffect;
    /// <summary>Seconds left to fly.</summary>
    public float TimeToLive = 1.5f;

    private float _lifetime = -1f;

    protected override void Awake() => _lifetime = TimeToLive;

    protected override void OnEnable()
    {
        if (_lifetime >= 0f) TimeToLive = _lifetime;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        TimeToLive -= dt;
        if (TimeToLive <= 0f)
        {
            DestroyProjectile();
            return;
        }
        // The shooter's running speed is added whichever way it ran.
        float speed = MathF.Abs(InitialVelocity.X) + Speed;
        Transform.Translate(new Vector3(Direction.X * speed * dt, Direction.Y * speed * dt, 0f));
    }

    protected override void OnCollideTakeDamage(Collider2D other, CanTakeDamage target)
    {
        target.TakeDamage(Damage, GameObject);
        DestroyProjectile();
    }

    protected override void OnCollideOther(Collider2D other) => DestroyProjectile();

    /// <summary>Something shot the bullet: it simply goes out.</summary>
    public virtual void TakeDamage(int damage, GameObject instigator) => DestroyProjectile();

    /// <summary>Shows the effect where the bullet is and gives the bullet back to its pool.</summary>
    public virtual void DestroyProjectile()
    {
        if (!GameObject.ActiveSelf) return;
        if (DestroyedEffect != null) SpawnPool.Spawn(DestroyedEffect, Transform.Position, Transform.EulerAngles);
        SpawnPool.Despawn(GameObject);
    }
}
