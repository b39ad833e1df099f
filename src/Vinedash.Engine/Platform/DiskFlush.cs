namespace Vinedash.Engine;

/// <summary>
/// The disk worker: one thread that does the file work a frame must not wait for. It writes the saves handed to
/// <see cref="WriteBehind"/> and carries files written on other threads to the disk (<see cref="Schedule"/>): a
/// file handed to <see cref="Schedule"/> is already complete in the system's file cache (readable at once, and kept
/// if the process dies); the worker then asks the system to store it on the disk, which is what survives a power cut
/// and can take milliseconds to tens of milliseconds. A path scheduled again before the worker reached it is flushed
/// once.
/// </summary>
public static class DiskFlush
{
    /// <summary>How long the end of the process waits for the saves handed over and not yet written.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    /// <summary>The worker's queue: work handed to it runs after the saves and flushes handed over before it.</summary>
    public static readonly WorkerQueue Worker = new("Disk worker");
    private static readonly HashSet<string> Scheduled = new(StringComparer.Ordinal); // not yet reached by the worker

    static DiskFlush()
    {
        // Saves handed over are only in memory until the worker writes them: the process ends once they are on file.
        // Anything handed over from here on (a save made by another exit handler) is written on its caller's thread.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            WriteBehind.WriteOnCallers();
            if (!WaitForPending(ExitWait)) Debug.LogWarning($"The disk worker has {PendingCount} files left to write or flush at exit");
        };
    }

    /// <summary>Saves and flushes handed over and not yet done (including the one being handled now).</summary>
    public static int PendingCount => Worker.PendingCount;

    /// <summary>Flushes the file at <paramref name="path"/> to the disk soon, on the worker thread. A file that is
    /// gone by then is skipped; a failure is logged as a warning.</summary>
    public static void Schedule(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        string full = Path.GetFullPath(path);
        lock (Scheduled)
            if (!Scheduled.Add(full)) return;
        Worker.Enqueue(() =>
        {
            lock (Scheduled) Scheduled.Remove(full);
            FlushOne(full);
        });
    }

    /// <summary>Waits until every save handed over and every file scheduled so far is on the disk, or
    /// <paramref name="timeout"/> has passed; true when nothing is left.</summary>
    public static bool WaitForPending(TimeSpan timeout) => Worker.WaitForPending(timeout);

    private static void FlushOne(string path)
    {
        try
        {
            // Opened for writing only because the system flushes files through a writable handle; nothing is written.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Replaced or removed since it was written: whatever took its place is scheduled on its own.
        }
        catch (Exception e)
        {
            // Whatever went wrong, the worker goes on with the next file.
            Debug.LogWarning($"Cannot flush {path} to the disk: {e.Message}");
        }
    }
}
