using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// The mover of a thrown projectile: a fixed distance per frame along <see cref="_direction"/> in its own axes
/// (turned by its rotation). It is gone once it touches the player or leaves the window of 40 units across and 20
/// up and down around the camera. It hurts nobody itself: the projectile's template carries a
/// <see cref="GiveDamageToPlayer"/> for that. A fireball breaks it. Thrown projectiles come from a <see cref="SpawnPool"/>.
/// </summary>
public class EnemyBullet : Behaviour, CanTakeDamage
{
    public const float KeepWidth = 40f;
    public const float KeepHeight = 20f;

    /// <summary>Units per frame.</summary>
    public float _speed = 0.1f;
    /// <summary>Direction in the projectile's own axes.</summary>
    public Vector3 _direction = new(1f, 0f, 0f);

    private bool _touchedPlayer;

    public void Initialize(float speed) => _speed = speed;

    /// <summary>A fireball that meets a thrown projectile breaks it.</summary>
    public void TakeDamage(int damage, GameObject instigator) => SpawnPool.Despawn(GameObject);

    protected override void OnEnable() => _touchedPlayer = false;

    protected override void Update()
    {
        // Removed here rather than in the contact, so the template's damage sees the same contact first.
        if (_touchedPlayer)
        {
            SpawnPool.Despawn(GameObject);
            return;
        }
        float angle = Transform.EulerAngles.Z * Mathf.Deg2Rad;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var step = new Vector3((_direction.X * c - _direction.Y * s) * _speed, (_direction.X * s + _direction.Y * c) * _speed, 0f);
        Transform.Translate(step);

        // The camera controller's object is the level's main camera; the engine's main camera always belongs to this
        // run, where the controller's class-wide slot can still name one of a run that ended.
        var main = Camera.Main;
        if (main is null) return;
        var camera = main.Transform;
        var p = Transform.Position;
        var view = camera.Position;
        if (MathF.Abs(p.Y - view.Y) > KeepHeight || MathF.Abs(p.X - view.X) > KeepWidth) SpawnPool.Despawn(GameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Player>() != null) _touchedPlayer = true;
    }
}
