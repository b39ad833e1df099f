using System.Runtime.InteropServices;

namespace Vinedash.LevelServer;

/// <summary>
/// How many connections the server keeps open at once. Every connection holds a file descriptor; a process out of
/// descriptors cannot accept, open a file or even report the failure (the runtime ends it). So the server stays a
/// margin below what the process's descriptor limit leaves it: at the cap it refuses new connections and serves
/// again as soon as open ones close.
/// </summary>
public static class ConnectionLimit
{
    /// <summary>Connections allowed where the descriptor limit cannot be read.</summary>
    public const int Fallback = 4096;

    /// <summary>The cap for a process whose descriptor limit is <paramref name="descriptors"/> and which holds
    /// <paramref name="open"/> of them already (its assemblies, logs, listening sockets): an eighth of the limit
    /// (32 to 256) stays free on top of those, for the files served and the assemblies loaded later.</summary>
    public static int For(long descriptors, long open)
    {
        if (descriptors <= 0) return Fallback;
        long reserve = Math.Clamp(descriptors / 8, 64, 256);
        return (int)Math.Clamp(descriptors - Math.Max(0, open) - reserve, 1, 1_000_000);
    }

    /// <summary>Connections the system queues for the server to accept: a burst waits there, outside the process,
    /// while the server refuses them one by one at its cap (<see cref="CappedListenerFactory"/>).</summary>
    public const int Backlog = 32;

    /// <summary>The cap for this process, now.</summary>
    public static int ForThisProcess() => For(DescriptorLimit(), OpenDescriptors());

    /// <summary>Descriptors this process holds open, or 0 where that cannot be read.</summary>
    public static long OpenDescriptors()
    {
        string folder = OperatingSystem.IsLinux() ? "/proc/self/fd" : OperatingSystem.IsMacOS() ? "/dev/fd" : null;
        if (folder == null) return 0;
        try { return Directory.EnumerateFileSystemEntries(folder).LongCount(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>The process's soft limit on open file descriptors, or 0 where it cannot be read.</summary>
    public static long DescriptorLimit()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return 0;
        try
        {
            int resource = OperatingSystem.IsLinux() ? 7 : 8; // RLIMIT_NOFILE
            if (GetRLimit(resource, out var limit) != 0) return 0;
            return limit.Current > long.MaxValue ? long.MaxValue : (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out RLimit limit);
}
