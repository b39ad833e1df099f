using System.Reflection;
using Game;
using Lodestar;
using Lodestar.Utilities;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;
using Xunit.Sdk;

namespace Vinedash.Game.Tests;

/// <summary>
/// The game keeps process-wide state (service slots, the store, level hubs, the detached player record, settings and
/// preferences, launch options), and this assembly's tests run one after another in one process: what one test leaves
/// there, the next one would find, so a test could pass alone and fail after another. Applied to the assembly, this
/// puts that state back after every test, whatever the test's own clean-up did or missed.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class ResetProcessStateAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => ProcessState.Reset();
}

/// <summary>Clears the game's process-wide state.</summary>
internal static class ProcessState
{
    public static void Reset()
    {
        GameLaunch.Reset();
        Vinedash.Game.Services.ServiceState.ResetAll();
        Locator<GameData>.Set(null);
        GameData.instance = null;
        Locator<Lodestar.Event.IGameEventManager>.Set(null);
        GameManager.ResetHubs();
        LevelLoader._instance = null;
        PlayerRecord.UseRecord(null);
        Player.TEMP_CHARACTER = "";
        UIManager.ResetLastResult();
        FreeCoinReward.LastTimeWatchAd = DateTime.MinValue;
        LocalClock.Reset();
        Application.ReachabilityOverride = null;
        Application.PersistentDataPath = null;
        Application.AssetsPath = null;
        Settings.Reload();
        PlayerPrefs.Reload();
    }
}
