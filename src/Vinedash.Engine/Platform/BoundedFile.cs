namespace Vinedash.Engine;

/// <summary>What <see cref="BoundedFile.Read"/> found.</summary>
public enum BoundedReadStatus
{
    /// <summary>The file was read whole.</summary>
    Read,
    /// <summary>Nothing is at the path.</summary>
    Missing,
    /// <summary>Something is there but it could not be read within the limit; see <see cref="BoundedRead.Problem"/>.</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="BoundedFile.Read"/>.</summary>
public readonly record struct BoundedRead(BoundedReadStatus Status, byte[] Bytes, string Problem)
{
    public bool IsRead => Status == BoundedReadStatus.Read;
}

/// <summary>
/// Reads files of the data folder with a size cap. Only regular files with content are opened: a folder, an empty
/// file, a device or a pipe (which report no size) and a file over the cap are unreadable without being read, and
/// reading stops one byte past the cap should the file grow meanwhile. Links are followed to what they name.
/// </summary>
public static class BoundedFile
{
    public static BoundedRead Read(string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return Unreadable("it is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) return new BoundedRead(BoundedReadStatus.Missing, null, "it does not exist");
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
            if (!info.Exists) return Unreadable("it is a link to nothing");
            long length = info.Length;
            if (length == 0) return Unreadable("it is empty or not a regular file");
            if (length > maxBytes) return Unreadable($"it is {length} bytes, over the limit of {maxBytes}");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(length, maxBytes) + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > maxBytes) return Unreadable($"it grew over the limit of {maxBytes} bytes while read");
            return new BoundedRead(BoundedReadStatus.Read, total == buffer.Length ? buffer : buffer[..total], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Unreadable(e.Message);
        }
    }

    private static BoundedRead Unreadable(string problem) => new(BoundedReadStatus.Unreadable, null, problem);
}
