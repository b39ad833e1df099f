using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Bench;

/// <summary>
/// The first build of the largest shipped map in a fresh process: everything the build calls is compiled and
/// initialised on the way, as in the first level a player opens. Every launch is a new process and measures its one
/// first build (compare with <see cref="LevelBuildBenchmark"/>, the warm build).
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class ColdLevelBuildBenchmark
{
    private EngineHost _host;
    private LevelLoader _loader;
    private string _map;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(1);
        _loader = LevelBuildBenchmark.MakeLoader(out _map);
    }

    [Benchmark(Description = "first build in a process, 300-column map")]
    public void FirstBuild() => _loader.BuildMap(_map);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
