using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;

namespace Vinedash.Bench;

/// <summary>
/// A shipped level played headless for frame benchmarks: a fresh data folder, the repository's assets, the level
/// scene built and ready. Dispose ends the host and removes the folder.
/// </summary>
internal sealed class BenchLevel : IDisposable
{
    private readonly string _dataDir;

    public BenchLevel(int level)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "vinedash-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Debug.ConsoleEnabled = false;
        Application.PersistentDataPath = _dataDir;
        Application.AssetsPath = FindAssets();
        PlayerPrefs.Reload();
        PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, level);
        PlayerRecord.UseRecord(new PlayerData { currentLevel = level });
        Host = EngineHost.CreateHeadless(1);
        Runner.InitRunner();
        Host.RegisterScene("Game", 0, GameScene.Build);
        Host.LoadFirstScene();
        for (int i = 0; i < 600 && !(LevelLoader._instance != null && LevelLoader._instance.LevelReady); i++) Host.Step();
        if (LevelLoader._instance == null || !LevelLoader._instance.LevelReady) throw new InvalidOperationException("level " + level + " did not become ready");
    }

    public EngineHost Host { get; }

    /// <summary>The repository's assets folder (holding the shipped level bundles).</summary>
    public static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "LevelBundle1.zip"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets folder not found");
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerRecord.UseRecord(null);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
