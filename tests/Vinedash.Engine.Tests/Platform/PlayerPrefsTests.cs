/*
 * Checks that preferences keep their values and types across restarts, folder changes, failed
 * saves and files they cannot fully read. PlayerPrefs is static and holds values in memory until
 * they are saved, so Reload stands for a process ending: what was not saved is gone, and the next
 * read loads the file again. Each test works in its own folder, and WriteBehind.WaitFor comes
 * before a test looks at a file that the disk worker writes.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string _previous = Application.PersistentDataPath;

    public PlayerPrefsTests()
    {
        Directory.CreateDirectory(_dir);
        // Reload goes before the change of folder here and in Dispose, so values left in memory
        // are dropped rather than carried over to the old folder's file.
        PlayerPrefs.Reload();
        Application.PersistentDataPath = _dir;
    }

    public void Dispose()
    {
        // A save still queued would otherwise write into the folder while it is being deleted.
        WriteBehind.WaitFor(_dir);
        PlayerPrefs.Reload();
        Application.PersistentDataPath = _previous;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        PlayerPrefs.SetInt("coins", 120);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("name", "Ada \"the\" player\n");
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        WriteBehind.WaitFor(_dir);
        // A save goes through a temporary file, which must be gone once the save is complete.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));

        PlayerPrefs.Reload(); // a new process
        Assert.Equal(120, PlayerPrefs.GetInt("coins"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Ada \"the\" player\n", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        // Reading a key as another type gives the default; setting it with another type replaces it.
        Assert.Equal(7, PlayerPrefs.GetInt("volume", 7));
        Assert.Equal("x", PlayerPrefs.GetString("coins", "x"));
        PlayerPrefs.SetString("coins", "many");
        Assert.Equal(-1, PlayerPrefs.GetInt("coins", -1));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("name"));
        PlayerPrefs.Save();
        // Reloading straight after the save, without waiting for the worker, must already show the
        // emptied preferences.
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("volume"));
    }

    [Fact]
    public void EntriesOfAKindANewerGameWroteAreKeptThroughASaveOfThisOnesKeys()
    {
        string file = Path.Combine(_dir, PlayerPrefs.FileName);
        // An entry is an object whose one key names the kind of its value. "Muted" and "Pads" use
        // kinds this code does not read; "Broken" uses a known kind with text where a number
        // belongs.
        File.WriteAllText(file, "{\"Level\": {\"int\": 4}, \"Muted\": {\"bool\": true}, \"Pads\": {\"list\": [1, 2]},"
            + " \"Broken\": {\"int\": \"abc\"}}");
        Assert.Equal(4, PlayerPrefs.GetInt("Level"));
        Assert.Equal(9, PlayerPrefs.GetInt("Muted", 9)); // not a kind this game reads
        PlayerPrefs.SetInt("Level", 5);
        PlayerPrefs.Save();
        WriteBehind.WaitFor(file);

        // Parsed as plain JSON because PlayerPrefs gives only defaults for the kinds it does not
        // know, and so could not show that they were kept.
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal(5, (int)saved["Level"]!["int"]!);
        Assert.True((bool)saved["Muted"]!["bool"]!);
        Assert.Equal("[1,2]", saved["Pads"]!["list"]!.ToJsonString());
        Assert.False(saved.ContainsKey("Broken")); // a known kind with a value it cannot hold is still dropped
    }

    [Fact]
    public void QuittingSavesAndUnsavedChangesAreLostOnlyWithoutIt()
    {
        using (var host = EngineHost.CreateHeadless())
        {
            PlayerPrefs.SetInt("level", 4);
            // No Save is called: shutting the host down has to write the change.
            host.Shutdown();
        }
        PlayerPrefs.Reload();
        Assert.Equal(4, PlayerPrefs.GetInt("level"));

        PlayerPrefs.SetInt("level", 5);
        PlayerPrefs.Reload(); // died without saving
        Assert.Equal(4, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void AnotherDataFolderReadsItsOwnFileAndTheOldOneKeepsItsChanges()
    {
        // Left unsaved on purpose: the change of folder must not lose it, nor let it show through
        // in the second folder, where the same key holds another value.
        PlayerPrefs.SetString("who", "first");
        string second = Path.Combine(_dir, "second");
        Directory.CreateDirectory(second);
        File.WriteAllText(Path.Combine(second, "prefs.json"), """{ "who": { "string": "second" }, "n": { "int": 3 } }""");
        Application.PersistentDataPath = second;
        Assert.Equal("second", PlayerPrefs.GetString("who"));
        Assert.Equal(3, PlayerPrefs.GetInt("n"));
        Application.PersistentDataPath = _dir;
        Assert.Equal("first", PlayerPrefs.GetString("who"));
    }

    [Fact]
    public void UnreadableFileIsKeptAsideAndPreferencesStartEmpty()
    {
        // There is no backup here, so preferences start empty. Unlike settings in the same state,
        // they can be saved again afterwards, because the bad text has already been put aside.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{ not json");
        Assert.Equal(9, PlayerPrefs.GetInt("coins", 9));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json.unreadable")));
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefs.SetInt(null, 1));
    }

    [Fact]
    public void ASaveThatFailsOnTheDiskIsMadeAgainAtTheNextSave()
    {
        string file = Path.Combine(_dir, PlayerPrefs.FileName);
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        WriteBehind.WaitFor(file);
        Directory.CreateDirectory(file + ".tmp"); // the disk worker cannot make its temporary file
        // The worker fails after Save has returned, so the caller sees no exception. The failure
        // has to be remembered, or the later save would find nothing changed and leave 1 in the
        // file for good.
        PlayerPrefs.SetInt("coins", 2);
        PlayerPrefs.Save();
        WriteBehind.WaitFor(file);
        Assert.Contains("\"int\": 1", File.ReadAllText(file)); // the previous version stays

        Directory.Delete(file + ".tmp");
        PlayerPrefs.Save(); // nothing changed since, but the last save never reached the file
        WriteBehind.WaitFor(file);
        Assert.Contains("\"int\": 2", File.ReadAllText(file));
        PlayerPrefs.Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("coins"));
    }
}
