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
        // Frames since play began: the frame numbers of a replay anchored with "@level N".
        StatusLine.Register("levelFrame", () => Loader == null || !Loader.LevelReady ? null : Time.FrameCount - Loader.ReadyFrame);
    }

    private static LevelLoader Loader => LevelLoader.Current;
}
