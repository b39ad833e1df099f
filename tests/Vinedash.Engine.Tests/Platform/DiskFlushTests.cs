/*
 * Checks atomic file saves together with the background worker that flushes them to disk.
 * AtomicFile.WriteAllText replaces a file and can keep the previous version as a backup, and its
 * result can be read before the flush is done. Tests call DiskFlush.WaitForPending before they
 * look at anything the worker leaves behind, such as the spare temporary file. The worker's queue
 * is reached through static members, while the files live in a folder made for each test.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

public sealed class DiskFlushTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vinedash-flush-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ASavedFileIsReadableAtOnceAndTheWorkerSkipsFilesGoneSince()
    {
        string kept = Path.Combine(_dir, "kept.json"), gone = Path.Combine(_dir, "gone.json");
        AtomicFile.WriteAllText(gone, "{}");
        File.Delete(gone);
        // Neither this path nor the deleted one can be opened. The worker has to pass over both
        // and still bring the pending count down to zero.
        DiskFlush.Schedule(Path.Combine(_dir, "missing", "never.json"));
        AtomicFile.WriteAllText(kept, "{\"a\":1}", Path.Combine(_dir, "kept.json.bak"));
        // The first save had no earlier version to keep, so it is this second one that puts
        // {"a":1} in the backup.
        AtomicFile.WriteAllText(kept, "{\"a\":2}", Path.Combine(_dir, "kept.json.bak"));

        // Read before waiting on purpose: the new content must be visible while the flush may
        // still be pending.
        Assert.Equal("{\"a\":2}", File.ReadAllText(kept));
        Assert.Equal("{\"a\":1}", File.ReadAllText(kept + ".bak"));
        Assert.True(DiskFlush.WaitForPending(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, DiskFlush.PendingCount);

        // The worker is still there for the next save.
        AtomicFile.WriteAllText(kept, "{\"a\":3}");
        Assert.True(DiskFlush.WaitForPending(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void ABackedUpFileKeepsItsLastVersionAndLeavesNothingElseBehind()
    {
        string file = Path.Combine(_dir, "records", "record.dat"), backup = file + ".bak";
        AtomicFile.WriteAllText(file, "1", backup); // the folder is made on demand
        Assert.False(File.Exists(backup));
        File.WriteAllText(file + ".tmp", "left by a process that died mid-save");
        // The backup trails by one version: saving 2 keeps 1, saving 3 keeps 2, saving 4 keeps 3.
        // The stray temporary file must not stop the first of these saves.
        for (int i = 2; i <= 4; i++) AtomicFile.WriteAllText(file, i.ToString(), backup);

        Assert.Equal("4", File.ReadAllText(file));
        Assert.Equal("3", File.ReadAllText(backup));
        // The listing below includes the spare, so the worker must be done before the folder is
        // read.
        Assert.True(DiskFlush.WaitForPending(TimeSpan.FromSeconds(30)));
        // Besides the two, the temporary file made ready for the next write: zeros, as long as the last version.
        var left = Directory.GetFiles(Path.GetDirectoryName(file)).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(!OperatingSystem.IsWindows() ? new[] { "record.dat", "record.dat.bak", "record.dat.tmp" } : new[] { "record.dat", "record.dat.bak" }, left);
        // The last version, "4", is one byte long, hence a single zero.
        if (!OperatingSystem.IsWindows()) Assert.Equal(new byte[] { 0 }, File.ReadAllBytes(file + ".tmp"));
    }

    [Fact]
    public void WritesGoOnWhenTheFilesMadeReadyAreRemovedOrReplacedFromOutside()
    {
        string file = Path.Combine(_dir, "record.dat"), backup = file + ".bak";
        AtomicFile.WriteAllText(file, "1", backup);
        AtomicFile.WriteAllText(file, "2", backup);
        Assert.True(DiskFlush.WaitForPending(TimeSpan.FromSeconds(30)));

        File.Delete(file + ".tmp"); // the spare, as a user tidying the folder would
        AtomicFile.WriteAllText(file, "3", backup);
        Assert.Equal("3", File.ReadAllText(file));
        Assert.Equal("2", File.ReadAllText(backup));
        Assert.True(DiskFlush.WaitForPending(TimeSpan.FromSeconds(30)));

        // Both helper files are now wrong, one missing and one with foreign content. Two saves
        // follow, so the backup has to be made again and end up holding 4.
        File.Delete(backup); // the held backup
        File.WriteAllText(file + ".tmp", "a stray file in the spare's place");
        AtomicFile.WriteAllText(file, "4", backup);
        AtomicFile.WriteAllText(file, "5", backup);
        Assert.Equal("5", File.ReadAllText(file));
        Assert.Equal("4", File.ReadAllText(backup));

        // The spare is made as long as the last version: longer and shorter ones come out exact.
        foreach (var text in new[] { "a much longer version", "6", "6" })
        {
            // Waiting lets the spare be ready at the previous version's length. The 21-character
            // text then goes into a one-byte spare, and "6" into a 21-byte one, where leftover
            // bytes would show at the end.
            Assert.True(DiskFlush.WaitForPending(TimeSpan.FromSeconds(30)));
            AtomicFile.WriteAllText(file, text, backup);
            Assert.Equal(text, File.ReadAllText(file));
        }
    }
}
