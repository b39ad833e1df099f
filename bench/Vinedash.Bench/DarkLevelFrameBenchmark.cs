using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;

namespace Vinedash.Bench;

/// <summary>
/// What a dark level costs: one uncapped window frame of level 1 as shipped (no darkness) and with the map's
/// "darkness" property set, from a copy of the assets whose level 1 carries it. The dark case gathers the lights,
/// fills the light mask, uploads it and draws it over the world every frame. Needs a display: run under
/// <c>xvfb-run -a</c>; each case runs in its own process.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DarkLevelFrameBenchmark
{
    [Params(0f, 0.8f)]
    public float Darkness;

    private EngineHost _host;
    private RaylibBackend _backend;
    private string _root;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "vinedash-dark-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(_root, "assets"), data = Path.Combine(_root, "data");
        CopyAssets(BenchLevel.FindAssets(), assets, Darkness);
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
        if (_backend.LightMaskDrawn != Darkness > 0f)
            Console.WriteLine($"// Warning: darkness {Darkness}, but the light mask was {(_backend.LightMaskDrawn ? "" : "not ")}drawn");
    }

    // The assets the game reads, with level 1's map given the darkness (none for 0).
    private static void CopyAssets(string from, string to, float darkness)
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
        if (darkness <= 0f) return;
        using var zip = ZipFile.Open(Path.Combine(to, "LevelBundle1.zip"), ZipArchiveMode.Update);
        var entry = zip.Entries.First(e => e.FullName.EndsWith("Level1.tmx", StringComparison.OrdinalIgnoreCase));
        string name = entry.FullName, map;
        using (var reader = new StreamReader(entry.Open())) map = reader.ReadToEnd();
        entry.Delete();
        string property = $"  <property name=\"darkness\" type=\"float\" value=\"{darkness.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"/>\n";
        map = map.Contains("<properties>", StringComparison.Ordinal)
            ? map.Replace("<properties>\n", "<properties>\n" + property, StringComparison.Ordinal)
            : map.Replace("\n <tileset", "\n <properties>\n" + property + " </properties>\n <tileset", StringComparison.Ordinal);
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(map);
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
