using System.Collections;
using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Game;

/// <summary>
/// Late start-up job: requests every world's level bundle so the stored copies under "Level" follow the server.
/// Worlds past those the level numbering reaches are ignored with one warning; the requests are started together
/// (the download manager runs a few at a time) and not awaited; the job ends one second later.
/// </summary>
public class UpdateBundleLevelJob : CoroutineJob
{
    /// <summary>Kept for compatibility; nothing counts with it.</summary>
    public static int TotalLoadedLevel;

    protected override IEnumerator ExecuteCoroutine()
    {
        var gameData = Locator<GameData>.Instance;
        if (gameData == null || !gameData.IsGlobalDataLoaded)
        {
            // Every source of global data failed: the number of worlds is unknown, so nothing is requested.
            // The bundles among the assets still serve every level.
            Debug.LogError("Can not update level bundles: no global data was loaded (server, \"Global.dat\" and the assets' manifest all failed)");
        }
        else
        {
            var levelConfig = gameData.GetGlobalData<LevelConfig>();
            int worlds = levelConfig?.worldLevels?.Count ?? 0;
            int reachable = Vinedash.Game.Levels.LevelLoader.BundleOf(Vinedash.Game.Levels.LevelLoader.MAX_LEVEL);
            if (worlds > reachable)
            {
                Debug.LogWarning($"The manifest lists {worlds} worlds; levels 1 to {Vinedash.Game.Levels.LevelLoader.MAX_LEVEL} reach only {reachable}, the others are ignored");
                worlds = reachable;
            }
            for (int bundle = 1; bundle <= worlds; bundle++) DownloadManager.DownloadCurrentLevelBundle(bundle);
        }
        yield return new WaitForSeconds(1f);
        Debug.LogError("LOAD LEVEL DONE");
    }
}
