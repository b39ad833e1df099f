using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;

namespace Vinedash.Bench;

/// <summary>
/// Level 1 played in a real window for the window frame benchmarks: the game started from an assets folder and a
/// data folder of its own (no start-up ad, the level server refused), stepped until the level is ready, the frame
/// cap lifted and 120 frames of play behind it. Needs a display (<c>xvfb-run -a</c>).
/// </summary>
internal sealed class WindowLevelRun : IDisposable
{
    private WindowLevelRun(EngineHost host, RaylibBackend backend)
    {
        Host = host;
        Backend = backend;
    }

    public EngineHost Host { get; }
    public RaylibBackend Backend { get; }

    public static WindowLevelRun Start(string assets, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{\"adsAppOpenLoaded\": false}");
        Debug.ConsoleEnabled = false;
        Application.PersistentDataPath = dataDir;
        Application.AssetsPath = assets;
        Settings.Reload();
        Settings.Override("levelServer", "http://127.0.0.1:9");
        PlayerPrefs.Reload();
        var backend = new RaylibBackend(new RaylibBackendOptions { DisableAudio = true, ForceWindowed = true });
        if (!backend.Open(out string why)) throw new InvalidOperationException("no window: " + why);
        var host = new EngineHost(new EngineOptions { Backend = backend, Clock = new RealClock() });
        GameLaunch.Reset();
        GameLaunch.Level = 1;
        GameStartup.Start(host);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(LevelLoader._instance != null && LevelLoader._instance.LevelReady))
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("level 1 did not become ready within 60 s");
            host.Step();
        }
        // The game sets its own frame rate at start-up: lift the cap again for the measurement.
        Application.TargetFrameRate = 100_000;
        for (int i = 0; i < 120; i++) host.Step();
        return new WindowLevelRun(host, backend);
    }

    /// <summary>Copies what the game reads of an assets folder (its sounds, sprites, tiles, interface files and the
    /// bundles and manifest at its top) so a benchmark can change the copy.</summary>
    public static void CopyAssets(string from, string to)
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
    }

    public void Dispose()
    {
        Host.Shutdown();
        Backend.Dispose();
        PlayerRecord.UseRecord(null);
    }
}
