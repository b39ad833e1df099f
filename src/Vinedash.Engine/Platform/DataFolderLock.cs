using System.Globalization;

namespace Vinedash.Engine;

/// <summary>
/// Keeps a data folder to one game at a time. Two games saving into one folder silently undo each other's changes,
/// so a game holds an exclusive lock on <see cref="LockFileName"/> in the folder for its whole run. The system
/// releases the lock when the process ends in any way, so a game that was killed never locks the folder for good.
/// The holder writes its process id to <see cref="OwnerFileName"/>, for the message of the game it keeps out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "vinedash.lock";
    public const string OwnerFileName = "vinedash.lock.owner";

    private FileStream _lock;

    private DataFolderLock(FileStream held) => _lock = held;

    /// <summary>Takes the lock of <paramref name="folder"/>; null when another process holds it, with that game's
    /// process id in <paramref name="ownerProcessId"/> when it is known.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (the caller reports the folder).</exception>
    public static DataFolderLock TryAcquire(string folder, out int? ownerProcessId)
    {
        ownerProcessId = null;
        string path = Path.Combine(folder, LockFileName);
        FileStream held;
        try
        {
            // On Unix, FileShare.None takes an advisory exclusive lock (flock) beside the open.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException) when (File.Exists(path))
        {
            ownerProcessId = ReadOwner(folder);
            return null;
        }
        try
        {
            AtomicOwnerWrite(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id is only for the message of a second game; the lock holds without it.
            Debug.LogWarning($"Cannot note this game's process id beside the data folder lock: {e.Message}");
        }
        return new DataFolderLock(held);
    }

    // Through a temporary file that a failed write (a full disk) removes again.
    private static void AtomicOwnerWrite(string folder)
    {
        string owner = Path.Combine(folder, OwnerFileName);
        byte[] id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        AtomicFile.Replace(owner, id, backupPath: null, flushFirst: false);
    }

    private static int? ReadOwner(string folder)
    {
        try
        {
            var read = BoundedFile.Read(Path.Combine(folder, OwnerFileName), 64);
            if (!read.IsRead) return null;
            return int.TryParse(System.Text.Encoding.ASCII.GetString(read.Bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Releases the lock (the lock file stays; the next game takes it).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
