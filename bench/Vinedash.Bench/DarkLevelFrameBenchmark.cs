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

    private WindowLevelRun _run;
    private string _root;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "vinedash-dark-bench-" + Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(_root, "assets");
        CopyAssets(BenchLevel.FindAssets(), assets, Darkness);
        _run = WindowLevelRun.Start(assets, Path.Combine(_root, "data"));
        if (_run.Backend.LightMaskDrawn != Darkness > 0f)
            Console.WriteLine($"// Warning: darkness {Darkness}, but the light mask was {(_run.Backend.LightMaskDrawn ? "" : "not ")}drawn");
    }

    // The assets the game reads, with level 1's map given the darkness (none for 0).
    private static void CopyAssets(string from, string to, float darkness)
    {
        WindowLevelRun.CopyAssets(from, to);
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
    public void Frame() => _run.Host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _run?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
