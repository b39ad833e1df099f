using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>Status line keys of the level build: "level" (the level being built), "tiles" (copies placed), "levelReady",
/// "levelFrame" and, with --watch, "reloads".</summary>
public static class LevelStatus
{
    public static void Register()
    {
        StatusLine.Register("level", () => Loader == null ? null : Loader.BuildingLevel);
        StatusLine.Register("tiles", () => Loader == null ? null : Loader.TilesPlaced);
        StatusLine.Register("levelReady", () => Loader == null ? null : Loader.LevelReady);
        // Frames since play began: the frame numbers of a replay anchored with "@level N".
        StatusLine.Register("levelFrame", () => Loader == null || !Loader.LevelReady ? null : Time.FrameCount - Loader.ReadyFrame);
        // With --watch: saves of the level's source that rebuilt it in place.
        StatusLine.Register("reloads", () => Loader == null || !global::Game.GameLaunch.WatchLevelSources ? null : Loader.MapRebuilds);
    }

    private static LevelLoader Loader => LevelLoader.Current;
}
