using System.Diagnostics;

namespace Vinedash.Engine;

/// <summary>
/// Frame times and allocations of a host, without allocating: the whole run since <see cref="Restart"/> (mean, 99th
/// percentile and longest frame from a histogram of 0.01 ms bins, allocated bytes per frame, collections) and the
/// last <see cref="RecentFrames"/> frames for an on-screen overlay. A frame's time is the time from the end of the
/// previous frame to the end of this one, so in a window it includes the wait for the display.
/// Allocations are those of the thread that runs the frames.
/// </summary>
public sealed class FrameStatistics
{
    /// <summary>Frames kept for the recent figures.</summary>
    public const int RecentFrames = 120;

    private const double BinMs = 0.01;
    private const int Bins = 20_000; // 0 to 200 ms; longer frames land in the last bin (the maximum stays exact)

    private readonly int[] _histogram = new int[Bins];
    private readonly float[] _recentMs = new float[RecentFrames];
    private readonly long[] _recentAlloc = new long[RecentFrames];
    private readonly float[] _scratch = new float[RecentFrames];
    private int _recentCount, _recentNext;

    private long _lastStamp;
    private long _lastAlloc;
    private long _startAlloc;
    private int _startGc;
    private long _startCompiled, _lastCompiled;
    private TimeSpan _startCompileTime, _lastCompileTime;
    private double _sumMs, _maxMs;
    private bool _levelMarked, _startupPending;

    /// <summary>Frames measured since the last restart.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether measuring has started (at the end of start-up or when a level became ready).</summary>
    public bool Measuring { get; private set; }

    /// <summary>Starts measuring afresh from the end of the current frame.</summary>
    public void Restart()
    {
        Array.Clear(_histogram);
        Frames = 0;
        _sumMs = 0;
        _maxMs = 0;
        _startAlloc = _lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        _startGc = GC.CollectionCount(0);
        _startCompiled = _lastCompiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _startCompileTime = _lastCompileTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _lastStamp = 0;
        Measuring = true;
    }

    /// <summary>Start-up is over: measuring starts now, unless a level already started it.</summary>
    public void MarkStartupEnded()
    {
        if (!Measuring) Restart();
    }

    /// <summary>The first screen after start-up (the home screen) came up in this frame: the end of the frame sets
    /// <see cref="StartupSeconds"/>, once per process run.</summary>
    public void MarkFirstScreen()
    {
        if (StartupSeconds == 0) _startupPending = true;
    }

    /// <summary>Seconds from the start of the process to the end of the frame the first screen came up in (0 until then).</summary>
    public double StartupSeconds { get; private set; }

    /// <summary>A level became ready to play: the first time, measuring starts afresh from here.</summary>
    public void MarkLevelReady()
    {
        if (_levelMarked) return;
        _levelMarked = true;
        Restart();
    }

    /// <summary>Called by the host at the end of every frame.</summary>
    internal void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        if (_lastStamp != 0)
        {
            double ms = (now - _lastStamp) * 1000.0 / Stopwatch.Frequency;
            _recentMs[_recentNext] = (float)ms;
            _recentAlloc[_recentNext] = alloc - _lastAlloc;
            _recentNext = (_recentNext + 1) % RecentFrames;
            if (_recentCount < RecentFrames) _recentCount++;
            if (Measuring)
            {
                Frames++;
                _sumMs += ms;
                if (ms > _maxMs) _maxMs = ms;
                _histogram[Math.Min(Bins - 1, (int)(ms / BinMs))]++;
            }
        }
        _lastStamp = now;
        _lastAlloc = alloc;
        _lastCompiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _lastCompileTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        if (_startupPending)
        {
            _startupPending = false;
            using var process = Process.GetCurrentProcess();
            StartupSeconds = Math.Max(1e-3, (DateTime.Now - process.StartTime).TotalSeconds);
        }
    }

    /// <summary>Mean frame time since the restart, in milliseconds.</summary>
    public double MeanMs => Frames == 0 ? 0 : _sumMs / Frames;

    /// <summary>Longest frame since the restart, in milliseconds.</summary>
    public double MaxMs => _maxMs;

    /// <summary>The frame time that 99% of the frames since the restart stay within (to 0.01 ms), in milliseconds.</summary>
    public double P99Ms
    {
        get
        {
            if (Frames == 0) return 0;
            int rank = (int)Math.Ceiling(Frames * 0.99), seen = 0;
            for (int i = 0; i < Bins; i++)
            {
                seen += _histogram[i];
                if (seen >= rank) return Math.Min(_maxMs, (i + 1) * BinMs);
            }
            return _maxMs;
        }
    }

    /// <summary>Bytes the frame thread allocated per frame since the restart.</summary>
    public long AllocatedBytesPerFrame => Frames == 0 ? 0 : (_lastAlloc - _startAlloc) / Frames;

    /// <summary>Garbage collections since the restart.</summary>
    public int CollectionCount => GC.CollectionCount(0) - _startGc;

    /// <summary>Methods the frame thread compiled (just in time) from the restart to the end of the last frame: code
    /// that the ahead-of-time build does not carry, compiled in the frame that first ran it.</summary>
    public long CompiledMethods => Measuring ? _lastCompiled - _startCompiled : 0;

    /// <summary>Time the frame thread spent compiling those methods, in milliseconds.</summary>
    public double CompileMs => Measuring ? (_lastCompileTime - _startCompileTime).TotalMilliseconds : 0;

    /// <summary>Recent frames: mean, 99th percentile and longest frame time (ms), and mean bytes allocated per frame.</summary>
    public void Recent(out float meanMs, out float p99Ms, out float maxMs, out long allocPerFrame)
    {
        meanMs = p99Ms = maxMs = 0;
        allocPerFrame = 0;
        int n = _recentCount;
        if (n == 0) return;
        float sum = 0;
        long alloc = 0;
        for (int i = 0; i < n; i++)
        {
            float ms = _recentMs[i];
            _scratch[i] = ms;
            sum += ms;
            if (ms > maxMs) maxMs = ms;
            alloc += _recentAlloc[i];
        }
        Array.Sort(_scratch, 0, n);
        meanMs = sum / n;
        p99Ms = _scratch[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        allocPerFrame = alloc / n;
    }

    /// <summary>The run's figures as the status line's "frameStats" value. Reads the process's peak memory.</summary>
    public Dictionary<string, object> ToStatus()
    {
        double peakMb;
        using (var process = Process.GetCurrentProcess()) peakMb = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        return new Dictionary<string, object>
        {
            ["frames"] = Frames,
            ["meanMs"] = Math.Round(MeanMs, 3),
            ["p99Ms"] = Math.Round(P99Ms, 3),
            ["maxMs"] = Math.Round(MaxMs, 3),
            ["allocBytesPerFrame"] = AllocatedBytesPerFrame,
            ["gcCount"] = CollectionCount,
            ["jitMethods"] = CompiledMethods,
            ["jitMs"] = Math.Round(CompileMs, 2),
            ["peakMB"] = Math.Round(peakMb, 1),
        };
    }
}
