using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A stalactite knocked loose from a cavern ceiling (the sky hunter's rake): it hangs from where it was placed and
/// shakes for <see cref="ShakeSeconds"/>, the warning, then falls under <see cref="Gravity"/> and shatters on the
/// first solid ground it meets (or far below). It hurts on contact all the while (its template carries the
/// <see cref="GiveDamageToPlayer"/>); a fireball shatters it. Stalactites come from a <see cref="SpawnPool"/>.
/// </summary>
public class Stalactite : Behaviour, CanTakeDamage
{
    public float ShakeSeconds = 0.55f;
    /// <summary>Tiles a second squared of its fall, and the fall speed it never passes.</summary>
    public float Gravity = 32f;
    public float MaxSpeed = 16f;
    /// <summary>Its length from the ceiling (the pivot, at its base) to its tip.</summary>
    public float Length = 1f;
    public Template ShatterEffect;

    public bool IsFalling => _age >= ShakeSeconds;

    private float _age, _speed, _x;
    private bool _touchedPlayer;

    private static int _platformsMask = -1;
    private static int PlatformsMask => _platformsMask >= 0 ? _platformsMask : _platformsMask = LayerMask.GetMask("Platforms");

    protected override void OnEnable()
    {
        _age = 0f;
        _speed = 0f;
        _touchedPlayer = false;
        _x = float.NaN;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        if (float.IsNaN(_x)) _x = p.X;
        if (_touchedPlayer)
        {
            Shatter();
            return;
        }
        float dt = Time.DeltaTime;
        _age += dt;
        if (!IsFalling)
        {
            // The shake: a jitter of a pixel each way, quicker as the fall comes.
            float jitter = ((int)(_age * 30f) % 2 == 0 ? 1f : -1f) / 16f;
            Transform.Position = new Vector3(_x + jitter, p.Y, p.Z);
            return;
        }
        _speed = Math.Min(MaxSpeed, _speed + Gravity * dt);
        float step = _speed * dt;
        var tip = new Vector2(_x, p.Y - Length);
        var hit = Physics2D.Raycast(tip, Vector2.Down, step, PlatformsMask);
        if (hit || p.Y < FallDown.RemoveBelowY)
        {
            Shatter();
            return;
        }
        Transform.Position = new Vector3(_x, p.Y - step, p.Z);
    }

    /// <summary>A fireball shatters it.</summary>
    public void TakeDamage(int damage, GameObject instigator) => Shatter();

    private void Shatter()
    {
        if (ShatterEffect is not null)
        {
            var p = Transform.Position;
            SpawnPool.Spawn(ShatterEffect, new Vector3(p.X, p.Y - Length / 2f, p.Z));
        }
        AudioManager.Instance?.PlayCharacterDestroyBlock();
        SpawnPool.Despawn(GameObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Player>() != null) _touchedPlayer = true;
    }
}
