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
/// reading stops one byte past the cap should the file grow meanwhile. Links are followed to what they name. A save of
/// the file handed to <see cref="WriteBehind"/> is waited for, so the read finds it.
/// </summary>
public static class BoundedFile
{
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The cap.</param>
    /// <param name="anyKind">Also read what reports no size (a pipe, a device), still stopping one byte past the cap:
    /// for files named by the player, such as <c>--replay &lt;(command)</c>.</param>
    public static BoundedRead Read(string path, long maxBytes, bool anyKind = false)
    {
        try
        {
            WriteBehind.WaitFor(path);
            if (Directory.Exists(path)) return Unreadable("it is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) return new BoundedRead(BoundedReadStatus.Missing, null, "it does not exist");
            long length = 0;
            if (!anyKind)
            {
                if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
                if (!info.Exists) return Unreadable("it is a link to nothing");
                length = info.Length;
                if (length == 0) return Unreadable("it is empty or not a regular file");
            }
            if (length > maxBytes) return Unreadable($"it is {length} bytes, over the limit of {maxBytes}");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var result = new MemoryStream();
            var chunk = new byte[(int)Math.Min(Math.Max(length, 4096), 1 << 20) + 1];
            int read;
            while (result.Length <= maxBytes && (read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - result.Length))) > 0)
                result.Write(chunk, 0, read);
            if (result.Length > maxBytes) return Unreadable($"it is over the limit of {maxBytes} bytes");
            return new BoundedRead(BoundedReadStatus.Read, result.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Unreadable(e.Message);
        }
    }

    private static BoundedRead Unreadable(string problem) => new(BoundedReadStatus.Unreadable, null, problem);
}
