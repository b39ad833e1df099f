namespace Vinedash.Engine;

/// <summary>
/// Carries written files to the disk on a worker thread, so that a frame never waits for the disk. A file handed to
/// <see cref="Schedule"/> is already complete in the system's file cache (readable at once, and kept if the process
/// dies); the worker then asks the system to store it on the disk, which is what survives a power cut and can take
/// milliseconds to tens of milliseconds. A path scheduled again before the worker reached it is flushed once.
/// The same worker removes replaced files (<see cref="ScheduleDelete"/>) and makes the next write of a backed-up
/// file ready (<see cref="SchedulePrepare"/>).
/// </summary>
public static class DiskFlush
{
    private static readonly WorkerQueue Worker = new("Disk flush");
    private static readonly HashSet<string> Scheduled = new(StringComparer.Ordinal); // not yet reached by the worker

    static DiskFlush()
    {
        // The files are safe in the file cache when the process ends; this only shortens the time they are not yet
        // on the disk.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (WaitForPending(TimeSpan.FromSeconds(1))) SpareFiles.ReleaseAll();
        };
    }

    /// <summary>Files scheduled and not yet flushed or removed (including the one being handled now).</summary>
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

    /// <summary>Removes the file at <paramref name="path"/> soon, on the worker thread (removing a file can take the
    /// file system a millisecond). A file that is gone by then is skipped; a failure is logged as a warning.</summary>
    public static void ScheduleDelete(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        Worker.Enqueue(() =>
        {
            try { File.Delete(path); }
            catch (Exception e) { Debug.LogWarning($"Cannot remove {path}: {e.Message}"); }
        });
    }

    /// <summary>Makes the next write of a file with a backup quick, on the worker thread: holds the backup
    /// <paramref name="backupPath"/> open and makes the temporary file <paramref name="tmp"/>, <paramref name="length"/>
    /// bytes long (see <see cref="SpareFiles"/>). A failure is logged as a warning; the next write then takes the
    /// plain steps.</summary>
    internal static void SchedulePrepare(string tmp, string backupPath, int length)
    {
        Worker.Enqueue(() =>
        {
            try { SpareFiles.PrepareNextWrite(tmp, backupPath, length); }
            catch (Exception e) { Debug.LogWarning($"Cannot prepare the next write of {backupPath}: {e.Message}"); }
        });
    }

    /// <summary>Waits until every file scheduled so far is on the disk, or <paramref name="timeout"/> has passed;
    /// true when nothing is left.</summary>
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
