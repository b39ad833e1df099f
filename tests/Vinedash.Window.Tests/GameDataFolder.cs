using Vinedash.Engine;
using Vinedash.Tests;

namespace Vinedash.Window.Tests;

/// <summary>
/// A data folder of its own for a window test that runs the whole game from start-up: the repository's assets, no
/// start-up or home-screen ads over the screens, a level server that answers nothing; the game's process-wide state
/// is put back when the test ends.
/// </summary>
public abstract class GameDataFolder : IDisposable
{
    protected readonly string DataDir;

    protected GameDataFolder(string prefix)
    {
        DataDir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{\"adsAppOpenLoaded\": false, \"adsInterstitialLoaded\": false}");
        Application.PersistentDataPath = DataDir;
        Application.AssetsPath = RepoAssets.Folder;
        Settings.Reload();
        Settings.Override("levelServer", "http://127.0.0.1:9");
        PlayerPrefs.Reload();
    }

    public virtual void Dispose()
    {
        ProcessState.Reset();
        Sprites.Reset();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
