using System.Diagnostics;

namespace Vinedash.Engine;

/// <summary>Supplies the real seconds each frame takes.</summary>
public interface IFrameClock
{
    /// <summary>Seconds elapsed since the previous frame (called once at the start of every frame).</summary>
    double NextFrameDelta();
}

/// <summary>A deterministic clock: every frame lasts exactly <see cref="Step"/> seconds (1/60 by default).
/// Used by tests and headless runs.</summary>
public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(double step = 1.0 / 60.0) => Step = step;
    public double Step { get; set; }
    public double NextFrameDelta() => Step;
}

/// <summary>The wall clock, for windowed play.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double d = _last == 0 ? 1.0 / 60.0 : now - _last;
        _last = now;
        return d;
    }
}
