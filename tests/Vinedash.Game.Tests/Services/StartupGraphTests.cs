/*
 * Boots the game headless and checks what start-up leaves behind: loaded scenes, loading bar
 * values and persistent service objects. The nested Game prepares process-wide state (data path,
 * settings, console and booting flags) and owns the host; a test starts the boot, waits with
 * BootUntilDone, then reads the services through Locator. Because that state is static, one Game
 * has to be disposed before another is created, which the using declarations take care of.
 */
using System.Globalization;
using _Game.Scripts.Notification;
using Game;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Services;
using Vinedash.Game.Services.Backends;
using Vinedash.Game.Services.Notification;
using Vinedash.Scripts.Manager;
using Vinedash.Scripts.Manager.Analytics;
using Vinedash.Scripts.Manager.RemoteConfig;
using Vinedash.Tests;

namespace Vinedash.Game.Tests.Services;

public class StartupGraphTests
{
    /// <summary>
    /// Objects expected exactly once after a boot. "AppOpenShow" is counted separately, because the
    /// test that boots a bare scene makes no claim about it.
    /// </summary>
    private static readonly string[] ServiceObjects = { "GameEventManager", "AdManager", "RemoteConfigManager", "AnalyticManager", "LocalPushManager" };

    /// <summary>A headless game on a fresh data folder with an unreachable level server.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the value from
        /// before the console is switched off, and Dispose can restore it.
        /// </summary>
        private readonly bool _console = Debug.ConsoleEnabled;

        public Game()
        {
            Folder = Path.Combine(Path.GetTempPath(), "vinedash-startup-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Folder);
            Application.PersistentDataPath = Folder;
            Settings.Reload();
            // The override comes after the reload so that it has the last word. Nothing is
            // expected to listen on this loopback port, so requests are refused quickly and the
            // boot does not depend on a network.
            Settings.Override("levelServer", "http://127.0.0.1:9");
            Debug.ConsoleEnabled = false;
            // Raised before the boot begins; otherwise BootUntilDone could see a false left by an
            // earlier boot and return at once.
            Bootstrap.isBooting = true;
            Host = EngineHost.CreateHeadless(1);
        }

        public string Folder { get; }
        public EngineHost Host { get; }

        /// <summary>Steps until start-up finished; the refused manifest and bundle requests come back from other threads.</summary>
        public void BootUntilDone() => HostWait.Until(Host, () => !Bootstrap.isBooting, "start-up");

        /// <summary>
        /// A duplicate gives 2 and a missing object 0, so comparing with 1 catches both.
        /// </summary>
        public int Count(string name) => Host.PersistentObjectNames.Count(n => n == name);

        /// <summary>
        /// Services and locators are cleared while the host still exists, and the data path is
        /// reset before the settings are reloaded, so later tests do not inherit this folder.
        /// </summary>
        public void Dispose()
        {
            Debug.ConsoleEnabled = _console;
            ServiceState.ResetAll();
            Locator<IGameEventManager>.Set(null);
            Locator<GameData>.Set(null);
            GameData.instance = null;
            Host.Dispose();
            Application.PersistentDataPath = null;
            Settings.Reload();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheLoadingBarStepsThroughTheTreeAndEachServiceObjectExistsOnceAcrossSceneChanges()
    {
        using var game = new Game();
        var progress = new List<string>();
        // Subscribed before the start so that the initial 0 is seen. Repeats are dropped, which
        // makes the list independent of how many frames a stage takes: 0, 0, 0.4, 0.4 becomes "0",
        // "0.4".
        game.Host.FrameEnded += () =>
        {
            var bootstrap = Locator<Bootstrap>.Instance;
            if (bootstrap == null) return;
            // Rounding hides floating-point noise, and the invariant culture keeps the decimal
            // point on machines that write a comma.
            string value = Math.Round(bootstrap.Progress, 3).ToString(CultureInfo.InvariantCulture);
            if (progress.Count == 0 || progress[^1] != value) progress.Add(value);
        };
        GameStartup.Start(game.Host);
        game.BootUntilDone();
        game.Host.Step();

        Assert.Equal(new[] { "0", "0.4", "0.6", "1" }, progress);
        Assert.Equal(new[] { "Boot", "Home" }, game.Host.LoadedSceneNames);
        foreach (string name in ServiceObjects) Assert.Equal(1, game.Count(name));
        Assert.Equal(1, game.Count("AppOpenShow"));

        Assert.IsType<GameEventManager>(Locator<IGameEventManager>.Instance);
        Assert.Equal("AdManager", Locator<AdsManager>.Instance.GameObject.Name);
        Assert.NotNull(Locator<AdsManager>.Instance.GetComponent<AdsTracker>());
        Assert.Equal("RemoteConfigManager", Locator<RemoteConfigManager>.Instance.GameObject.Name);
        Assert.Equal(2, Locator<AnalyticManager>.Instance.Analytics.Count);
        Assert.NotNull(Locator<AnalyticManager>.Instance.GetComponent<AnalyticTracker>());
        var push = Locator<LocalNotificationManager>.Instance;
        Assert.Equal("LocalPushManager", push.GameObject.Name);
        Assert.NotEmpty(push.localPushConfig.schedulePushTimes);

        // Leaves the home scene and returns to it: a count of 1 afterwards shows that the services
        // outlived both single-mode loads and that coming home did not create them again.
        SceneManager.LoadScene(GameStartup.GAME_SCENE, LoadSceneMode.Single);
        for (int i = 0; i < 5; i++) game.Host.Step();
        SceneManager.LoadScene(GameStartup.HOME_SCENE, LoadSceneMode.Single);
        for (int i = 0; i < 5; i++) game.Host.Step();
        foreach (string name in ServiceObjects) Assert.Equal(1, game.Count(name));
        Assert.False(Locator<AdsManager>.Instance.IsDestroyed);

        var status = StatusLine.ToJson();
        Assert.Contains("\"booting\":false", status);
    }

    [Fact]
    public void ARebootReplacesEveryServiceObjectAndOnePauseSchedulesTheRemindersOnce()
    {
        using var game = new Game();
        GameStartup.Start(game.Host);
        game.BootUntilDone();
        var firstAds = Locator<AdsManager>.Instance;

        Bootstrap.Reboot();
        game.Host.Step();
        // Confirms that the reboot has raised the flag again; without that, the next wait would
        // pass on the first boot's result.
        Assert.True(Bootstrap.isBooting);
        game.BootUntilDone();
        game.Host.Step();

        foreach (string name in ServiceObjects) Assert.Equal(1, game.Count(name));
        Assert.Equal(1, game.Count("AppOpenShow"));
        // A count of 1 cannot tell a replaced object from a surviving one, so the instance from
        // the first boot is checked as well.
        Assert.True(firstAds.IsDestroyed);
        Assert.False(Locator<AdsManager>.Instance.IsDestroyed);
        var reminders = LocalNotificationService.DefaultInstance;
        reminders.Deliver = _ => { };
        int delays = Locator<LocalNotificationManager>.Instance.localPushConfig.schedulePushTimes.Count;
        // Pausing schedules one reminder per configured delay. A manager left over from the first
        // boot could add its own set and push the count above the number of delays. Resuming
        // clears them.
        game.Host.SetPaused(true);
        Assert.Equal(delays, reminders.PendingNotifications.Count);
        game.Host.SetPaused(false);
        Assert.Empty(reminders.PendingNotifications);
    }

    [Fact]
    public void WithTheStartSceneJobDisabledStartUpCompletesWithoutLoadingAScene()
    {
        using var game = new Game();
        var host = game.Host;
        int homeBuilds = 0;
        var config = new GameBootstrapConfig(new LoadBootstrapSceneJob { sceneName = GameStartup.HOME_SCENE, enable = false },
            new InitLocalPushJob { localPushConfig = LocalPushConfig.CreateDefault() });
        host.RegisterScene("Bare", 0, _ => new GameObject("Bootstrap").AddComponent<Bootstrap>().config = config);
        // The home scene is registered although it must not load, so an unwanted load shows up as
        // a count above 0.
        host.RegisterScene(GameStartup.HOME_SCENE, 1, _ => homeBuilds++);
        // GameStartup.Start is bypassed here, so the test resets the services, starts the runner
        // and loads the first scene itself, once the scenes are registered.
        ServiceState.ResetAll();
        Runner.InitRunner();
        host.LoadFirstScene();

        game.BootUntilDone();

        Assert.Equal(0, homeBuilds);
        Assert.Equal(new[] { "Bare" }, host.LoadedSceneNames);
        // The configuration lists just the disabled scene job and the push job, yet all five
        // service objects must exist.
        foreach (string name in ServiceObjects) Assert.Equal(1, game.Count(name));
    }
}
