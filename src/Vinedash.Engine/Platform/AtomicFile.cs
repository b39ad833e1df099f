using Microsoft.Win32.SafeHandles;

namespace Vinedash.Engine;

/// <summary>Writes files so that a crash never leaves a half-written file behind: the bytes go to a temporary file
/// beside the target ("name.tmp"), which then replaces the target in one step; a file kept with a backup first moves
/// its previous version to the backup. A process that dies between the steps leaves the previous version as the file
/// or as its backup, which the readers of backed-up files fall back to. Saves made in play go through
/// <see cref="WriteBehind"/>, which runs these steps on the disk worker.</summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file a write goes through.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> atomically, now, on the calling thread
    /// (after any save of the same path handed to <see cref="WriteBehind"/> before); the disk worker then carries it
    /// to the disk. With <paramref name="backupPath"/> set, the previous file is kept there.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, string backupPath = null)
    {
        WriteBehind.WaitFor(path);
        Replace(path, data, backupPath, flushFirst: false);
        DiskFlush.Schedule(path);
    }

    /// <summary>Writes UTF-8 text (no byte-order mark) to <paramref name="path"/> atomically, now.</summary>
    public static void WriteAllText(string path, string text, string backupPath = null)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), backupPath);

    /// <summary>The steps of one write: the temporary file is created afresh and written (and flushed to the disk,
    /// with <paramref name="flushFirst"/>), the previous file becomes the backup, the temporary file takes its name.
    /// A step that fails leaves the previous version in place (put back from the backup when it was moved there
    /// already), removes the temporary file and throws.</summary>
    internal static void Replace(string path, ReadOnlySpan<byte> data, string backupPath, bool flushFirst)
    {
        string tmp = path + TempSuffix;
        bool created = false, backedUp = false;
        try
        {
            using (var handle = OpenNewFile(tmp))
            {
                created = true;
                RandomAccess.Write(handle, data, 0);
                if (flushFirst) RandomAccess.FlushToDisk(handle);
            }
            if (backupPath != null)
            {
                try
                {
                    File.Move(path, backupPath, overwrite: true);
                    backedUp = true;
                }
                catch (FileNotFoundException)
                {
                    // The first write of this file: there is nothing to keep yet.
                }
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            if (backedUp) TryMove(backupPath, path);
            if (created) TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Removes the temporary file of <paramref name="path"/> left by a process that died mid-write, unless a
    /// save of the path is pending; readers call it before they read a file, at start.</summary>
    public static void RemoveLeftTemp(string path)
    {
        if (WriteBehind.IsPending(path)) return;
        string tmp = path + TempSuffix;
        if (File.Exists(tmp)) TryDelete(tmp);
    }

    // The temporary file is created afresh (a file emptied in place is a case some file systems write out at once);
    // one left by a process that died is removed first, and a missing folder is created on demand.
    private static SafeFileHandle OpenNewFile(string tmp)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return File.OpenHandle(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (DirectoryNotFoundException) when (attempt == 0)
            {
                string dir = Path.GetDirectoryName(Path.GetFullPath(tmp));
                if (string.IsNullOrEmpty(dir)) throw;
                Directory.CreateDirectory(dir);
            }
            catch (IOException) when (attempt == 0 && File.Exists(tmp))
            {
                File.Delete(tmp);
            }
        }
    }

    private static void TryMove(string from, string to)
    {
        try { File.Move(from, to, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot put {from} back as {to}: {e.Message}; readers use the backup");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot remove {path}: {e.Message}");
        }
    }
}
