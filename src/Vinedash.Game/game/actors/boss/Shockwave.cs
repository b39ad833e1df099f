using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A shockwave stamped along the floor (the iron beetle getting up in its last phase): a low wave that runs along
/// the ground at <see cref="Speed"/> the way of <see cref="Direction"/> and breaks on the first wall, past
/// <see cref="MaxSeconds"/>, or where the floor ends. It hurts on contact (its template carries the
/// <see cref="GiveDamageToPlayer"/>): the player jumps over it. Waves come from a <see cref="SpawnPool"/>.
/// </summary>
public class Shockwave : Behaviour
{
    public float Speed = 7f;
    public float MaxSeconds = 3.5f;
    /// <summary>-1 to the left, 1 to the right.</summary>
    public float Direction = 1f;
    /// <summary>The wave's height over the floor (its pivot, at its foot).</summary>
    public float Height = 0.6f;

    private float _age;
    private bool _touchedPlayer;

    private static int _platformsMask = -1;
    private static int PlatformsMask => _platformsMask >= 0 ? _platformsMask : _platformsMask = LayerMask.GetMask("Platforms");

    protected override void OnEnable()
    {
        _age = 0f;
        _touchedPlayer = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        var p = Transform.Position;
        float step = Speed * dt;
        var ahead = new Vector2(Direction, 0f);
        bool wall = Physics2D.Raycast(new Vector2(p.X, p.Y + Height / 2f), ahead, step + 0.3f, PlatformsMask);
        bool floor = Physics2D.Raycast(new Vector2(p.X + Direction * (step + 0.3f), p.Y + 0.1f), Vector2.Down, 0.4f, PlatformsMask);
        if (_touchedPlayer || wall || !floor || _age >= MaxSeconds)
        {
            SpawnPool.Despawn(GameObject);
            return;
        }
        Transform.Position = new Vector3(p.X + Direction * step, p.Y, p.Z);
        var s = Transform.LocalScale;
        float x = Direction < 0f ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        if (x != s.X) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Player>() != null) _touchedPlayer = true;
    }
}
