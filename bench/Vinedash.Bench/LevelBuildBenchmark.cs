using BenchmarkDotNet.Attributes;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Bench;

/// <summary>
/// Building the largest shipped map (parse the map text and place one copy per tile, as the level loader does in a
/// single frame) with world 1's real tile templates. The level loader's target: at most a quarter of a 16.7 ms frame
/// for a 300-column map. Each invocation builds the map once; the tiles are removed between invocations.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(15)]
public class LevelBuildBenchmark
{
    internal static LevelLoader MakeLoader(out string map)
    {
        Application.AssetsPath = FindAssets();
        Runner.InitRunner();
        LevelTemplates.EnsureRegistered();
        var sets = GameScene.BuildTileSets(out _);
        var go = new GameObject("LevelLoader");
        var loader = go.AddComponent<LevelLoader>(); // its own build finds no bundle; only BuildMap is measured
        loader.StopAllCoroutines();
        loader.tilesList = new List<Template>(sets.First(s => s.name == "WorldTile1").tiles);
        map = LargestMap(Application.AssetsPath);
        return loader;
    }

    private EngineHost _host;
    private LevelLoader _loader;
    private string _map;

    public int Tiles { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(1);
        _loader = MakeLoader(out _map);
    }

    [IterationCleanup]
    public void Clear()
    {
        Tiles = _loader.TilesPlaced;
        for (int i = _loader.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(_loader.Transform.GetChild(i).GameObject);
    }

    [Benchmark(Description = "parse + place the 300-column map")]
    public void BuildLargestMap() => _loader.BuildMap(_map);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static string LargestMap(string assets)
    {
        using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(assets, "LevelBundle1.zip"));
        return zip.Entries.Select(e => { using var r = new StreamReader(e.Open()); return r.ReadToEnd(); }).OrderByDescending(t => t.Length).First();
    }

    internal static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "tiles", "catalogue.tsv"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets folder not found");
    }
}
