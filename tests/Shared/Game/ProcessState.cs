using Game;
using Lodestar;
using Lodestar.Utilities;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Tests;

/// <summary>Clears the game's process-wide state.</summary>
internal static class ProcessState
{
    public static void Reset()
    {
        // Saves a test handed to the disk worker land (or fail) now, not while the next test watches the log.
        DiskFlush.WaitForPending(DiskFlush.ExitWait);
        GameLaunch.Reset();
        Vinedash.Game.Services.ServiceState.ResetAll();
        Locator<GameData>.Set(null);
        GameData.instance = null;
        Locator<Lodestar.Event.IGameEventManager>.Set(null);
        GameManager.ResetHubs();
        LevelLoader._instance = null;
        PlayerRecord.UseRecord(null);
        Player.TEMP_CHARACTER = "";
        Vinedash.Game.Actors.BestRuns.Forget();
        UIManager.ResetLastResult();
        FreeCoinReward.LastTimeWatchAd = DateTime.MinValue;
        LocalClock.Reset();
        Application.ReachabilityOverride = null;
        Application.PersistentDataPath = null;
        Application.AssetsPath = null;
        // A library read from another assets folder (a copy a test made) is not the one the next test expects.
        if (Sprites.IsLoaded && Sprites.LoadedFrom != Application.AssetsPath) Sprites.Reset();
        Settings.Reload();
        PlayerPrefs.Reload();
    }
}
