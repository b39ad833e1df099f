namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// A boss's designed fight: a behaviour its <see cref="BossArena"/> keeps off while the boss sleeps and starts
/// afresh when it wakes, which tells the player on the HUD how to hurt it.
/// </summary>
public interface IBossFight
{
    /// <summary>Starts the fight from its first move (a boss woken from sleep begins a full round later).</summary>
    void Restart();

    /// <summary>The line of advice the HUD shows when the fight starts, or null for the usual one (stomp it, or
    /// press fire in the fire form).</summary>
    string Advice { get; }
}
