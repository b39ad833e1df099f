using Vinedash.Engine;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A hard-shelled walker that loses hit points through its <see cref="Health"/> each time a falling character
/// lands on it, and bounces the stomper up (<see cref="StompProbe.Bounce"/>). A boss beetle also throws the stomper
/// back sideways, against the way the beetle faces.
/// </summary>
public class Beetle : Behaviour
{
    public int NumberOfRays = 5;
    /// <summary>Upward speed of the stomper's bounce with the jump button up (and the sideways speed a boss throws it back with).</summary>
    public float KnockbackForce = 15f;
    /// <summary>Upward speed of the bounce with the jump button held.</summary>
    public float HeldBounce = 15f;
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
        StompProbe.Bounce(stomper, KnockbackForce, HeldBounce);
        if (_health != null)
        {
            if (_health.isBoss) stomper.AddHorizontalForce(-KnockbackForce * Transform.LocalScale.X);
            _health.TakeDamage(DamagePerStomp, GameObject);
        }
        AudioManager.Instance?.PlayCharacterStomp();
    }
}
