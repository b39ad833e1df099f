namespace Vinedash.Engine;

/// <summary>
/// Carries written files to the disk on a worker thread, so that a frame never waits for the disk. A file handed to
/// <see cref="Schedule"/> is already complete in the system's file cache (readable at once, and kept if the process
/// dies); the worker then asks the system to store it on the disk, which is what survives a power cut and can take
/// milliseconds to tens of milliseconds. A path scheduled again before the worker reached it is flushed once.
/// </summary>
public static class DiskFlush
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Pending = new(StringComparer.Ordinal);
    private static readonly List<string> Taken = new();
    private static Thread _worker;
    private static int _inFlight;

    static DiskFlush()
    {
        // The files are safe in the file cache when the process ends; this only shortens the time they are not yet
        // on the disk.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForPending(TimeSpan.FromSeconds(1));
    }

    /// <summary>Files scheduled and not yet flushed (including those being flushed now).</summary>
    public static int PendingCount
    {
        get { lock (Gate) return Pending.Count + _inFlight; }
    }

    /// <summary>Flushes the file at <paramref name="path"/> to the disk soon, on the worker thread. A file that is
    /// gone by then is skipped; a failure is logged as a warning.</summary>
    public static void Schedule(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        lock (Gate)
        {
            Pending.Add(Path.GetFullPath(path));
            if (_worker == null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "Disk flush", Priority = ThreadPriority.BelowNormal };
                _worker.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every file scheduled so far is on the disk, or <paramref name="timeout"/> has passed;
    /// true when nothing is left.</summary>
    public static bool WaitForPending(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            while (Pending.Count + _inFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }

    private static void Work()
    {
        while (true)
        {
            lock (Gate)
            {
                while (Pending.Count == 0) Monitor.Wait(Gate);
                Taken.Clear();
                Taken.AddRange(Pending);
                Pending.Clear();
                _inFlight = Taken.Count;
            }
            foreach (string path in Taken)
            {
                FlushOne(path);
                lock (Gate)
                {
                    _inFlight--;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }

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
