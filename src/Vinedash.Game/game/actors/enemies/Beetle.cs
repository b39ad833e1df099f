using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A hard-shelled walker that loses hit points through its <see cref="Health"/> each time a falling character
/// lands on it. A boss beetle also throws the stomper back sideways, against the way the beetle faces.
/// </summary>
public class Beetle : Behaviour
{
    public int NumberOfRays = 5;
    public float KnockbackForce = 15f;
    public LayerMask PlayerMask;
    public int DamagePerStomp;

    protected BoxCollider2D _boxCollider;
    protected Health _health;

    protected override void Awake()
    {
        _boxCollider = GetComponent<BoxCollider2D>();
        _health = GetComponent<Health>();
    }

    protected override void Update() => CastRaysAbove();

    protected virtual void CastRaysAbove()
    {
        var stomper = StompProbe.FindStomper(_boxCollider, NumberOfRays, PlayerMask);
        if (stomper == null) return;
        stomper.AddVerticalForce(KnockbackForce);
        if (_health != null)
        {
            if (_health.isBoss) stomper.AddHorizontalForce(-KnockbackForce * Transform.LocalScale.X);
            _health.TakeDamage(DamagePerStomp, GameObject);
        }
        AudioManager.Instance?.PlayCharacterStomp();
    }
}
