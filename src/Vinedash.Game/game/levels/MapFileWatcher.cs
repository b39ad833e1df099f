using System.Diagnostics;

namespace Vinedash.Game.Levels;

/// <summary>
/// Notices saves of one file. Editors save by writing another file and moving it over the old one, so the file's
/// folder is watched, not the file; a look at the file's write time and length once a second catches what the
/// watcher misses (a full event queue, a folder the system cannot watch). The watcher's threads only note when the
/// file last changed; the frame thread takes the change once the file has been quiet for <see cref="QuietTime"/>, so a
/// save written in several steps is read once, whole.
/// </summary>
public sealed class MapFileWatcher : IDisposable
{
    /// <summary>How long the file must stay unchanged before its change is taken.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromMilliseconds(100);

    /// <summary>How often the file's write time and length are looked at besides the watcher's events.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    private static readonly long QuietTicks = (long)(QuietTime.TotalSeconds * Stopwatch.Frequency);
    private static readonly long PollTicks = (long)(PollInterval.TotalSeconds * Stopwatch.Frequency);

    private readonly string _path;
    private readonly string _name;
    private readonly StringComparison _nameComparison;
    private FileSystemWatcher _watcher;
    // Stopwatch time of the last change not taken yet, 0 when none; written by the watcher's threads.
    private long _changedAt;
    // Frame thread only.
    private long _nextPoll;
    private (DateTime Written, long Length) _stamp;

    /// <summary>Starts watching <paramref name="path"/>. When the system cannot watch its folder, the file is only
    /// looked at once a second and <see cref="WatchProblem"/> says why.</summary>
    public MapFileWatcher(string path)
    {
        _path = Path.GetFullPath(path);
        _name = Path.GetFileName(_path);
        _nameComparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        _stamp = Stamp();
        _nextPoll = Stopwatch.GetTimestamp() + PollTicks;
        try
        {
            var watcher = new FileSystemWatcher(Path.GetDirectoryName(_path)!)
            {
                IncludeSubdirectories = false,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += OnChanged;
            watcher.Created += OnChanged;
            watcher.Deleted += OnChanged;
            watcher.Renamed += OnRenamed;
            watcher.Error += OnError;
            watcher.EnableRaisingEvents = true;
            _watcher = watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            WatchProblem = e.Message;
        }
    }

    /// <summary>Why the folder is not watched (the file is then looked at once a second); null while it is.</summary>
    public string WatchProblem { get; private set; }

    /// <summary>The file watched.</summary>
    public string FilePath => _path;

    /// <summary>True when the file changed and has been quiet since for <see cref="QuietTime"/> (frame thread).</summary>
    public bool ChangeDue => DueChange(out _);

    /// <summary>Takes a due change (frame thread): true once per change. A change noted after it was found due stays
    /// for the next call.</summary>
    public bool TryTakeChange()
    {
        if (!DueChange(out long at)) return false;
        if (Interlocked.CompareExchange(ref _changedAt, 0, at) != at) return false;
        _stamp = Stamp(); // the change about to be read: the next look must not report it again
        return true;
    }

    private bool DueChange(out long at)
    {
        long now = Stopwatch.GetTimestamp();
        if (now >= _nextPoll)
        {
            _nextPoll = now + PollTicks;
            var stamp = Stamp();
            if (stamp != _stamp)
            {
                _stamp = stamp;
                // Only what the events missed: a change already noted keeps its time.
                if (Interlocked.Read(ref _changedAt) == 0) Note();
            }
        }
        at = Interlocked.Read(ref _changedAt);
        return at != 0 && Stopwatch.GetTimestamp() - at >= QuietTicks;
    }

    private (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(_path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (DateTime.MinValue, -1);
        }
    }

    private void Note() => Interlocked.Exchange(ref _changedAt, Math.Max(1, Stopwatch.GetTimestamp()));

    private bool IsOurs(string name) => name != null && string.Equals(Path.GetFileName(name), _name, _nameComparison);

    private void OnChanged(object sender, FileSystemEventArgs e)
    {
        if (IsOurs(e.Name)) Note();
    }

    private void OnRenamed(object sender, RenamedEventArgs e)
    {
        if (IsOurs(e.Name) || IsOurs(e.OldName)) Note();
    }

    // Events were lost (the queue overflowed): the file may have changed.
    private void OnError(object sender, ErrorEventArgs e) => Note();

    public void Dispose()
    {
        var watcher = Interlocked.Exchange(ref _watcher, null);
        if (watcher == null) return;
        watcher.EnableRaisingEvents = false;
        watcher.Changed -= OnChanged;
        watcher.Created -= OnChanged;
        watcher.Deleted -= OnChanged;
        watcher.Renamed -= OnRenamed;
        watcher.Error -= OnError;
        watcher.Dispose();
    }
}
