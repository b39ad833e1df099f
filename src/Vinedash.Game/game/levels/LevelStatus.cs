using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>Status line keys of the level build: "level" (the level being built), "tiles" (copies placed), "levelReady".</summary>
public static class LevelStatus
{
    public static void Register()
    {
        StatusLine.Register("level", () => Loader == null ? null : Loader.BuildingLevel);
        StatusLine.Register("tiles", () => Loader == null ? null : Loader.TilesPlaced);
        StatusLine.Register("levelReady", () => Loader == null ? null : Loader.LevelReady);
    }

    private static LevelLoader Loader => LevelLoader._instance;
}
