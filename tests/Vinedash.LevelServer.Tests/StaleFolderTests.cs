/*
 * Checks which leftover temporary folders a starting server deletes. Folders of several kinds are
 * made in a private temp directory, the clean-up runs over it once, and the test looks at which
 * are left.
 */
using System.Diagnostics;

namespace Vinedash.LevelServer.Tests;

public sealed class StaleFolderTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "vinedash-stale-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    private string Folder(string name, DateTime? touched = null)
    {
        string dir = Path.Combine(_temp, name);
        Directory.CreateDirectory(Path.Combine(dir, "level"));
        // Set after the subfolder is made, because creating a child updates the folder's own write
        // time.
        if (touched is DateTime t) Directory.SetLastWriteTimeUtc(dir, t);
        return dir;
    }

    [Fact]
    public void OnlyTheFoldersOfDeadServersAreRemovedAtStart()
    {
        // A process that has already ended supplies an id whose owner is gone.
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        string p = LevelServerApp.TemporaryPrefix;
        string dead = Folder($"{p}{gone.Id}-{Guid.NewGuid():N}");
        string alive = Folder($"{p}{Environment.ProcessId}-{Guid.NewGuid():N}");
        // No process id in the name, so age decides: two days old goes, fresh stays.
        string oldUnnumbered = Folder(p + Guid.NewGuid().ToString("N"), DateTime.UtcNow.AddDays(-2));
        string freshUnnumbered = Folder(p + Guid.NewGuid().ToString("N"));
        string foreign = Folder("someone-elses-" + Guid.NewGuid().ToString("N"), DateTime.UtcNow.AddDays(-9));

        var log = new StringWriter();
        // The two are the dead server's folder and the old unnumbered one.
        Assert.Equal(2, LevelServerApp.RemoveStaleTemporaryFolders(_temp, log));
        Assert.False(Directory.Exists(dead));
        Assert.False(Directory.Exists(oldUnnumbered));
        Assert.True(Directory.Exists(alive));
        Assert.True(Directory.Exists(freshUnnumbered));
        Assert.True(Directory.Exists(foreign));
        Assert.Contains(dead, log.ToString());
    }
}
