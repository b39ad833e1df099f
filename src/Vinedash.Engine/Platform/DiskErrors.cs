namespace Vinedash.Engine;

/// <summary>Names the reason a file could not be written in words a player understands.</summary>
public static class DiskErrors
{
    // ENOSPC and EDQUOT (Linux), ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL (Windows, as HRESULTs).
    private const int NoSpace = 28, QuotaExceeded = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>True when <paramref name="e"/> says the disk (or the user's quota on it) is full.</summary>
    public static bool IsDiskFull(Exception e)
        => e is IOException && e.HResult is NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull;

    /// <summary>"the disk is full" for a full disk, else the failure's own message (without its final full stop).</summary>
    public static string Describe(Exception e)
        => IsDiskFull(e) ? "the disk is full" : (e.Message ?? e.GetType().Name).TrimEnd('.');
}
