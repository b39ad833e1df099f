using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>Something hurt by enemies (the player).</summary>
public interface ITakeDamage
{
    void TakeDamage(int damage, GameObject originator);
}

/// <summary>Something hurt by the player's bullets and stomps (enemies, bosses).</summary>
public interface CanTakeDamage
{
    void TakeDamage(int damage, GameObject instigator);
}

/// <summary>The fire-form gun on the player's object: while <see cref="isShooting"/> is set it fires at its own rate.</summary>
public interface IPlayerGun
{
    bool isShooting { get; set; }
}
