namespace Vinedash.Engine;

/// <summary>Writes files so that a crash never leaves a half-written file behind: the bytes go to a temporary file
/// beside the target, which then replaces the target in one step. Readers see the new file at once, and so does the
/// system after the process dies; carrying it to the disk itself (what a power cut needs) is left to
/// <see cref="DiskFlush"/>, off the calling thread, so that a save never stalls a frame.</summary>
public static class AtomicFile
{
    /// <summary>Suffix of a replaced backup waiting for the worker to remove it (where spare files are not used).</summary>
    public const string DiscardSuffix = ".old";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> atomically.
    /// With <paramref name="backupPath"/> set, the previous file is kept there.</summary>
    /// <remarks>With a backup, the steps avoid what makes some file systems (ext4) slow inside the call: renaming
    /// fresh data over an existing file (which writes the data out at once) and freeing a replaced file (a tenth of a
    /// millisecond to a millisecond). Where <see cref="SpareFiles"/> works (not on Windows), the data goes into an
    /// empty temporary file the disk worker made ahead, the file is renamed over the backup, which the worker holds
    /// open so that freeing it falls to the worker, and the temporary file takes the file's name. Elsewhere the
    /// older backup moves to a discard name (removed by the worker), the file becomes the backup and the new one
    /// takes its place. A process that dies between the steps leaves the previous version as the file or as its
    /// backup, which the readers of backed-up files fall back to when the file itself is missing or unreadable.</remarks>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, string backupPath = null)
    {
        string tmp = path + ".tmp";
        if (backupPath != null && SpareFiles.Enabled)
        {
            ReplaceKeepingBackup(path, tmp, data, backupPath);
            return;
        }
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

    // The quick form of a write with a backup (see SpareFiles): the data goes into the temporary file the worker made
    // ahead, the file is renamed over the backup the worker holds open, the temporary file takes the file's name.
    private static void ReplaceKeepingBackup(string path, string tmp, ReadOnlySpan<byte> data, string backupPath)
    {
        bool wasSpare;
        using (var handle = SpareFiles.TakeTemp(tmp, OpenNewFile, out wasSpare))
        {
            RandomAccess.Write(handle, data, 0);
            // A spare is made as long as the previous version (see SpareFiles); other lengths are cut or grown here.
            if (wasSpare && RandomAccess.GetLength(handle) != data.Length) RandomAccess.SetLength(handle, data.Length);
        }
        try
        {
            File.Move(path, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The first write of this file: there is nothing to keep yet.
        }
        try
        {
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (wasSpare && e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The spare file was removed from outside since the worker made it: write a new one.
            WriteNewFile(tmp, data);
            File.Move(tmp, path, overwrite: true);
        }
        DiskFlush.Schedule(path);
        DiskFlush.SchedulePrepare(tmp, backupPath, data.Length);
    }

    /// <summary>Writes UTF-8 text (no byte-order mark) to <paramref name="path"/> atomically.</summary>
    public static void WriteAllText(string path, string text, string backupPath = null)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), backupPath);

    // The temporary file is created afresh (a file emptied in place is another case some file systems write out at
    // once); one left by a process that died is removed first, and a missing folder is created on demand.
    private static void WriteNewFile(string tmp, ReadOnlySpan<byte> data)
    {
        using var handle = OpenNewFile(tmp);
        RandomAccess.Write(handle, data, 0);
    }

    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenNewFile(string tmp)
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
}
