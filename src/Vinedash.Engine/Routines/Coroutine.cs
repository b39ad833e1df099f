using System.Collections;

namespace Vinedash.Engine;

/// <summary>
/// Handle of a running frame routine. Yield it from another routine to wait until it has finished.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind { None, NextFrame, EndOfFrame, FixedUpdate, GameTime, RealTime, Custom, Routine }

    internal readonly IEnumerator Routine;
    internal readonly Behaviour Owner;
    internal WaitKind Kind;
    internal float WakeTime;
    internal int YieldFrame;
    internal bool YieldedInEndPass;
    internal CustomYieldInstruction Custom;
    internal Coroutine Child;
    internal Coroutine Parent;
    internal RoutineScheduler Scheduler;

    internal Coroutine(RoutineScheduler scheduler, Behaviour owner, IEnumerator routine)
    {
        Scheduler = scheduler;
        Owner = owner;
        Routine = routine;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True if the routine was stopped before its end.</summary>
    public bool IsStopped { get; internal set; }

    /// <summary>Stops the routine (and a nested routine it waits for).</summary>
    public void Stop() => Scheduler?.Stop(this);
}
