using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// A projectile fired by a character. It reacts only to colliders whose layer is in <see cref="CollisionMask"/>,
/// passes through the object that fired it, and hands what it hits to <see cref="OnCollideTakeDamage"/> (anything
/// implementing <see cref="CanTakeDamage"/>) or <see cref="OnCollideOther"/> (walls and the rest).
/// </summary>
public abstract class Bullet : Behaviour
{
    public float Speed;
    /// <summary>The layers the bullet reacts to.</summary>
    public LayerMask CollisionMask;

    /// <summary>Who fired it.</summary>
    public GameObject Owner;
    /// <summary>Unit vector of the flight.</summary>
    public Vector2 Direction;
    /// <summary>The shooter's velocity when firing.</summary>
    public Vector2 InitialVelocity;

    /// <summary>Turns the bullet along <paramref name="direction"/> and records who fired it and how fast the shooter moved.</summary>
    public virtual void Initialize(GameObject owner, Vector2 direction, Vector2 initialVelocity)
    {
        Transform.EulerAngles = new Vector3(0f, 0f, MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg);
        Owner = owner;
        Direction = direction;
        InitialVelocity = initialVelocity;
        OnInitialized();
    }

    protected virtual void OnInitialized() { }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if ((CollisionMask.Value & (1 << other.GameObject.Layer)) == 0)
        {
            OnNotCollideWith(other);
            return;
        }
        if (ReferenceEquals(other.GameObject, Owner))
        {
            OnCollideOwner();
            return;
        }
        var target = other.GetComponent<CanTakeDamage>();
        if (target != null) OnCollideTakeDamage(other, target);
        else OnCollideOther(other);
    }

    protected virtual void OnNotCollideWith(Collider2D other) { }
    protected virtual void OnCollideOwner() { }
    protected virtual void OnCollideTakeDamage(Collider2D other, CanTakeDamage target) { }
    protected virtual void OnCollideOther(Collider2D other) { }
}
