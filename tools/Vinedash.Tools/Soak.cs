using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Tools;

/// <summary>
/// Runs the whole game headless in this process for a long while: scene loads back and forth between the home
/// screen and the level, then level plays (each built and played for a few seconds). Memory and object counts
/// are sampled after forced collections, so growth shows as numbers.
/// </summary>
public sealed class Soak
{
    private readonly TextWriter _out;
    private EngineHost _host;

    public Soak(TextWriter output) => _out = output;

    /// <summary>One sample: after how many loads or plays, the managed heap after a full collection and the live objects.</summary>
    public sealed record Sample(string Phase, int Done, long HeapBytes, int Objects);

    public List<Sample> Samples { get; } = new();

    /// <summary>Levels whose build failed (the error panel).</summary>
    public int FailedBuilds { get; private set; }

    /// <summary>Live objects in each level once it was ready.</summary>
    public List<int> LevelObjects { get; } = new();

    /// <summary>Frames each level is played for.</summary>
    public int PlayFrames { get; init; } = 180;

    public void Run(string assets, string dataDir, int sceneLoads, int levelPlays)
    {
        Application.PersistentDataPath = dataDir;
        Application.AssetsPath = assets;
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        Settings.Reload();
        PlayerPrefs.Reload();
        Debug.ConsoleEnabled = false;
        GameLaunch.Reset();
        _host = new EngineHost(new EngineOptions { Seed = 1, Clock = new FixedStepClock() });
        GameStartup.Start(_host);
        StepUntil(() => Locator<Bootstrap>.Instance is { TopJob: not null } && !Bootstrap.isBooting, 3000, "start-up");
        Take("start", 0);

        for (int i = 1; i <= sceneLoads; i++)
        {
            string scene = i % 2 == 1 ? GameStartup.GAME_SCENE : GameStartup.HOME_SCENE;
            SceneManager.LoadScene(scene);
            StepUntil(() => _host.LastLoadedSceneName == scene, 600, "loading " + scene);
            _host.Step();
            if (i % 20 == 0 || i == sceneLoads) Take("scene loads", i);
        }
        for (int i = 1; i <= levelPlays; i++)
        {
            PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, 1 + (i - 1) % 6);
            SceneManager.LoadScene(GameStartup.GAME_SCENE);
            _host.Step();
            StepUntil(() => LevelLoader._instance is { } l && (l.LevelReady || l.LoadFailed), 1200, "building a level");
            if (LevelLoader._instance.LoadFailed) FailedBuilds++;
            else LevelObjects.Add(_host.ObjectCount);
            _host.InputState.SetButton("right", true, InputSource.Script);
            for (int f = 0; f < PlayFrames; f++)
            {
                if (f % 40 == 0) _host.InputState.SetButton("jump", true, InputSource.Script);
                if (f % 40 == 20) _host.InputState.SetButton("jump", false, InputSource.Script);
                _host.Step();
            }
            _host.InputState.ReleaseAll(InputSource.Script);
            SceneManager.LoadScene(GameStartup.HOME_SCENE);
            StepUntil(() => _host.LastLoadedSceneName == GameStartup.HOME_SCENE, 600, "leaving the level");
            if (i % 5 == 0 || i == levelPlays) Take("level plays", i);
        }
        _host.Shutdown();
        _host.Dispose();
    }

    /// <summary>Writes the samples and the growth from the first sample of each phase to its last.</summary>
    public void Report()
    {
        if (LevelObjects.Count > 0)
            _out.WriteLine($"levels built: {LevelObjects.Count}, failed: {FailedBuilds}; objects in a ready level: {LevelObjects.Min()} to {LevelObjects.Max()}");
        _out.WriteLine("phase        done   heap MiB   objects");
        foreach (var s in Samples)
            _out.WriteLine($"{s.Phase,-12} {s.Done,4}   {s.HeapBytes / 1048576.0,8:0.00}   {s.Objects,7}");
        foreach (var phase in Samples.Select(s => s.Phase).Distinct().Where(p => p != "start"))
        {
            var list = Samples.Where(s => s.Phase == phase).ToList();
            var (first, last) = (list[0], list[^1]);
            _out.WriteLine($"{phase}: heap {first.HeapBytes / 1048576.0:0.00} -> {last.HeapBytes / 1048576.0:0.00} MiB " +
                           $"({Growth(first.HeapBytes, last.HeapBytes)}), objects {first.Objects} -> {last.Objects}");
        }
    }

    private static string Growth(long from, long to) => from == 0 ? "n/a" : $"{(to - from) * 100.0 / from:+0.0;-0.0;0.0}%";

    private void Take(string phase, int done)
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        Samples.Add(new Sample(phase, done, GC.GetTotalMemory(forceFullCollection: true), _host.ObjectCount));
    }

    private void StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !done(); i++) _host.Step();
        if (!done()) throw new InvalidOperationException($"soak: {what} did not finish within {maxFrames} frames");
    }
}
