namespace Game;

/// <summary>What the command line asked of this run, read by the game's start-up.</summary>
public static class GameLaunch
{
    /// <summary>Level to play once start-up has finished, as the level select would; null for the home screen.</summary>
    public static int? Level { get; set; }

    /// <summary>True with <c>--watch</c>: a level is built from its Tiled source among the assets when there is one,
    /// and rebuilt whenever that file is saved.</summary>
    public static bool WatchLevelSources { get; set; }

    /// <summary>Clears the options (tests start several games in one process).</summary>
    public static void Reset()
    {
        Level = null;
        WatchLevelSources = false;
        Vinedash.Scripts.DebugCommand.ConsoleLaunch.Queue(null);
    }
}
