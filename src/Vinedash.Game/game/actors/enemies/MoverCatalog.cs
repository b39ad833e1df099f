using Vinedash.Game.Levels;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>Registers the hopping, flying, throwing and path-following enemies, the boss spawner and the moving and
/// falling platforms under their tile catalogue names.</summary>
public static class MoverCatalog
{
    private static int _registered;

    /// <summary>Registers the templates once per process (later calls do nothing).</summary>
    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        TemplateCatalog.Register(MoverTemplates.HOPPER, _ => MoverTemplates.Hopper());
        TemplateCatalog.Register(MoverTemplates.FLIER, _ => MoverTemplates.Flier());
        TemplateCatalog.Register(MoverTemplates.THROWER, _ => MoverTemplates.Thrower());
        TemplateCatalog.Register(MoverTemplates.PATROL, _ => MoverTemplates.Patrol());
        TemplateCatalog.Register(MoverTemplates.BAT, _ => MoverTemplates.Bat());
        TemplateCatalog.Register(BossTemplates.SPAWNER, look => BossTemplates.Spawner(look));
        TemplateCatalog.Register(PlatformTemplates.MOVING_HORIZONTAL, _ => PlatformTemplates.MovingHorizontal());
        TemplateCatalog.Register(PlatformTemplates.MOVING_VERTICAL, _ => PlatformTemplates.MovingVertical());
        TemplateCatalog.Register(PlatformTemplates.MOVING_ZIGZAG, _ => PlatformTemplates.MovingZigzag());
        TemplateCatalog.Register(PlatformTemplates.FALLING, _ => PlatformTemplates.Falling());
    }
}
