using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Tests.Enemies;

/// <summary>
/// A headless host playing one of the game's own levels from the shipped bundles: the level scene's flow objects,
/// the loader with every world's tile set and the game's templates, a fresh data folder and a fixed seed.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly string _oldData = Application.PersistentDataPath;
    private readonly string _oldAssets = Application.AssetsPath;
    private readonly bool _console = Debug.ConsoleEnabled;

    /// <summary>Plays <paramref name="level"/>; from <paramref name="assets"/> when given, else the repository's assets.</summary>
    public LevelRun(int level, int seed = 11, string assets = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vinedash-level-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Debug.ConsoleEnabled = false;
        Application.PersistentDataPath = DataDir;
        Application.AssetsPath = assets ?? FindAssets();
        Sprites.Reset();
        PlayerPrefs.Reload();
        // The shipped bundles, never a level server someone happens to run on the default address.
        Settings.Override(Vinedash.Scripts.Manager.DownloadManager.SERVER_SETTING, GameRun.RefusedServer);
        PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, level);
        PlayerRecord.UseRecord(new PlayerData { currentLevel = level });
        Host = EngineHost.CreateHeadless(seed);
        // The player's grace period switches contacts off process-wide: an earlier run may have left it on.
        Physics2D.IgnoreLayerCollision(9, 12, false);
        Physics2D.IgnoreLayerCollision(9, 13, false);
        Runner.InitRunner();
        Host.RegisterScene("Game", 0, GameScene.Build);
        Host.LoadFirstScene();
    }

    public EngineHost Host { get; }
    public string DataDir { get; }
    public LevelLoader Loader => LevelLoader._instance;
    public Player Player => GameObject.FindWithTag("Player")?.GetComponent<Player>();

    /// <summary>Steps until the level is built and play has begun.</summary>
    public void WaitUntilPlaying(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !(Loader != null && Loader.LevelReady); i++) Host.Step();
        Assert.True(Loader != null && Loader.LevelReady, "the level did not become ready");
        Assert.False(Loader.LoadFailed);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>The repository's assets folder (holding the shipped level bundles).</summary>
    public static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "LevelBundle1.zip")) && Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets folder with LevelBundle1.zip above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerRecord.UseRecord(null);
        Application.PersistentDataPath = _oldData;
        Application.AssetsPath = _oldAssets;
        Sprites.Reset();
        PlayerPrefs.Reload();
        Debug.ConsoleEnabled = _console;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
