namespace Vinedash.Game.Actors;

/// <summary>An enemy's walking mover: switched off when the enemy dies.</summary>
public interface IEnemyWalk
{
    bool Enabled { get; set; }
}

/// <summary>An enemy that knocks the player back on contact but hurts only in some states (a snail hurts only while walking).</summary>
public interface IContactDamageState
{
    bool DealsContactDamage { get; }
}

/// <summary>An enemy's fall out of the level after its death.</summary>
public interface IFallDown
{
    void StartFall();
}
