using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

/// <summary>A fresh data folder per test, with the settings reloaded, no published store and captured log lines.</summary>
public abstract class DataTestFolder : IDisposable
{
    protected readonly string Root;
    protected readonly List<(LogLevel Level, string Text)> Logs = new();
    private readonly Action<LogLevel, string> _capture;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor turns the console off.
    /// </summary>
    private readonly bool _consoleWasEnabled = Debug.ConsoleEnabled;

    protected DataTestFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "vinedash-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Application.PersistentDataPath = Root;
        // Reloading has to follow the path change, so that the settings belong to the new folder.
        Settings.Reload();
        GameData.instance = null;
        Locator<GameData>.Set(null);
        Debug.ConsoleEnabled = false;
        // The lock guards the list against log lines from other threads. The delegate is kept in a
        // field so that Dispose removes this same handler.
        _capture = (level, text) => { lock (Logs) Logs.Add((level, text)); };
        Debug.MessageLogged += _capture;
    }

    /// <summary>A store with the default cipher, published like start-up does.</summary>
    protected static GameData NewStore(bool withCipher = true)
    {
        // Passing false gives the store no cipher at all.
        var store = new GameData(withCipher ? new SimpleCrypto(SaveCipherKey.DEFAULT_KEY) : null);
        GameData.instance = store;
        Locator<GameData>.Set(store);
        return store;
    }

    protected string PlayerFile => Path.Combine(Root, "Profiles", "default", "PlayerData.dat");

    /// <summary>The text of a record file, once the saves of it handed to the disk worker are written.</summary>
    protected static string Decrypt(string path)
    {
        WriteBehind.WaitFor(path);
        return new SimpleCrypto(SaveCipherKey.DEFAULT_KEY).Decrypt(File.ReadAllBytes(path));
    }

    /// <summary>Waits for the saves in the data folder handed to the disk worker: what a test then reads or does to the
    /// files from outside comes after them (and each save written before the next becomes the next one's backup).</summary>
    protected void SavesWritten() => WriteBehind.WaitFor(Root);

    protected static void WriteEnciphered(string path, string text)
    {
        // Creates the parent folders first, so a test can plant a file before the store has saved
        // anything.
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        var buffer = new SimpleCrypto(SaveCipherKey.DEFAULT_KEY).Encrypt(new System.Text.StringBuilder(text));
        File.WriteAllBytes(path, buffer.AsSpan().ToArray());
    }

    /// <summary>A new store that loads the default profile from the folder, as a fresh start would.</summary>
    protected static PlayerData ReloadPlayer()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        return store.GetProfileData<PlayerData>();
    }

    protected int CountLogs(string prefix)
    {
        lock (Logs) return Logs.Count(l => l.Text.StartsWith(prefix, StringComparison.Ordinal));
    }

    public virtual void Dispose()
    {
        SavesWritten();
        Debug.MessageLogged -= _capture;
        Debug.ConsoleEnabled = _consoleWasEnabled;
        GameData.instance = null;
        Locator<GameData>.Set(null);
        Application.PersistentDataPath = null;
        Settings.Reload();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
