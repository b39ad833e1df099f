using System.Runtime.InteropServices;

namespace Vinedash.Engine;

/// <summary>
/// What tells one version of a file from another without reading it: its length, its modification time and, on
/// Linux, its inode and its change time. The change time is set by the system on every write and rename and cannot be
/// put back from outside, so a same-size edit whose modification time was restored still reads as a new version.
/// </summary>
public readonly record struct FileIdentity(long Length, long ModifiedTicks, ulong Inode, long ChangedSeconds, uint ChangedNanoseconds)
{
    /// <summary>The identity of the file at <paramref name="path"/> now, or null when there is no regular file there.</summary>
    public static FileIdentity? Of(string path) => Of(path, out _);

    /// <summary>The identity of the file at <paramref name="path"/> now, or null when there is no regular file there;
    /// <paramref name="somethingElse"/> tells whether something that is not a regular file (a folder, a device, a
    /// pipe) stands there instead.</summary>
    public static FileIdentity? Of(string path, out bool somethingElse)
    {
        if (OperatingSystem.IsLinux() && LinuxStat.TryGet(path, out var linux, out somethingElse)) return linux;
        somethingElse = Directory.Exists(path);
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        return new FileIdentity(info.Length, info.LastWriteTimeUtc.Ticks, 0, info.CreationTimeUtc.Ticks, 0);
    }

    private static class LinuxStat
    {
        private const int AtFdCwd = -100;
        private const uint StatxBasicStats = 0x7ff;
        private const ushort FileTypeMask = 0xF000, RegularFile = 0x8000;
        private static bool _unavailable;

        // struct statx is laid out the same on every Linux architecture (256 bytes, native byte order).
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);

        public static bool TryGet(string path, out FileIdentity? identity, out bool somethingElse)
        {
            identity = null;
            somethingElse = false;
            if (_unavailable) return false;
            var buffer = new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxBasicStats, buffer) != 0) return true; // no such file: null
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
            var b = buffer.AsSpan();
            ushort mode = MemoryMarshal.Read<ushort>(b[28..]);
            somethingElse = (mode & FileTypeMask) != RegularFile;
            if (somethingElse) return true;
            ulong inode = MemoryMarshal.Read<ulong>(b[32..]);
            long length = MemoryMarshal.Read<long>(b[40..]);
            long changedSeconds = MemoryMarshal.Read<long>(b[96..]);
            uint changedNanos = MemoryMarshal.Read<uint>(b[104..]);
            long modifiedSeconds = MemoryMarshal.Read<long>(b[112..]);
            uint modifiedNanos = MemoryMarshal.Read<uint>(b[120..]);
            long modifiedTicks = DateTime.UnixEpoch.Ticks + modifiedSeconds * TimeSpan.TicksPerSecond + modifiedNanos / 100;
            identity = new FileIdentity(length, modifiedTicks, inode, changedSeconds, changedNanos);
            return true;
        }
    }
}
