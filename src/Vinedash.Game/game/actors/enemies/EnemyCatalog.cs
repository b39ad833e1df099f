using Vinedash.Game.Levels;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>Registers the walking enemies' templates under their tile catalogue names.</summary>
public static class EnemyCatalog
{
    public static void Register()
    {
        TemplateCatalog.Register(EnemyTemplates.WALKER, _ => EnemyTemplates.Walker());
        TemplateCatalog.Register(EnemyTemplates.SNAIL, _ => EnemyTemplates.SnailTemplate());
        TemplateCatalog.Register(EnemyTemplates.BEETLE, _ => EnemyTemplates.BeetleTemplate());
    }
}
