using Microsoft.Win32.SafeHandles;

namespace Vinedash.Engine;

/// <summary>
/// What the disk worker makes ready, after each write of a backed-up file, for the next one, so that the next write
/// is only a few quick steps on the calling thread (on systems other than Windows):
/// <list type="bullet">
/// <item>the temporary file, already created, open and as long as the version just written, in zeros (creating a
/// file, or giving it its first block, can take a file system a tenth of a millisecond each; writing over bytes it
/// holds already is quick, and a record's next version is most often just as long);</item>
/// <item>the current backup, held open, so the next write can rename the file over it: the replaced backup then
/// stays alive until the worker lets go of it, which is where its blocks are freed (freeing a file inside the rename
/// would take the calling thread a tenth of a millisecond to a millisecond).</item>
/// </list>
/// Windows keeps the plain steps: a file held open there cannot be replaced by a rename.
/// A process that dies leaves at most a temporary file of zeros, which the next write replaces; a process that ends
/// normally removes its spare files.
/// </summary>
internal static class SpareFiles
{
    private const int MaxEntries = 32;
    private const int MaxFill = 64 * 1024; // larger files get an empty spare

    private static readonly object Gate = new();
    private static readonly Dictionary<string, SafeFileHandle> Temps = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SafeFileHandle> Backups = new(StringComparer.Ordinal);

    /// <summary>Whether writes with a backup use spare files here.</summary>
    public static bool Enabled { get; } = !OperatingSystem.IsWindows();

    /// <summary>The temporary file at <paramref name="tmp"/>, open for writing: the spare one when the worker made
    /// it (<paramref name="wasSpare"/> true), otherwise created now by <paramref name="create"/>. Taking and making
    /// are one step under the gate, so the worker never makes a spare beside a temporary file being written.</summary>
    public static SafeFileHandle TakeTemp(string tmp, Func<string, SafeFileHandle> create, out bool wasSpare)
    {
        lock (Gate)
        {
            wasSpare = Temps.Remove(tmp, out var spare);
            return wasSpare ? spare : create(tmp);
        }
    }

    /// <summary>On the worker, after a write with <paramref name="backupPath"/>: lets go of the backup it replaced,
    /// holds the current one and makes the next temporary file, <paramref name="length"/> zero bytes long.</summary>
    public static void PrepareNextWrite(string tmp, string backupPath, int length)
    {
        SafeFileHandle replaced, evictedBackup = null;
        lock (Gate) Backups.Remove(backupPath, out replaced);
        replaced?.Dispose(); // the replaced backup's blocks are freed here, off the writing thread

        var held = TryOpen(backupPath, FileMode.Open, FileAccess.Read);
        (string Path, SafeFileHandle Handle) evictedTemp = default;
        lock (Gate)
        {
            if (held != null)
            {
                Backups[backupPath] = held;
                evictedBackup = Evict(Backups, backupPath).Handle;
            }
            if (!Temps.ContainsKey(tmp))
            {
                // Fails when a temporary file is there already (a write is using it, or one left by a dead process,
                // which the next write removes): then there is no spare this time.
                var spare = TryOpen(tmp, FileMode.CreateNew, FileAccess.Write);
                if (spare != null && !TryFill(spare, length <= MaxFill ? length : 0))
                {
                    Discard(tmp, spare);
                    spare = null;
                }
                if (spare != null)
                {
                    Temps[tmp] = spare;
                    evictedTemp = Evict(Temps, tmp);
                }
            }
        }
        evictedBackup?.Dispose();
        if (evictedTemp.Handle != null) Discard(evictedTemp.Path, evictedTemp.Handle);
    }

    /// <summary>Closes every spare and held file and removes the spare temporary files (at the end of the process).</summary>
    public static void ReleaseAll()
    {
        List<KeyValuePair<string, SafeFileHandle>> temps, backups;
        lock (Gate)
        {
            temps = Temps.ToList();
            backups = Backups.ToList();
            Temps.Clear();
            Backups.Clear();
        }
        foreach (var (path, handle) in temps) Discard(path, handle);
        foreach (var (_, handle) in backups) handle.Dispose();
    }

    // Keeps at most MaxEntries (a game writes a handful of backed-up records; tests write many): lets go of one
    // other than the entry just added.
    private static (string Path, SafeFileHandle Handle) Evict(Dictionary<string, SafeFileHandle> map, string added)
    {
        if (map.Count <= MaxEntries) return default;
        foreach (var (path, handle) in map)
        {
            if (path == added) continue;
            map.Remove(path);
            return (path, handle);
        }
        return default;
    }

    private static void Discard(string tmp, SafeFileHandle handle)
    {
        handle.Dispose();
        try { File.Delete(tmp); }
        catch (Exception e) { Debug.LogWarning($"Cannot remove {tmp}: {e.Message}"); }
    }

    private static bool TryFill(SafeFileHandle spare, int length)
    {
        try
        {
            Span<byte> zeros = stackalloc byte[1024]; // zeroed by the runtime
            for (long at = 0; at < length; at += zeros.Length)
                RandomAccess.Write(spare, zeros[..(int)Math.Min(zeros.Length, length - at)], at);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SafeFileHandle TryOpen(string path, FileMode mode, FileAccess access)
    {
        try { return File.OpenHandle(path, mode, access, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
