using BenchmarkDotNet.Attributes;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Bench;

/// <summary>
/// The processor's share of the desert's heat haze: one headless step of a scene holding only a camera and world 3's
/// parallax layers as shipped, with their haze (the mesas and dunes in 2-pixel bands, each placed every frame) and
/// with the haze taken off (one copy per strip width). The window frame with and without it is in
/// <see cref="HazeFrameBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HazeLayersBenchmark
{
    [Params(false, true)]
    public bool Haze;

    private EngineHost _host;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        Application.AssetsPath = BenchLevel.FindAssets();
        _host = EngineHost.CreateHeadless(1);
        var library = SpriteLibrary.Load();
        var desert = WorldLook.LoadFolder(Path.Combine(Application.AssetsPath, TileCatalogue.TILES_FOLDER), library.Get).Single(l => l.World == 3);
        var layers = desert.Layers.Select(l => Haze ? l : l with { Haze = 0f }).ToList();
        var look = new WorldLook(desert.Name, 3, desert.BackgroundName, new Dictionary<string, string>(), library.Get, layers: layers);
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 7f;
        camera.Aspect = 16f / 9f;
        BackgroundLayers.Add(camera, look);
        for (int i = 0; i < 60; i++) _host.Step();
    }

    [Benchmark(Description = "step of the desert's layers")]
    public void Step() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
