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

    private EngineHost _host;
    private RaylibBackend _backend;
    private string _root;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "vinedash-haze-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(_root, "assets"), data = Path.Combine(_root, "data");
        CopyAssets(BenchLevel.FindAssets(), assets, Case);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"adsAppOpenLoaded\": false}");
        Debug.ConsoleEnabled = false;
        Application.PersistentDataPath = data;
        Application.AssetsPath = assets;
        Settings.Reload();
        Settings.Override("levelServer", "http://127.0.0.1:9");
        PlayerPrefs.Reload();
        _backend = new RaylibBackend(new RaylibBackendOptions { DisableAudio = true, ForceWindowed = true });
        if (!_backend.Open(out string why)) throw new InvalidOperationException("no window: " + why);
        _host = new EngineHost(new EngineOptions { Backend = _backend, Clock = new RealClock() });
        GameLaunch.Reset();
        GameLaunch.Level = 1;
        GameStartup.Start(_host);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(LevelLoader._instance != null && LevelLoader._instance.LevelReady))
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("level 1 did not become ready within 60 s");
            _host.Step();
        }
        Application.TargetFrameRate = 100_000;
        for (int i = 0; i < 120; i++) _host.Step();
    }

    // The assets the game reads, with world 1 given world 3's layers (with or without their haze) or none.
    private static void CopyAssets(string from, string to, Background background)
    {
        foreach (var dir in new[] { "sounds", "sprites", "tiles", "ui" })
        {
            string source = Path.Combine(from, dir);
            if (!Directory.Exists(source)) continue;
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(to, dir, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        foreach (var file in Directory.GetFiles(from, "*.*", SearchOption.TopDirectoryOnly)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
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
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Shutdown();
        _backend?.Dispose();
        PlayerRecord.UseRecord(null);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
