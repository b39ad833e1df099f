using System.Text;
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

/// <summary>Saves handed to the disk worker: read back at once, newest only, in order, drained at the end, and a
/// failed one leaving the previous file. (The worker needs a millisecond or more for a save, so a reader that did not
/// wait for it would find the previous version.)</summary>
public sealed class WriteBehindTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30); // a safety bound; every wait is on a completion

    private readonly string _dir = Directory.CreateTempSubdirectory("vinedash-saves-").FullName;
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _capture;

    public WriteBehindTests()
    {
        _capture = (level, text) => { if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(text); };
        Debug.MessageLogged += _capture;
    }

    public void Dispose()
    {
        WriteBehind.WaitFor(_dir);
        Debug.MessageLogged -= _capture;
        Directory.Delete(_dir, true);
    }

    private static void Save(string path, string text) => WriteBehind.Write(path, Encoding.UTF8.GetBytes(text), path + ".bak");

    private static string Text(BoundedRead read) => read.IsRead ? Encoding.UTF8.GetString(read.Bytes) : read.Status.ToString();

    // Keeps the disk worker busy until the returned gate opens: saves handed over meanwhile wait in its queue.
    private static ManualResetEventSlim HoldWorker()
    {
        var gate = new ManualResetEventSlim();
        using var holding = new ManualResetEventSlim();
        DiskFlush.Worker.Enqueue(() =>
        {
            holding.Set();
            gate.Wait(Bound);
        });
        Assert.True(holding.Wait(Bound));
        return gate;
    }

    [Fact]
    public void ASaveIsReadBackAtOnceWithThePreviousVersionAsItsBackup()
    {
        string file = Path.Combine(_dir, "records", "record.dat"), backup = file + ".bak"; // the folder is made on demand
        Save(file, "v1");
        Assert.Equal("v1", Text(BoundedFile.Read(file, 100)));
        Assert.Equal(BoundedReadStatus.Missing, BoundedFile.Read(backup, 100).Status);
        for (int i = 2; i <= 12; i++)
        {
            Save(file, "v" + i);
            if (i % 2 == 0) Assert.Equal("v" + (i - 1), Text(BoundedFile.Read(backup, 100)));
            else Assert.Equal("v" + i, BackedUpFile.Read(file, 100, Encoding.UTF8.GetString, "Record", "nothing").Value);
        }
        Assert.Equal("v12", Text(BoundedFile.Read(file, 100)));

        // A write made on the caller lands after the save of its path handed over before it.
        Save(file, "behind");
        AtomicFile.WriteAllText(file, "on the caller", backup);
        WriteBehind.WaitFor(file);
        Assert.Equal("on the caller", File.ReadAllText(file));
        Assert.Equal("behind", File.ReadAllText(backup));
    }

    [Fact]
    public void OnlyTheNewestOfTheSavesWaitingForTheWorkerIsWritten()
    {
        string a = Path.Combine(_dir, "a.dat"), b = Path.Combine(_dir, "b.dat");
        Save(a, "a1");
        Save(b, "b1");
        WriteBehind.WaitFor(_dir);

        var gate = HoldWorker();
        try
        {
            for (int i = 2; i <= 9; i++)
            {
                Save(a, "a" + i + new string('.', i * 100)); // longer and longer: the held buffer grows
                if (i <= 3) Save(b, "b" + i);
            }
            Save(a, "a10");
            Assert.Equal(2, WriteBehind.PendingCount); // one save for each file
        }
        finally
        {
            gate.Set();
        }
        WriteBehind.WaitFor(_dir);

        // Had a middle version been written, it would be the backup.
        Assert.Equal(("a10", "a1"), (File.ReadAllText(a), File.ReadAllText(a + ".bak")));
        Assert.Equal(("b3", "b1"), (File.ReadAllText(b), File.ReadAllText(b + ".bak")));
        Assert.Equal(0, WriteBehind.PendingCount);
    }

    [Fact]
    public async Task AnOlderVersionNeverLandsAfterANewerOne()
    {
        string file = Path.Combine(_dir, "count.dat");
        Save(file, "0");
        WriteBehind.WaitFor(file);
        using var stop = new CancellationTokenSource();
        var seen = new List<int>();
        // Watches the file from outside, as a process reading the folder would: the file, else (between the two
        // renames of a save) its backup.
        var watcher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (FileNotFoundException) { text = File.ReadAllText(file + ".bak"); }
                seen.Add(int.Parse(text.TrimEnd('.')));
            }
        });
        for (int i = 1; i <= 400; i++)
        {
            Save(file, i + new string('.', i % 7 * 300));
            if (i % 50 == 0) DiskFlush.WaitForPending(Bound); // lets the worker catch up now and then
        }
        WriteBehind.WaitFor(file);
        stop.Cancel();
        await watcher.WaitAsync(Bound);

        Assert.Equal("400", File.ReadAllText(file).TrimEnd('.'));
        Assert.True(seen.Count > 0);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"read {seen[i]} after {seen[i - 1]}");
        Assert.True(int.Parse(File.ReadAllText(file + ".bak").TrimEnd('.')) < 400);
    }

    [Fact]
    public void QuittingWaitsForEverySaveHandedOverAndLeavesNoTemporaryFile()
    {
        var gate = HoldWorker();
        try
        {
            for (int i = 0; i < 5; i++) Save(Path.Combine(_dir, $"record{i}.dat"), "saved " + i);
        }
        finally
        {
            gate.Set();
        }
        Assert.True(DiskFlush.WaitForPending(Bound)); // what the quit path and the end of the process wait for

        Assert.Equal(0, DiskFlush.PendingCount);
        for (int i = 0; i < 5; i++) Assert.Equal("saved " + i, File.ReadAllText(Path.Combine(_dir, $"record{i}.dat")));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("a folder where the temporary file goes", ".tmp")]
    [InlineData("a folder where the backup goes", ".bak")]
    public async Task AFailedSaveKeepsThePreviousFileLeavesNoTemporaryFileAndIsReportedToItsCaller(string obstacle, string suffix)
    {
        string file = Path.Combine(_dir, "record.dat");
        Save(file, "previous");
        WriteBehind.WaitFor(file);
        if (File.Exists(file + suffix)) File.Delete(file + suffix);
        Directory.CreateDirectory(Path.Combine(file + suffix, "something")); // stands for a full disk, a permission
        var reported = new TaskCompletionSource<(string, Exception)>();
        var written = new List<string>();

        WriteBehind.Write(file, "new"u8, file + ".bak", (path, e) => reported.SetResult((path, e)), path => { lock (written) written.Add(path); });

        var (reportedPath, failure) = await reported.Task.WaitAsync(Bound);
        Assert.Equal(file, reportedPath);
        Assert.IsAssignableFrom<IOException>(failure);
        WriteBehind.WaitFor(file);
        Assert.Equal("previous", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"), "a temporary file is left after " + obstacle);
        lock (written) Assert.Empty(written);
        // Told once, to the caller, which says it in its own words: the worker adds no line of its own.
        lock (_warnings) Assert.DoesNotContain(_warnings, w => w.Contains(file));

        // With nobody to tell, the worker says it in one warning.
        WriteBehind.Write(file, "new"u8, file + ".bak");
        WriteBehind.WaitFor(file);
        lock (_warnings) Assert.Single(_warnings, w => w.StartsWith($"Cannot write {file}: ") && w.EndsWith("it keeps its previous version"));

        // Once the way is clear, the next save goes through, and its caller hears of it.
        Directory.Delete(file + suffix, recursive: true);
        WriteBehind.Write(file, "next"u8, file + ".bak", (_, _) => { }, path => { lock (written) written.Add(path); });
        Assert.Equal("next", Text(BoundedFile.Read(file, 100)));
        lock (written) Assert.Equal(new[] { file }, written);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void AReadRemovesATemporaryFileLeftByAProcessThatDiedButNotOneBeingWritten()
    {
        string file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, "{}");
        File.WriteAllText(file + ".tmp", "{\"half");
        Assert.Equal("{}", BackedUpFile.Read(file, 100, Encoding.UTF8.GetString, "Preferences", "nothing").Value);
        Assert.False(File.Exists(file + ".tmp"));

        var gate = HoldWorker();
        try
        {
            Save(file, "{\"a\":1}");
            AtomicFile.RemoveLeftTemp(file); // a save of it is pending: nothing is touched
            Assert.True(WriteBehind.IsPending(file + ".tmp"));
        }
        finally
        {
            gate.Set();
        }
        Assert.Equal("{\"a\":1}", Text(BoundedFile.Read(file, 100)));
    }

    [Fact]
    public void TheWorkerFlushesWrittenFilesAndSkipsFilesGoneSince()
    {
        string kept = Path.Combine(_dir, "kept.json"), gone = Path.Combine(_dir, "gone.json");
        AtomicFile.WriteAllText(gone, "{}");
        File.Delete(gone);
        DiskFlush.Schedule(Path.Combine(_dir, "missing", "never.json"));
        AtomicFile.WriteAllText(kept, "{\"a\":1}");
        Assert.Equal("{\"a\":1}", File.ReadAllText(kept)); // written on the caller: readable at once
        Assert.True(DiskFlush.WaitForPending(Bound));
        Assert.Equal(0, DiskFlush.PendingCount);
        lock (_warnings) Assert.Empty(_warnings);
    }
}
