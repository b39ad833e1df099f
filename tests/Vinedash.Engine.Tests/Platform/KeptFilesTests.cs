/*
 * Plants damaged, missing, oversized or special files in a fresh data folder, then checks what
 * reading them gives, which files remain on disk and which warnings were logged. The reads go
 * through Settings, PlayerPrefs, BoundedFile, KeptAside and ReplayFeed. Settings, PlayerPrefs and
 * the data path are static, so the constructor and Dispose drop the loaded state around each
 * change of folder. Saves are finished by a background worker, which SavesWritten waits for before
 * a test alters files from outside.
 */
using System.Diagnostics;
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

/// <summary>Settings and preferences read back from their backups, bounded reads and kept-aside copies.</summary>
public sealed class KeptFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so theory rows get separate folders as well
    /// and no planted file reaches another row.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-kept-" + Guid.NewGuid().ToString("N"));
    private readonly string _previous = Application.PersistentDataPath;
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Held in a field so that Dispose detaches the same delegate the constructor attached;
    /// otherwise the static event would go on feeding this instance during later tests.
    /// </summary>
    private readonly Action<LogLevel, string> _capture;

    public KeptFilesTests()
    {
        Directory.CreateDirectory(_dir);
        // Forgets loaded values before the folder changes: moving to another data folder lets the
        // old one keep its unsaved changes, so an earlier test's values could otherwise outlive
        // it.
        Settings.Reload();
        PlayerPrefs.Reload();
        Application.PersistentDataPath = _dir;
        // Warnings can be raised on the disk worker's thread too, hence the lock around the list.
        _capture = (level, text) => { if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(text); };
        Debug.MessageLogged += _capture;
    }

    public void Dispose()
    {
        // Pending saves must land before the folder is deleted, and while the handler is still
        // attached.
        SavesWritten();
        Debug.MessageLogged -= _capture;
        Settings.Reload();
        PlayerPrefs.Reload();
        Application.PersistentDataPath = _previous;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string SettingsFile => Path.Combine(_dir, Settings.FileName);

    /// <summary>
    /// Stands for a new process: the next read has to go back to the disk.
    /// </summary>
    private static void Restart() => Settings.Reload();

    // Saves are written by the disk worker: what the test does to the files from outside comes after them.
    private void SavesWritten() => WriteBehind.WaitFor(_dir);

    /// <summary>
    /// Three saves leave "newest" in the file and "player-key" in its backup. Whatever then happens
    /// to the file, the next read must give "player-key": neither the lost "newest" nor the
    /// caller's default.
    /// </summary>
    [Theory]
    [InlineData("torn")]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("huge")]
    [InlineData("repeated key")]
    public void SettingsComeBackFromTheirBackupWhenTheFileIsBad(string damage)
    {
        // Each save written before the next (one made while another waits for the worker replaces it).
        Settings.SetString("cipherKey", "first");
        Settings.Save();
        SavesWritten();
        Settings.SetString("cipherKey", "player-key");
        Settings.Save(); // the first version is now the backup
        SavesWritten();
        Settings.SetString("cipherKey", "newest");
        Settings.Save();
        SavesWritten();
        Assert.Contains("player-key", File.ReadAllText(SettingsFile + ".bak"));

        switch (damage)
        {
            case "torn": File.WriteAllText(SettingsFile, "{\"cipherKey\": \"new"); break;
            case "missing": File.Delete(SettingsFile); break;
            case "folder": File.Delete(SettingsFile); Directory.CreateDirectory(SettingsFile); break;
            // Valid JSON that only its size can rule out: the padding alone is as long as the cap,
            // and the text around it adds ten bytes.
            case "huge": File.WriteAllText(SettingsFile, "{\"pad\":\"" + new string('x', (int)Limits.MaxSettingsFileBytes) + "\"}"); break;
            // A key given twice counts as damage; neither "new" nor "newer" is picked.
            case "repeated key": File.WriteAllText(SettingsFile, "{\"cipherKey\": \"new\", \"cipherKey\": \"newer\"}"); break;
        }
        Restart();
        Assert.Equal("player-key", Settings.GetString("cipherKey", "default"));
        // One warning has to name both the bad file and the backup used in its place.
        Assert.Contains(_warnings, w => w.Contains(SettingsFile + ".bak") && w.StartsWith("Settings file " + SettingsFile));

        // The good copy goes back in place; nothing bad became the backup.
        Settings.Save();
        Restart();
        Assert.Equal("player-key", Settings.GetString("cipherKey", "default"));
        SavesWritten();
        // The closing quote matters: this text occurs in the repeated-key content but not in
        // "newest".
        Assert.DoesNotContain("new\"", File.ReadAllText(SettingsFile + ".bak"));
    }

    [Fact]
    public void TextThatIsNotUtf8IsReadWithReplacementCharacters()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain "(" and cannot continue it.
        // The decoder puts U+FFFD in place of the first byte and reads on, so the setting keeps
        // its text instead of the whole file being refused.
        File.WriteAllBytes(SettingsFile, [.. "{\"levelServer\": \"http://a"u8, 0xC3, 0x28, .. "\"}"u8]);
        Assert.StartsWith("http://a\uFFFD", Settings.GetString("levelServer", "default"));
    }

    /// <summary>
    /// With neither version readable, reads give defaults and saving is refused, so the player's
    /// bytes stay in place and a copy goes to ".unreadable".
    /// </summary>
    [Fact]
    public void AnUnreadableSettingsFileWithoutAGoodBackupIsNeverOverwritten()
    {
        byte[] bad = "{\"cipherKey\": \"player-key\", oops"u8.ToArray();
        File.WriteAllBytes(SettingsFile, bad);
        File.WriteAllText(SettingsFile + ".bak", "also bad");

        Assert.Equal("default", Settings.GetString("cipherKey", "default"));
        // Gives the save a real change to write, so the untouched file below shows a refusal and
        // not merely a save with nothing to do.
        Settings.SetBool("fullscreen", true);
        Settings.Save();
        SavesWritten();

        Assert.Equal(bad, File.ReadAllBytes(SettingsFile));
        Assert.Equal("also bad", File.ReadAllText(SettingsFile + ".bak"));
        Assert.Equal(bad, File.ReadAllBytes(SettingsFile + ".unreadable"));
        Assert.Contains(_warnings, w => w.StartsWith("Settings were not written"));

        // Every later start keeps it too, without piling up identical copies.
        Restart();
        // The read is what loads the file again after the restart, and so what could make a second
        // copy; that one would be named ".unreadable2".
        Settings.GetString("cipherKey", "default");
        Settings.Save();
        SavesWritten();
        Assert.Equal(bad, File.ReadAllBytes(SettingsFile));
        Assert.False(File.Exists(SettingsFile + ".unreadable2"));
    }

    /// <summary>
    /// The device never ends: reading it to the end would hang, and copying it aside would fill the
    /// disk. The link must also survive the save, which LinkTarget shows by looking at the link
    /// itself.
    /// </summary>
    [Fact]
    public void ASettingsFileThatIsALinkToADeviceIsLeftAloneAndNeverCopied()
    {
        File.CreateSymbolicLink(SettingsFile, "/dev/zero");
        Assert.Equal("default", Settings.GetString("cipherKey", "default"));
        Settings.Save();
        Assert.Equal("/dev/zero", new FileInfo(SettingsFile).LinkTarget);
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.unreadable*"));
    }

    [Fact]
    public void PreferencesComeBackFromTheirBackupAndTheUnreadableFileIsKept()
    {
        string prefs = Path.Combine(_dir, PlayerPrefs.FileName);
        PlayerPrefs.SetInt("CurrentLevel", 4);
        PlayerPrefs.Save();
        SavesWritten();
        PlayerPrefs.SetInt("CurrentLevel", 5);
        PlayerPrefs.Save();
        SavesWritten();
        // The file now holds 5 and its backup 4, so the 4 read below can only come from the
        // backup.
        File.WriteAllText(prefs, "{\"CurrentLevel\":");

        PlayerPrefs.Reload();
        Assert.Equal(4, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.Equal("{\"CurrentLevel\":", File.ReadAllText(prefs + ".unreadable"));
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(4, PlayerPrefs.GetInt("CurrentLevel"));
    }

    /// <summary>
    /// Each round writes the file anew and moves it aside, which is why nothing is left under its
    /// own name. Numbers go on rising as old copies are dropped: after five rounds 3, 4 and 5
    /// remain, listed oldest first.
    /// </summary>
    [Fact]
    public void EveryKeptCopyGetsItsOwnNameAndTheThreeNewestStay()
    {
        string file = Path.Combine(_dir, "notifications.json");
        for (int i = 1; i <= 5; i++)
        {
            File.WriteAllText(file, "copy " + i);
            KeptAside.Keep(file, move: true);
        }
        Assert.False(File.Exists(file));
        var kept = KeptAside.Numbered(file).Select(k => (Path.GetFileName(k.Path), File.ReadAllText(k.Path))).ToList();
        Assert.Equal(new[]
        {
            ("notifications.json.unreadable3", "copy 3"),
            ("notifications.json.unreadable4", "copy 4"),
            ("notifications.json.unreadable5", "copy 5"),
        }, kept);
    }

    /// <summary>
    /// Only an absent path is Missing. An empty file is Unreadable rather than read as zero bytes,
    /// and a link is judged by what it points to.
    /// </summary>
    public static TheoryData<string, BoundedReadStatus> Kinds => new()
    {
        { "regular", BoundedReadStatus.Read },
        { "missing", BoundedReadStatus.Missing },
        { "empty", BoundedReadStatus.Unreadable },
        { "folder", BoundedReadStatus.Unreadable },
        { "over the cap", BoundedReadStatus.Unreadable },
        { "link to /dev/zero", BoundedReadStatus.Unreadable },
        { "named pipe", BoundedReadStatus.Unreadable },
        { "link to a regular file", BoundedReadStatus.Read },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnlyRegularFilesWithinTheCapAreRead(string kind, BoundedReadStatus expected)
    {
        string path = Path.Combine(_dir, "file");
        string target = Path.Combine(_dir, "target");
        File.WriteAllText(target, "content");
        switch (kind)
        {
            case "regular": File.WriteAllText(path, "content"); break;
            case "empty": File.WriteAllText(path, ""); break;
            case "folder": Directory.CreateDirectory(path); break;
            // One byte over the cap of 100 passed below.
            case "over the cap": File.WriteAllText(path, new string('x', 101)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Opening a pipe to read normally blocks until something writes to it, so a reader
            // that did not look at the kind of file first would hang here.
            case "named pipe": Process.Start("mkfifo", path)!.WaitForExit(); break;
            case "link to a regular file": File.CreateSymbolicLink(path, target); break;
        }
        var read = BoundedFile.Read(path, 100);
        Assert.Equal(expected, read.Status);
        if (expected == BoundedReadStatus.Read) Assert.Equal("content"u8.ToArray(), read.Bytes);
    }

    /// <summary>
    /// A negative count means that loading must throw an IOException or a type derived from it, as
    /// a missing file does. An empty replay is valid and ends at frame 0; the regular one has its
    /// single event at frame 1.
    /// </summary>
    [Theory]
    [InlineData("regular", 1)]
    [InlineData("empty", 0)]
    [InlineData("link to /dev/zero", -1)]
    [InlineData("missing", -1)]
    public void AReplayFileIsReadWithinItsCapWhateverKindItIs(string kind, int events)
    {
        string path = Path.Combine(_dir, "run.replay");
        switch (kind)
        {
            case "regular": File.WriteAllText(path, "1 right down\r\n"); break;
            case "empty": File.WriteAllText(path, ""); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        if (events < 0) Assert.ThrowsAny<IOException>(() => ReplayFeed.Load(path));
        else Assert.Equal(events == 0 ? 0 : 1, ReplayFeed.Load(path).LastFrame);
    }

    /// <summary>
    /// The stored text goes into the JSON as it stands, so the quotes around "soon" make it a
    /// string. Numbers move to the nearest limit (3000000 to 300, -1 to 0.5), while a value that is
    /// no number gives the default 10. Three reads may warn only once.
    /// </summary>
    [Theory]
    [InlineData("3000000", 300f)]
    [InlineData("-1", 0.5f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("\"soon\"", 10f)]
    public void NumberSettingsAreClampedToTheirRangeWithOneWarning(string stored, float expected)
    {
        File.WriteAllText(SettingsFile, "{\"httpTimeoutSeconds\": " + stored + "}");
        for (int i = 0; i < 3; i++)
            Assert.Equal(expected, Settings.GetFloat("httpTimeoutSeconds", 10f, Limits.MinHttpTimeoutSeconds, Limits.MaxHttpTimeoutSeconds));
        int warnings = _warnings.Count(w => w.StartsWith("Setting \"httpTimeoutSeconds\""));
        Assert.Equal(stored == "2.5" ? 0 : 1, warnings); // clamped, or not a number: said once
    }
}
