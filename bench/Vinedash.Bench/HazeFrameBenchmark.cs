using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;

namespace Vinedash.Bench;

/// <summary>
/// What the desert's heat haze costs: one uncapped window frame of level 1 from a copy of the assets whose world 1
/// wears world 3's parallax layers, without them, with them and no haze, and with them as shipped (the far mesas
/// and near dunes cut into bands that sway). Needs a display: run under <c>xvfb-run -a</c>; each case runs in its own
/// process.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HazeFrameBenchmark
{
    public enum Background { None, Layers, LayersWithHaze }

    [Params(Background.None, Background.Layers, Background.LayersWithHaze)]
    public Background Case;

    private WindowLevelRun _run;
    private string _root;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "vinedash-haze-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(_root, "assets");
        CopyAssets(BenchLevel.FindAssets(), assets, Case);
        _run = WindowLevelRun.Start(assets, Path.Combine(_root, "data"));
    }

    // The assets the game reads, with world 1 given world 3's layers (with or without their haze) or none.
    private static void CopyAssets(string from, string to, Background background)
    {
        WindowLevelRun.CopyAssets(from, to);
        if (background == Background.None) return;
        string tiles = Path.Combine(to, TileCatalogue.TILES_FOLDER);
        var desert = JsonNode.Parse(File.ReadAllText(Path.Combine(tiles, "world3.json")))!;
        var layers = desert["layers"]!.AsArray();
        if (background == Background.Layers)
            foreach (var layer in layers) layer!.AsObject().Remove("haze");
        string meadowFile = Path.Combine(tiles, "world1.json");
        var meadow = JsonNode.Parse(File.ReadAllText(meadowFile))!.AsObject();
        meadow["layers"] = layers.DeepClone();
        File.WriteAllText(meadowFile, meadow.ToJsonString());
    }

    [Benchmark(Description = "window frame of level 1")]
    public void Frame() => _run.Host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _run?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
