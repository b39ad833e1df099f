using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Framework;

/// <summary>A headless host with the runner started and the log captured.</summary>
internal sealed class FrameworkFixture : IDisposable
{
    private readonly bool _debugBuild = Debug.IsDebugBuild;
    private readonly bool _console = Debug.ConsoleEnabled;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "vinedash-framework-" + Guid.NewGuid().ToString("N"));

    public FrameworkFixture()
    {
        Directory.CreateDirectory(_dataFolder);
        Application.PersistentDataPath = _dataFolder;
        Settings.Reload();
        Debug.ConsoleEnabled = false;
        Host = EngineHost.CreateHeadless();
        Bootstrap.isBooting = true; // as at program start
        Runner.InitRunner();
        Debug.MessageLogged += OnLogged;
    }

    public EngineHost Host { get; }

    public List<(LogLevel Level, string Text)> Log { get; } = new();

    public IEnumerable<string> Lines(LogLevel level) { lock (Log) return Log.Where(l => l.Level == level).Select(l => l.Text).ToList(); }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Steps frames until <paramref name="condition"/>, a fact of game time, holds; fails after
    /// <paramref name="maxFrames"/> (never hangs). Facts that depend on other threads use <see cref="WaitFor"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.Step();
        }
        Assert.True(condition(), $"condition not met within {maxFrames} frames");
    }

    /// <summary>Steps until <paramref name="fact"/>, made true by work off the main thread, holds (bounded by wall time).</summary>
    public void WaitFor(Func<bool> fact, string what) => Vinedash.Tests.HostWait.Until(Host, fact, what);

    public void Dispose()
    {
        Debug.MessageLogged -= OnLogged;
        Debug.IsDebugBuild = _debugBuild;
        Debug.ConsoleEnabled = _console;
        Host.Dispose();
        Application.PersistentDataPath = null;
        Settings.Reload();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (Log) Log.Add((level, text));
    }
}

/// <summary>A job that stays running until the test finishes it.</summary>
internal sealed class ManualJob : Job
{
    public ManualJob(string name = null) => Label = name;
    public string Label { get; }
    public int Executions { get; private set; }
    public override bool FinishAfterExecution => false;
    protected override void Execute() => Executions++;
    public void Complete() => Finish();
    public override string ToString() => Label ?? base.ToString();
}

/// <summary>Writes every event of the jobs it watches into one ordered list.</summary>
internal sealed class JobEventRecorder
{
    public List<string> Events { get; } = new();

    public T Watch<T>(T job, string name) where T : Job
    {
        job.OnProgressed += (_, p) => Events.Add($"{name}:progress {p.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        job.OnWillStart += _ => Events.Add($"{name}:start");
        job.OnFinished += _ => Events.Add($"{name}:finish");
        return job;
    }
}
