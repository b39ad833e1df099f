/*
 * Checks how settings are stored per data folder, how overrides and repeated reads behave, and
 * what is logged for values of the wrong kind or out of range. Settings is static, so each test
 * starts from a Reload and its own folder, and Dispose waits for pending saves before it restores
 * the earlier path. The warning tests go through WarningsWhile, which plants a settings file and
 * collects the warnings logged while a given read runs.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Neither folder is made by the constructor: a save creates the one it needs, and tests that
    /// plant a file create it first.
    /// </summary>
    private readonly string _a = Path.Combine(Path.GetTempPath(), "vinedash-settings-" + Guid.NewGuid().ToString("N"));
    private readonly string _b = Path.Combine(Path.GetTempPath(), "vinedash-settings-" + Guid.NewGuid().ToString("N"));
    private readonly string _previous = Application.PersistentDataPath;

    public SettingsTests()
    {
        Settings.Reload();
        Application.PersistentDataPath = _a;
    }

    public void Dispose()
    {
        foreach (var d in new[] { _a, _b }) WriteBehind.WaitFor(d);
        Settings.Reload();
        Application.PersistentDataPath = _previous;
        // Deleting a folder that was never made throws DirectoryNotFoundException, which is an
        // IOException. The try sits inside the loop, so a failure on one folder does not skip the
        // other.
        foreach (var d in new[] { _a, _b }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    [Fact]
    public void SettingsSurviveARestartAndStayWithTheFolderTheyCameFrom()
    {
        Assert.Equal(0.8f, Settings.GetFloat("musicVolume", 0.8f)); // a default read is recorded
        Settings.SetBool("fullscreen", true);
        // An override wins over the default for reads but belongs to this run only, so it must be
        // gone after the reload below.
        Settings.Override("levelServer", "http://example.invalid");
        Assert.Equal("http://example.invalid", Settings.GetString("levelServer", "http://default"));

        // Another data folder: the first one gets what it was owed, the new one starts from its own file.
        Application.PersistentDataPath = _b;
        Assert.False(Settings.GetBool("fullscreen", false));
        Settings.Save();
        Settings.Reload();
        Application.PersistentDataPath = _a;
        Assert.True(Settings.GetBool("fullscreen", false));
        // The default passed now is 0.1, so getting 0.8 proves that the first read's default was
        // stored in the file.
        Assert.Equal(0.8f, Settings.GetFloat("musicVolume", 0.1f));
        Assert.Equal("http://default", Settings.GetString("levelServer", "http://default")); // overrides are never written
        WriteBehind.WaitFor(_a);
        Assert.False(File.Exists(Path.Combine(_a, "settings.json.tmp")));

        // Written only after the wait above, since a save still queued would replace this bad
        // text.
        File.WriteAllText(Path.Combine(_a, Settings.FileName), "{ not json");
        Settings.Reload();
        Assert.False(Settings.GetBool("fullscreen", false));
        Assert.True(File.Exists(Path.Combine(_a, "settings.json.unreadable")));
    }

    /// <summary>
    /// Each read passes the opposite of the value it expects as its default, so a lost or stale
    /// value cannot pass by luck. The repeated read would show a remembered value that differs from
    /// the first answer.
    /// </summary>
    [Fact]
    public void AStoredSwitchReadOverAndOverFollowsEverySetOverrideAndReload()
    {
        Directory.CreateDirectory(_a);
        File.WriteAllText(Path.Combine(_a, Settings.FileName), "{\"adsOff\": true}");
        Settings.Reload();
        Assert.True(Settings.GetBool("adsOff", false));
        Assert.True(Settings.GetBool("adsOff", false));
        Settings.SetBool("adsOff", false);
        Assert.False(Settings.GetBool("adsOff", true));
        Settings.Override("adsOff", "true");
        Assert.True(Settings.GetBool("adsOff", false));

        File.WriteAllText(Path.Combine(_a, Settings.FileName), "{\"adsOff\": false}");
        // Has to drop the override as well as the loaded file, or "true" would still win over the
        // new false.
        Settings.Reload();
        Assert.False(Settings.GetBool("adsOff", true));
    }

    [Fact]
    public void ASaveThatFailsOnTheDiskIsMadeAgainAtTheNextSave()
    {
        string file = Path.Combine(_a, Settings.FileName);
        Settings.SetString("cipherKey", "first");
        Settings.Save();
        WriteBehind.WaitFor(file);
        Directory.CreateDirectory(file + ".tmp"); // the disk worker cannot make its temporary file
        // Save returns before the worker fails, so the failure must be remembered for the next
        // save to try again even though no setting has changed.
        Settings.SetString("cipherKey", "second");
        Settings.Save();
        WriteBehind.WaitFor(file);
        Assert.Contains("first", File.ReadAllText(file)); // the previous version stays

        Directory.Delete(file + ".tmp");
        Settings.Save(); // nothing changed since, but the last save never reached the file
        Settings.Reload();
        Assert.Equal("second", Settings.GetString("cipherKey", "default"));
    }

    /// <summary>
    /// Loads the given JSON afresh and returns the warnings logged while the read runs. The handler
    /// is attached only around the read and comes off in a finally, because the read holds
    /// assertions that may throw.
    /// </summary>
    private List<string> WarningsWhile(string settingsJson, Action read)
    {
        Directory.CreateDirectory(_a);
        File.WriteAllText(Path.Combine(_a, Settings.FileName), settingsJson);
        Settings.Reload();
        var warnings = new List<string>();
        void Capture(LogLevel level, string text) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(text); }
        Debug.MessageLogged += Capture;
        try { read(); }
        finally { Debug.MessageLogged -= Capture; }
        return warnings;
    }

    /// <summary>
    /// The first column is raw JSON, so inner quotes make a string and a bare true stays a switch.
    /// "NaN" is refused although float parsing can accept that word. 1e9 is a number, so it is
    /// clamped to 300 instead of giving the default 10. A null warning means that nothing may be
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", 10f, "is \"abc\", not a number; using the default 10")]
    [InlineData("\"NaN\"", 10f, "is \"NaN\", not a number; using the default 10")]
    [InlineData("\"\"", 10f, "is \"\", not a number; using the default 10")]
    [InlineData("true", 10f, "is \"true\", not a number; using the default 10")]
    [InlineData("1e9", 300f, "is 1e9, outside 0.5 to 300; using 300")]
    [InlineData("20", 20f, null)]
    public void TheHttpTimeoutSaysOnceWhatWasWrongWithItAndWhatIsUsed(string stored, float used, string warning)
    {
        // Doubled braces are literal ones in an interpolated string: 20 gives
        // {"httpTimeoutSeconds": 20}.
        var warnings = WarningsWhile($"{{\"httpTimeoutSeconds\": {stored}}}", () =>
        {
            for (int i = 0; i < 3; i++)
                Assert.Equal(used, Settings.GetFloat("httpTimeoutSeconds", 10f, Limits.MinHttpTimeoutSeconds, Limits.MaxHttpTimeoutSeconds));
        });
        if (warning == null) Assert.Empty(warnings);
        else Assert.Equal("Setting \"httpTimeoutSeconds\" " + warning, Assert.Single(warnings));
    }

    /// <summary>
    /// Reads are wrapped in functions so that they run only once the test has planted its file. The
    /// bounded whole-number read says "not a number", where the unbounded one says "not a whole
    /// number".
    /// </summary>
    public static TheoryData<string, Func<object>, object, string> ValuesOfTheWrongKind => new()
    {
        { "a whole number", () => Settings.GetInt("value", 3), 3, "not a whole number; using the default 3" },
        { "a bounded whole number", () => Settings.GetInt("value", 3, 0, 9), 3, "not a number; using the default 3" },
        { "a number", () => Settings.GetFloat("value", 0.25f), 0.25f, "not a number; using the default 0.25" },
        { "a bounded number", () => Settings.GetFloat("value", 4f, 0f, 300f), 4f, "not a number; using the default 4" },
        { "a switch", () => Settings.GetBool("value", true), true, "not true or false; using the default true" },
    };

    [Theory]
    [MemberData(nameof(ValuesOfTheWrongKind))]
    public void ASettingOfTheWrongKindGivesItsDefaultWithOneWarningNamingTheValue(string kind, Func<object> read, object fallback, string warning)
    {
        var warnings = WarningsWhile("{\"value\": \"abc\"}", () =>
        {
            Assert.Equal(fallback, read());
            // The second read must give the same default without a second warning.
            Assert.Equal(fallback, read());
        });
        // Checked before indexing, so that a failure shows which kind of read it was and every
        // warning logged.
        Assert.True(warnings.Count == 1, $"{kind}: {string.Join(" | ", warnings)}");
        Assert.Equal($"Setting \"value\" is \"abc\", {warning}", warnings[0]);
    }
}
