using Vinedash.Game.Levels;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>Registers the walking enemies' templates under their tile catalogue names.</summary>
public static class EnemyCatalog
{
    private static int _registered;

    /// <summary>Registers the templates once per process (later calls do nothing).</summary>
    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        Register();
    }

    private static void Register()
    {
        TemplateCatalog.Register(EnemyTemplates.WALKER, _ => EnemyTemplates.Walker());
        TemplateCatalog.Register(EnemyTemplates.SNAIL, _ => EnemyTemplates.SnailTemplate());
        TemplateCatalog.Register(EnemyTemplates.BEETLE, _ => EnemyTemplates.BeetleTemplate());
        TemplateCatalog.Register(EnemyTemplates.SCORPION, _ => EnemyTemplates.ScorpionTemplate());
    }
}
