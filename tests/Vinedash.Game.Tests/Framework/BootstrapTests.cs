/*
 * Tests start-up from the scene that holds the Bootstrap driver to the moment the loading screen
 * hides, along with the jobs and helpers used on the way. Most driver tests go through
 * LoadStartupScene, which builds driver and screen in a first scene; the loading job then runs
 * once frames are stepped. The driver is found through Locator<Bootstrap>, and the static
 * Bootstrap.isBooting tells whether start-up is still going; the fixture sets that flag to true
 * for each test, so a false value must come from the code under test. Later tests cover the
 * simpler step driver, the scene-loading job, the whole game start-up and the tracking button.
 */
using System.Collections;
using Game;
using Lodestar;
using Lodestar.Event;
using Lodestar.Job;
using Quillmark.App.Core.Bootstrapping;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using MiniBootstrap = Lodestar.Bootsrap.MiniBootstrap;
using SimpleBootstrap = Lodestar.Bootsrap.Bootstrap;

namespace Vinedash.Game.Tests.Framework;

public class BootstrapTests
{
    /// <summary>
    /// Hands the driver whatever job the delegate returns. The delegate runs again on each request,
    /// so a test can return a fresh job per start-up or count the requests.
    /// </summary>
    private sealed class FixedConfig : BootstrapConfig
    {
        private readonly Func<Job> _loading;
        public FixedConfig(Func<Job> loading) => _loading = loading;
        public override Job CreateLoadingJob() => _loading();
    }

    /// <summary>Registers a start-up scene with a driver for <paramref name="config"/> and its loading screen, and loads it.</summary>
    private static LoadingController LoadStartupScene(FrameworkFixture fx, BootstrapConfig config)
    {
        // Assigned inside the scene builder, which runs during LoadFirstScene, so it is set by the
        // time the method returns.
        LoadingController controller = null;
        fx.Host.RegisterScene("Boot", 0, _ =>
        {
            var bootstrap = new GameObject("Bootstrap").AddComponent<Bootstrap>();
            // The config arrives only after AddComponent has returned, so the driver cannot rely
            // on it while it is being added; it is needed by the first frame.
            bootstrap.config = config;
            controller = LoadingScreen.Build(bootstrap);
        });
        fx.Host.LoadFirstScene();
        return controller;
    }

    [Fact]
    public void ASingleLambdaJobEndsBootingInTheStartStepAndTheScreenHides()
    {
        using var fx = new FrameworkFixture();
        // Starts from a different value so that the 60 checked below can only have been set by
        // start-up.
        Application.TargetFrameRate = -1;
        var controller = LoadStartupScene(fx, new FixedConfig(() => new LambdaJob(null)));
        var bootstrap = Locator<Bootstrap>.Instance;
        Assert.Same(controller.bootstrap, bootstrap);
        Assert.True(bootstrap.GameObject.IsPersistent);

        fx.Step();

        Assert.False(Bootstrap.isBooting);
        Assert.Equal(1f, bootstrap.Progress);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(0f, controller.canvasGroup.Alpha);
        Assert.False(controller.canvasGroup.Interactable);
        Assert.False(controller.canvasGroup.BlocksRaycasts);
        var info = fx.Lines(LogLevel.Info).Where(l => l.Contains("Bootstrap")).ToList();
        // The time is matched loosely, exponent included, since a very short duration prints in a
        // form such as 1E-05.
        Assert.Matches(@"^\[Job\] <color=#2e9947> Bootstrap Start Job -----> [0-9.E+-]+ s</color>$", info[0]);
        // One member means the progress jumps straight from 0 to 1, with no value between.
        Assert.Equal(new[] { "Bootstrap Progress: 0", "Bootstrap Progress: 1" }, info.Skip(1).Take(2));
        Assert.Matches(@"^\[Job\] <color=#2e9947> Bootstrap Finish Job -----> [0-9.E+-]+ s</color>$", info[^1]);
    }

    [Fact]
    public void TheBarFillsInFifthsAsMembersFinishAndTheDriverHearsEveryStart()
    {
        using var fx = new FrameworkFixture();
        var members = Enumerable.Range(0, 5).Select(i => new ManualJob($"m{i}")).ToArray();
        var loading = new SequenceGroupJob(members);
        var controller = LoadStartupScene(fx, new FixedConfig(() => loading));
        var bootstrap = Locator<Bootstrap>.Instance;
        var started = new List<Job>();
        // Subscribing after the scene load is early enough, because the driver starts its jobs in
        // the first stepped frame.
        bootstrap.OnJobWillStart += started.Add;

        var fills = new List<float>();
        fx.Step();
        Assert.True(Bootstrap.isBooting);
        // Each round reads the bar before completing its member, so round one sees 0 of 5 and
        // round five sees 4 of 5 = 0.8. The full bar never enters the list; the last completion
        // ends booting, which is checked after the loop.
        foreach (var member in members)
        {
            fx.Step(2); // the progress reaches the driver at a frame's end, the bar in the next frame
            fills.Add(controller.slider.AnchorMax.X);
            Assert.Equal(1f, controller.canvasGroup.Alpha);
            member.Complete();
        }
        fx.Step();

        // Rounding to four digits hides float error in the fifths.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f }, fills.Select(f => MathF.Round(f, 4)));
        Assert.False(Bootstrap.isBooting);
        Assert.Equal(1f, bootstrap.Progress);
        Assert.Equal(0f, controller.canvasGroup.Alpha);
        // Entry 0 is the driver's own top job, which wraps the loading job, so the members begin
        // at index 2.
        Assert.Same(loading, started[1]);
        Assert.Equal(members, started.Skip(2));
    }

    [Fact]
    public void DriverHearsTheTopSequenceAndEveryJobBeneathIt()
    {
        using var fx = new FrameworkFixture();
        var leaf = new LambdaJob(null);
        // The nesting gives four starts: top job, loading sequence, inner sequence, leaf. The
        // inner sequence has no variable of its own and is covered only by the count.
        var loading = new SequenceGroupJob(new SequenceGroupJob(leaf));
        var started = new List<Job>();
        fx.Host.RegisterScene("Boot", 0, _ =>
        {
            var bootstrap = new GameObject("Bootstrap").AddComponent<Bootstrap>();
            bootstrap.config = new FixedConfig(() => loading);
            bootstrap.OnJobWillStart += started.Add;
        });
        fx.Host.LoadFirstScene();
        fx.Step();

        Assert.Equal(4, started.Count);
        Assert.Same(Locator<Bootstrap>.Instance.TopJob, started[0]);
        Assert.Same(loading, started[1]);
        Assert.Same(leaf, started[3]);
    }

    [Fact]
    public void MissingLoadingJobIsReportedAndDoesNotKeepTheGameBooting()
    {
        using var fx = new FrameworkFixture();
        // The base config yields no loading job. Booting must still end, or whatever waits for
        // isBooting to turn false would wait forever.
        LoadStartupScene(fx, new BootstrapConfig());
        fx.Step();

        Assert.False(Bootstrap.isBooting);
        Assert.Contains(fx.Lines(LogLevel.Error), l => l.Contains("has no loading job"));
    }

    [Fact]
    public void RebootRunsStartUpAgainWithOneDriver()
    {
        using var fx = new FrameworkFixture();
        // Counts how often the config is asked for a job: once for the first start-up and once
        // more for the reboot.
        int trees = 0;
        LoadStartupScene(fx, new FixedConfig(() => { trees++; return new LambdaJob(null); }));
        fx.Step();
        var first = Locator<Bootstrap>.Instance;

        Bootstrap.Reboot();
        // The flag is raised inside Reboot itself, before any frame runs, so callers never see a
        // gap in which the game looks started.
        Assert.True(Bootstrap.isBooting);
        fx.Step(2);

        Assert.Equal(2, trees);
        Assert.False(Bootstrap.isBooting);
        // The first driver is persistent and would survive a plain scene load, so a new instance
        // together with a count of one shows that Reboot got rid of the old one.
        Assert.NotSame(first, Locator<Bootstrap>.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Bootstrap>());
    }

    [Fact]
    public void FirstLaunchOfAVersionIsTrueUntilOverriddenAndTheVersionIsKeptInThePreferences()
    {
        using var fx = new FrameworkFixture();
        // Three states are checked in turn: another version stored, no version stored, and the
        // answer overridden. The first two both count as a first launch.
        PlayerPrefs.SetString(BootstrapLoaderState.KEY_LAST_LAUNCH_VERSION, "0.0.1-old");
        Assert.True(BootstrapLoaderState.IsFirstLaunchNewVersion());
        PlayerPrefs.DeleteKey(BootstrapLoaderState.KEY_LAST_LAUNCH_VERSION);
        Assert.True(BootstrapLoaderState.IsFirstLaunchNewVersion());

        BootstrapLoaderState.OverrideFirstLaunch();
        Assert.False(BootstrapLoaderState.IsFirstLaunchNewVersion());

        PlayerPrefs.Reload(); // what the next launch reads from disk
        // The key is spelled out instead of taken from the constant, so changing the constant's
        // value fails here rather than silently losing what players have stored.
        Assert.Equal(Application.Version, PlayerPrefs.GetString("last_launch_version"));
        Assert.False(File.Exists(Settings.FilePath));
        // The missing version prints as nothing, which leaves two spaces in the second line. Only
        // the first two lines are compared, as the check made after the override may log as well.
        Assert.Equal(new[] { "Check First Launch Last Version 0.0.1-old -- Current Version " + Application.Version,
                "Check First Launch Last Version  -- Current Version " + Application.Version },
            fx.Lines(LogLevel.Info).Where(l => l.StartsWith("Check First Launch", StringComparison.Ordinal)).Take(2));
    }

    /// <summary>
    /// Logs its begin and end on either side of a one-frame wait. If the driver started the next
    /// step too early, "b:begin" would land before "a:end".
    /// </summary>
    private sealed class CountingStep : MiniBootstrap
    {
        private readonly List<string> _log;
        private readonly string _name;
        private readonly bool _initiated;
        public CountingStep(List<string> log, string name, bool initiated = false) { _log = log; _name = name; _initiated = initiated; }
        public override bool Initiated => _initiated;
        public override IEnumerator Init()
        {
            _log.Add(_name + ":begin");
            yield return null;
            _log.Add(_name + ":end");
        }
    }

    [Fact]
    public void SimpleDriverRunsItsStepsInOrderAndSkipsInitiatedOnes()
    {
        using var fx = new FrameworkFixture();
        var log = new List<string>();
        var template = new Template("Steps", go =>
        {
            var driver = go.AddComponent<SimpleBootstrap>();
            driver.bootstraps.Add(new CountingStep(log, "a"));
            driver.bootstraps.Add(new CountingStep(log, "skipped", initiated: true));
            driver.bootstraps.Add(new CountingStep(log, "b"));
        });
        var simple = template.Instantiate().GetComponent<SimpleBootstrap>();
        // Instantiating must not complete the steps at once, since each of them needs at least one
        // more frame.
        Assert.False(simple.Completed);

        fx.StepUntil(() => simple.Completed, 10);

        // The initiated step leaves no entry at all, so its Init was never entered.
        Assert.Equal(new[] { "a:begin", "a:end", "b:begin", "b:end" }, log);
    }

    [Fact]
    public void GameStartUpShowsHomeOnTopOfTheStartUpSceneAndCreatesTheEventBus()
    {
        using var fx = new FrameworkFixture();
        GameStartup.Start(fx.Host);
        var controller = SceneObject.FindObjectOfType<LoadingController>();
        Assert.NotNull(controller);

        fx.WaitFor(() => !Bootstrap.isBooting, "start-up"); // start-up asks the (absent) level server
        fx.Step();

        // Boot stays in the list because Home is loaded on top of it, not in its place.
        Assert.Equal(new[] { "Boot", "Home" }, fx.Host.LoadedSceneNames);
        Assert.Equal(1f, Locator<Bootstrap>.Instance.Progress);
        Assert.Equal(0f, controller.canvasGroup.Alpha);
        Assert.IsType<GameEventManager>(Locator<IGameEventManager>.Instance);
        Assert.Contains("GameEventManager", fx.Host.PersistentObjectNames);
        Assert.Contains("_Runner", fx.Host.PersistentObjectNames);
        Assert.NotNull(Vinedash.Game.Actors.AudioManager.Instance);
        // The status text must agree with the driver: booting over and progress at 1.
        var status = StatusLine.ToJson();
        Assert.Contains("\"booting\":false", status);
        Assert.Contains("\"bootProgress\":1", status);
    }

    /// <summary>
    /// One row turns the job off and the other has Home loaded beforehand; either reason alone must
    /// be enough to skip the load.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SceneJobLoadsNothingWhenDisabledOrAlreadyLoaded(bool enable, bool alreadyLoaded)
    {
        using var fx = new FrameworkFixture();
        int builds = 0;
        fx.Host.RegisterScene("Start", 0, _ => { });
        fx.Host.RegisterScene("Home", 1, _ => builds++);
        fx.Host.LoadFirstScene();
        if (alreadyLoaded) SceneManager.LoadSceneNow("Home", LoadSceneMode.Additive);
        // This is 0 in the disabled row and 1 in the preloaded row, so the test compares against
        // it and not against a fixed number.
        int before = builds;
        var job = new LoadBootstrapSceneJob { sceneName = "Home", enable = enable };

        job.Run();
        fx.StepUntil(() => job.State == JobState.Finish, 10);
        // Two extra frames give a load that was wrongly queued the time to build its scene and be
        // counted.
        fx.Step(2);

        Assert.Equal(before, builds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SceneJobLoadsItsSceneAdditively(bool loadAsync)
    {
        using var fx = new FrameworkFixture();
        fx.Host.RegisterScene("Start", 0, _ => { });
        fx.Host.RegisterScene("Home", 1, _ => new GameObject("HomeThing"));
        fx.Host.LoadFirstScene();
        var job = new LoadBootstrapSceneJob { sceneName = "Home", loadAsync = loadAsync };

        job.Run();
        fx.StepUntil(() => job.State == JobState.Finish, 10);

        // Start is still listed before Home, which shows that neither way of loading replaces the
        // open scene.
        Assert.Equal(new[] { "Start", "Home" }, fx.Host.LoadedSceneNames);
        Assert.NotNull(GameObject.Find("HomeThing"));
    }

    /// <summary>
    /// A name that matches no scene and a null name get the same treatment: an error line, then a
    /// normal finish, so a sequence containing the job can move on.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData(null)]
    public void SceneJobForAnUnknownSceneReportsItAndStillFinishes(string sceneName)
    {
        using var fx = new FrameworkFixture();
        fx.Host.RegisterScene("Start", 0, _ => { });
        fx.Host.LoadFirstScene();
        var job = new LoadBootstrapSceneJob { sceneName = sceneName };

        job.Run();
        fx.StepUntil(() => job.State == JobState.Finish, 10);

        Assert.Equal(new[] { "Start" }, fx.Host.LoadedSceneNames);
        Assert.Contains(fx.Lines(LogLevel.Error), l => l.StartsWith("[Job] Can not load the scene", StringComparison.Ordinal));
    }

    [Fact]
    public void TrackingButtonReportsItsEventOnClick()
    {
        using var fx = new FrameworkFixture();
        var bus = new GameObject("GameEventManager").AddComponent<GameEventManager>();
        var heard = new List<int>();
        // The listener accepts any id, so the exact one-entry list below proves both the right id
        // and a single report per click.
        bus.Listen((id, _) => heard.Add(id));
        var canvas = UiBuilder.Canvas("UI");
        var button = UiBuilder.Button(canvas, "Play", null, 100, 40);
        var tracker = button.GameObject.AddComponent<GameEventTrackingButton>();
        tracker._eventManager = bus;
        tracker.eventId = GameEvent.UI.SelectLevelScreen;
        fx.Step();

        button.Click();

        Assert.Equal(new[] { GameEvent.UI.SelectLevelScreen }, heard);
    }
}
