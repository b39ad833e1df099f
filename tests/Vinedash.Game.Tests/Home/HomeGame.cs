using Game;
using Lodestar;
using Lodestar.Utilities;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>
/// The whole game started headless in this process, stepped until the home screen is up, with a clock the test
/// moves (<see cref="Now"/>), its own data folder and the level server refused. Everything the run leaves in
/// process-wide state is reset on dispose.
/// </summary>
internal sealed class HomeGame : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "vinedash-home-" + Guid.NewGuid().ToString("N"));
    private readonly bool _console = Debug.ConsoleEnabled;

    /// <param name="rewardedAds">How rewarded ads end: "complete", "skip", or "none" (no ad is ever ready).</param>
    public HomeGame(string rewardedAds = "complete", int seed = 1, Action beforeStart = null)
    {
        Directory.CreateDirectory(_dataDir);
        string ready = rewardedAds == "none" ? "false" : "true";
        string ends = rewardedAds == "skip" ? "skip" : "complete";
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"),
            $"{{\"adsAppOpenLoaded\": false, \"adsInterstitialLoaded\": false, \"adsRewardedLoaded\": {ready}, \"adsHeadlessRewarded\": \"{ends}\"}}");
        Application.PersistentDataPath = _dataDir;
        Application.AssetsPath = GameRun.RepoAssets();
        Settings.Reload();
        Settings.Override("levelServer", GameRun.RefusedServer);
        PlayerPrefs.Reload();
        Debug.ConsoleEnabled = false;
        LocalClock.Source = () => Now;
        beforeStart?.Invoke();
        Host = new EngineHost(new EngineOptions { Seed = seed, Clock = new FixedStepClock() });
        GameLaunch.Reset();
        GameStartup.Start(Host);
        StepUntil(() => !Bootstrap.isBooting && HomeManager.Instance != null && Home.levelPanel != null, "the home screen after start-up");
    }

    public EngineHost Host { get; }

    /// <summary>The local time the game sees.</summary>
    public DateTime Now { get; set; } = new(2026, 12, 24, 20, 0, 0);

    public HomeManager Home => HomeManager.Instance;
    public LevelPanel Levels => Home.levelPanel.GetComponent<LevelPanel>();
    public ShopManager Shop => Home.shopPanel.GetComponent<ShopManager>();
    public SpinWheelController Wheel => Home.GetComponentsInChildren<SpinWheelController>(includeInactive: true).Single();
    public SpinWheelButton WheelButton => Home.GetComponentsInChildren<SpinWheelButton>(includeInactive: true).Single();
    public _Game.Scripts.Data.ProfileData.PlayerData Record => PlayerRecord.Current;

    /// <summary>The character items of the shop, by id.</summary>
    public CharacterShopItem Item(string id) => Home.shopPanel.GetComponentsInChildren<CharacterShopItem>(includeInactive: true).Single(i => i.characterId == id);

    /// <summary>The player record as stored on disk now.</summary>
    public _Game.Scripts.Data.ProfileData.PlayerData Stored()
    {
        var store = new GameData(Locator<GameData>.Instance.CryptoPlugin); // the saves are enciphered
        store.LoadDefaultProfileData();
        return store.GetProfileData<_Game.Scripts.Data.ProfileData.PlayerData>();
    }

    /// <summary>Makes the manifest offer <paramref name="worlds"/> worlds.</summary>
    public void SetWorlds(int worlds)
    {
        var config = Locator<GameData>.Instance.GetGlobalData<LevelConfig>();
        config.worldLevels = Enumerable.Range(1, worlds).Select(i => new WorldLevel { id = "World" + i }).ToList();
        // The made-up worlds have every level's map.
        LevelMaps.Override(level => level <= worlds * LevelLoader.LEVELS_PER_BUNDLE);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Steps until <paramref name="fact"/> holds; fails after a generous bound (never hangs).</summary>
    public void StepUntil(Func<bool> fact, string what, int limit = 5000)
    {
        for (int i = 0; i < limit && !fact(); i++) Host.Step();
        Assert.True(fact(), "never happened: " + what);
    }

    /// <summary>Steps until the level scene has built its level and play has begun (a build left running would
    /// hand its last work to the next test's host).</summary>
    public void StepUntilLevelReady()
        => StepUntil(() => Host.LastLoadedSceneName == "Game" && SceneObject.FindObjectOfType<Vinedash.Game.Levels.LevelLoader>() is { LevelReady: true },
            "the level built and ready");

    /// <summary>Steps until a rewarded ad shown by the ads manager has ended.</summary>
    public void FinishAd() => StepUntil(() => !Locator<Vinedash.Scripts.Manager.AdsManager>.Instance.IsShowing, "the rewarded ad's end");

    public void Dispose()
    {
        Host.Shutdown();
        Host.Dispose();
        GameRun.Reset();
        LevelMaps.Override(null);
        LocalClock.Reset();
        FreeCoinReward.LastTimeWatchAd = DateTime.MinValue;
        Player.TEMP_CHARACTER = "";
        Time.TimeScale = 1f;
        Debug.ConsoleEnabled = _console;
        // Saves the run handed to the disk worker (a quit saves) land before their folder goes, never in a later test.
        DiskFlush.WaitForPending(DiskFlush.ExitWait);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
