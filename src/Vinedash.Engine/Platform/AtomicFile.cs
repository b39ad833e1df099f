namespace Vinedash.Engine;

/// <summary>Writes files so that a crash never leaves a half-written file behind: the bytes go to a temporary file
/// beside the target, which then replaces the target in one step. Readers see the new file at once, and so does the
/// system after the process dies; carrying it to the disk itself (what a power cut needs) is left to
/// <see cref="DiskFlush"/>, off the calling thread, so that a save never stalls a frame.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/> atomically.
    /// With <paramref name="backupPath"/> set, the previous file is kept there.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, string backupPath = null)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(data);
        }
        if (backupPath != null && File.Exists(path))
            File.Replace(tmp, path, backupPath, ignoreMetadataErrors: true);
        else
            File.Move(tmp, path, overwrite: true);
        DiskFlush.Schedule(path);
    }

    /// <summary>Writes UTF-8 text (no byte-order mark) to <paramref name="path"/> atomically.</summary>
    public static void WriteAllText(string path, string text, string backupPath = null)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), backupPath);
}
