using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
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
        foreach (var d in new[] { _a, _b }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    [Fact]
    public void SettingsSurviveARestartAndStayWithTheFolderTheyCameFrom()
    {
        Assert.Equal(0.8f, Settings.GetFloat("musicVolume", 0.8f)); // a default read is recorded
        Settings.SetBool("fullscreen", true);
        Settings.Override("levelServer", "http://example.invalid");
        Assert.Equal("http://example.invalid", Settings.GetString("levelServer", "http://default"));

        // Another data folder: the first one gets what it was owed, the new one starts from its own file.
        Application.PersistentDataPath = _b;
        Assert.False(Settings.GetBool("fullscreen", false));
        Settings.Save();
        Settings.Reload();
        Application.PersistentDataPath = _a;
        Assert.True(Settings.GetBool("fullscreen", false));
        Assert.Equal(0.8f, Settings.GetFloat("musicVolume", 0.1f));
        Assert.Equal("http://default", Settings.GetString("levelServer", "http://default")); // overrides are never written
        WriteBehind.WaitFor(_a);
        Assert.False(File.Exists(Path.Combine(_a, "settings.json.tmp")));

        File.WriteAllText(Path.Combine(_a, Settings.FileName), "{ not json");
        Settings.Reload();
        Assert.False(Settings.GetBool("fullscreen", false));
        Assert.True(File.Exists(Path.Combine(_a, "settings.json.unreadable")));
    }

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
        Settings.SetString("cipherKey", "second");
        Settings.Save();
        WriteBehind.WaitFor(file);
        Assert.Contains("first", File.ReadAllText(file)); // the previous version stays

        Directory.Delete(file + ".tmp");
        Settings.Save(); // nothing changed since, but the last save never reached the file
        Settings.Reload();
        Assert.Equal("second", Settings.GetString("cipherKey", "default"));
    }
}
