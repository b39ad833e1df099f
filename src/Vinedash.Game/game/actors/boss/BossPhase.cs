namespace Vinedash.Game.Actors.Enemies;

/// <summary>The phase of a designed boss fight from the boss's hit points: 1 with more than two thirds left, 2 with
/// more than a third, else 3 (and 1 without hit points to count).</summary>
public static class BossPhase
{
    public static int Of(Health health)
    {
        if (health is null || health.InitialHealth <= 0) return 1;
        int hp = health.CurrentHealth, max = health.InitialHealth;
        if (3 * hp > 2 * max) return 1;
        return 3 * hp > max ? 2 : 3;
    }
}
