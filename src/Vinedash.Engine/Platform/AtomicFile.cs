namespace Vinedash.Engine;

/// <summary>Writes files so that a crash never leaves a half-written file behind: the bytes go to a temporary file
/// beside the target, which then replaces the target in one step. Readers see the new file at once, and so does the
/// system after the process dies; carrying it to the disk itself (what a power cut needs) is left to
/// <see cref="DiskFlush"/>, off the calling thread, so that a save never stalls a frame.</summary>
public static class AtomicFile
{
    /// <summary>Suffix of a replaced backup waiting for the worker to remove it.</summary>
    public const string DiscardSuffix = ".old";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> atomically.
    /// With <paramref name="backupPath"/> set, the previous file is kept there.</summary>
    /// <remarks>With a backup, the file is replaced by renames onto free names only: the older backup moves to a
    /// discard name (removed by the worker, since removing a file can take the file system a millisecond), the
    /// previous file becomes the backup and the new one takes its place. Renaming a file over an existing one would
    /// make some file systems (ext4) write the new data out inside the call, a wait of a tenth of a millisecond to a
    /// millisecond. A process that dies between the steps leaves the previous version as the file or as its backup,
    /// which the readers of backed-up files fall back to when the file itself is missing or unreadable.</remarks>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, string backupPath = null)
    {
        string tmp = path + ".tmp";
        WriteNewFile(tmp, data);
        if (backupPath != null && File.Exists(path))
        {
            if (File.Exists(backupPath))
            {
                string discard = backupPath + DiscardSuffix;
                File.Move(backupPath, discard, overwrite: true);
                DiskFlush.ScheduleDelete(discard);
            }
            File.Move(path, backupPath, overwrite: true);
        }
        File.Move(tmp, path, overwrite: true);
        DiskFlush.Schedule(path);
    }

    /// <summary>Writes UTF-8 text (no byte-order mark) to <paramref name="path"/> atomically.</summary>
    public static void WriteAllText(string path, string text, string backupPath = null)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), backupPath);

    // The temporary file is created afresh (a file emptied in place is another case some file systems write out at
    // once); one left by a process that died is removed first, and a missing folder is created on demand.
    private static void WriteNewFile(string tmp, ReadOnlySpan<byte> data)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using var handle = File.OpenHandle(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                RandomAccess.Write(handle, data, 0);
                return;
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
}
