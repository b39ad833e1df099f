using System.Buffers;

namespace Vinedash.Engine;

/// <summary>
/// Saves written behind the caller: <see cref="Write"/> copies the bytes and hands them to the disk worker
/// (<see cref="DiskFlush"/>), which writes the temporary file, flushes it to the disk and renames it over the file
/// (<see cref="AtomicFile"/>, keeping the previous version as the backup). A save of a path handed over while an
/// earlier one of the same path has not started replaces it, so only the newest bytes reach the disk, and a path's
/// saves land in the order they were made. Readers of the data folder (<see cref="BoundedFile"/>,
/// <see cref="BackedUpFile"/>, the save records' loads and checks) call <see cref="WaitFor"/> first, so a load right
/// after a save finds it. Quitting and the end of the process wait for the saves handed over
/// (<see cref="DiskFlush.WaitForPending"/>).
/// </summary>
/// <remarks>A save that fails on the worker (a full disk, a folder that cannot be made, no permission) has its
/// temporary file removed, and the file keeps its previous version. It is reported once: to the <c>onFailed</c> the
/// caller handed over, which says so in the log in its own words, or else as a warning. A save that lands is reported
/// to <c>onWritten</c>. Both run on the worker thread and must not wait for anything (a lock the caller may hold while
/// it reads the file included).</remarks>
public static class WriteBehind
{
    /// <summary>Longest a reader waits for a pending save of the file it reads; past it, it reads what is there.</summary>
    public static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(30);

    private sealed class Pending
    {
        public string Path;         // as the caller gave it (handed back to onFailed)
        public string FullPath, BackupPath;
        public byte[] Bytes;        // rented, Length of it used
        public int Length;
        public Action<string, Exception> OnFailed;
        public Action<string> OnWritten;
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Pending> NotStarted = new(StringComparer.Ordinal); // by full path
    private static readonly List<Pending> Unfinished = new(); // not started or being written, oldest first
    private static int _unfinishedCount; // read without the gate: most reads find nothing pending
    private static bool _onCallers;

    /// <summary>Saves handed over and not yet written (including the one being written now).</summary>
    public static int PendingCount => Volatile.Read(ref _unfinishedCount);

    /// <summary>Hands a save of <paramref name="data"/> to <paramref name="path"/> to the disk worker and returns: the
    /// bytes are copied, so the caller may reuse its buffer. With <paramref name="backupPath"/> set, the previous file
    /// is kept there. <paramref name="onFailed"/> (with the path as given and the failure) runs on the worker thread
    /// should the save fail there, in place of the warning; <paramref name="onWritten"/> (with the path as given) once
    /// it is written.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data, string backupPath = null, Action<string, Exception> onFailed = null,
        Action<string> onWritten = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        lock (Gate)
        {
            if (!_onCallers)
            {
                if (NotStarted.TryGetValue(full, out var waiting))
                {
                    // Not reached by the worker yet: it writes these bytes instead, in the older save's place.
                    Fill(waiting, data);
                    waiting.BackupPath = backupPath == null ? null : Path.GetFullPath(backupPath);
                    waiting.OnFailed = onFailed;
                    waiting.OnWritten = onWritten;
                    waiting.Path = path;
                    return;
                }
                var pending = new Pending
                {
                    Path = path,
                    FullPath = full,
                    BackupPath = backupPath == null ? null : Path.GetFullPath(backupPath),
                    OnFailed = onFailed,
                    OnWritten = onWritten,
                };
                Fill(pending, data);
                NotStarted[full] = pending;
                Unfinished.Add(pending);
                _unfinishedCount = Unfinished.Count;
                DiskFlush.Worker.Enqueue(() => Run(pending));
                return;
            }
        }
        // The process is ending: written here, after the saves of this path handed over before.
        WaitFor(full);
        try
        {
            AtomicFile.Replace(full, data, backupPath, flushFirst: true);
        }
        catch (Exception e)
        {
            Failed(path, full, onFailed, e);
            return;
        }
        Written(path, full, onWritten);
    }

    /// <summary>Waits until no save handed over touches <paramref name="pathOrFolder"/>: a save of that file, one
    /// whose backup or temporary file it is, or any save inside it when it is a folder. Returns at once when nothing
    /// is pending (and on the worker thread itself); waits at most <see cref="ReadWait"/>.</summary>
    public static void WaitFor(string pathOrFolder)
    {
        if (Volatile.Read(ref _unfinishedCount) == 0 || string.IsNullOrEmpty(pathOrFolder) || DiskFlush.Worker.IsWorkerThread) return;
        string full = Path.GetFullPath(pathOrFolder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var deadline = DateTime.UtcNow + ReadWait;
        lock (Gate)
        {
            while (Touches(full))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(Gate, left))
                {
                    if (!Touches(full)) return;
                    Debug.LogWarning($"A save of {full} is still not written after {ReadWait.TotalSeconds:0} s; reading the file as it is");
                    return;
                }
            }
        }
    }

    /// <summary>True while a save handed over touches <paramref name="pathOrFolder"/> (see <see cref="WaitFor"/>).</summary>
    public static bool IsPending(string pathOrFolder)
    {
        if (Volatile.Read(ref _unfinishedCount) == 0 || string.IsNullOrEmpty(pathOrFolder)) return false;
        string full = Path.GetFullPath(pathOrFolder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        lock (Gate) return Touches(full);
    }

    /// <summary>From now on every save is written on its caller's thread (the process is ending, and the worker may
    /// be stopped before it reaches anything handed over later).</summary>
    internal static void WriteOnCallers()
    {
        lock (Gate) _onCallers = true;
    }

    private static bool Touches(string full)
    {
        foreach (var p in Unfinished)
        {
            if (Is(p.FullPath, full) || Is(p.BackupPath, full)) return true;
            if (full.Length == p.FullPath.Length + AtomicFile.TempSuffix.Length && full.StartsWith(p.FullPath, StringComparison.Ordinal)
                && full.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)) return true;
            if (p.FullPath.Length > full.Length && p.FullPath.StartsWith(full, StringComparison.Ordinal)
                && p.FullPath[full.Length] is var c && (c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar)) return true;
        }
        return false;
    }

    private static bool Is(string a, string b) => a != null && string.Equals(a, b, StringComparison.Ordinal);

    private static void Fill(Pending pending, ReadOnlySpan<byte> data)
    {
        if (pending.Bytes == null || pending.Bytes.Length < data.Length)
        {
            if (pending.Bytes != null) ArrayPool<byte>.Shared.Return(pending.Bytes);
            pending.Bytes = ArrayPool<byte>.Shared.Rent(Math.Max(data.Length, 1));
        }
        data.CopyTo(pending.Bytes);
        pending.Length = data.Length;
    }

    // On the worker. Once started, a save is no longer replaced: a newer one of its path is queued behind it.
    private static void Run(Pending pending)
    {
        lock (Gate) NotStarted.Remove(pending.FullPath);
        try
        {
            AtomicFile.Replace(pending.FullPath, pending.Bytes.AsSpan(0, pending.Length), pending.BackupPath, flushFirst: true);
            Written(pending.Path, pending.FullPath, pending.OnWritten);
        }
        catch (Exception e)
        {
            Failed(pending.Path, pending.FullPath, pending.OnFailed, e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pending.Bytes);
            pending.Bytes = null;
            lock (Gate)
            {
                Unfinished.Remove(pending);
                _unfinishedCount = Unfinished.Count;
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>The warning a failed save gives when its caller has no words of its own.</summary>
    public static string FailureLine(string path, Exception e) => $"Cannot write {path}: {e.Message}; it keeps its previous version";

    private static void Failed(string path, string full, Action<string, Exception> onFailed, Exception e)
    {
        if (onFailed == null)
        {
            Debug.LogWarning(FailureLine(full, e));
            return;
        }
        try { onFailed(path, e); }
        catch (Exception report)
        {
            Debug.LogWarning(FailureLine(full, e));
            Debug.LogWarning($"Reporting the failed write of {full} failed: {report.Message}");
        }
    }

    private static void Written(string path, string full, Action<string> onWritten)
    {
        if (onWritten == null) return;
        try { onWritten(path); }
        catch (Exception report) { Debug.LogWarning($"Reporting the write of {full} failed: {report.Message}"); }
    }
}
