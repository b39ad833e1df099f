using System.Diagnostics;
using Vinedash.Engine;

namespace Vinedash.Tests;

/// <summary>
/// Waits for a fact that work outside the frame loop makes true (a reply from a server, a worker thread finishing,
/// a continuation handed to the main thread). The host keeps stepping, so main-thread continuations run; the bound
/// is wall time and generous, never a number of frames, so a busy machine slows the wait down but cannot fail it.
/// </summary>
internal static class HostWait
{
    /// <summary>How long a fact may take before the wait fails.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>Steps <paramref name="host"/> until <paramref name="fact"/> holds; fails naming <paramref name="what"/>
    /// once <see cref="Bound"/> (or <paramref name="bound"/>) has passed.</summary>
    public static void Until(EngineHost host, Func<bool> fact, string what, TimeSpan? bound = null)
        => Until(host.Step, fact, what, bound);

    /// <summary>Runs <paramref name="step"/> until <paramref name="fact"/> holds, as <see cref="Until(EngineHost, Func{bool}, string, TimeSpan?)"/>.</summary>
    public static void Until(Action step, Func<bool> fact, string what, TimeSpan? bound = null)
    {
        var limit = bound ?? Bound;
        var watch = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!fact())
        {
            if (watch.Elapsed > limit) Assert.Fail($"{what}: not within {limit.TotalSeconds:0} s");
            step();
            spin.SpinOnce(); // hands the processor to the worker the fact waits for
        }
    }

    /// <summary>Steps <paramref name="host"/> until <paramref name="task"/> has completed.</summary>
    public static void Until(EngineHost host, Task task, string what, TimeSpan? bound = null)
        => Until(host, () => task.IsCompleted, what, bound);
}
