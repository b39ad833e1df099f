/*
 * Tests the static Runner, which hangs per-frame work on a persistent "_Runner" object: update and
 * late-update actions, a queue of actions handed over from other threads, delayed actions,
 * coroutines and pause or resume notices. Creating the fixture already brings the runner up, so
 * tests go straight to scheduling work, advance frames with fx.Step and check what ran and when.
 * Within a frame the scheduled updates come first, then the late updates, and the handed-over
 * queue is drained at the end.
 */
using System.Collections;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Framework;

public class RunnerTests
{
    [Fact]
    public void RunnerObjectIsPersistent()
    {
        using var fx = new FrameworkFixture();
        Assert.Contains("_Runner", fx.Host.PersistentObjectNames);
        Assert.NotNull(Runner.Component);
    }

    [Fact]
    public void StartingTheRunnerAgainLeavesOneRunnerThatRunsEachActionOnce()
    {
        using var fx = new FrameworkFixture();
        var first = Runner.Component;
        // The second start destroys the first component and leaves a single "_Runner" object in
        // place.
        Runner.InitRunner();
        int ticks = 0, drained = 0;
        Runner.ScheduleUpdate(() => ticks++);
        Runner.CallOnMainThread(() => drained++);

        fx.Step(2);

        Assert.True(first.IsDestroyed);
        Assert.Single(fx.Host.PersistentObjectNames, n => n == "_Runner");
        // Two frames give 2 ticks; with two live runners walking the same actions the count would
        // be higher.
        Assert.Equal(2, ticks);
        Assert.Equal(1, drained);
    }

    [Fact]
    public void HandedOverActionsRunInOrderAtTheFrameEndIncludingOnesQueuedDuringTheDrain()
    {
        using var fx = new FrameworkFixture();
        var order = new List<string>();
        var lateUpdateRan = false;
        Runner.ScheduleLateUpdate(() => lateUpdateRan = true);
        var worker = new Thread(() =>
        {
            Runner.CallOnMainThread(() => order.Add($"first:{lateUpdateRan}:{Time.FrameCount}"));
            Runner.CallOnMainThread(() =>
            {
                order.Add($"second:{Time.FrameCount}");
                Runner.CallOnMainThread(() => order.Add($"nested:{Time.FrameCount}"));
            });
        });
        worker.Start();
        // Joining the worker before the step guarantees that both actions are queued, in this
        // order, when the frame runs.
        worker.Join();
        // CallOnMainThread only queues; nothing runs on the calling thread.
        Assert.Empty(order);

        fx.Step();

        // "True" shows the late update ran before the drain, and "nested:1" that an action queued
        // during the drain still runs in the same frame.
        Assert.Equal(new[] { "first:True:1", "second:1", "nested:1" }, order);
        fx.Step();
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void FaultyActionsAreLoggedAndDoNotStopTheOthers()
    {
        using var fx = new FrameworkFixture();
        var ran = new List<string>();
        Runner.CallOnMainThread(() => throw new InvalidOperationException("drained boom"));
        Runner.CallOnMainThread(() => ran.Add("after drained boom"));
        Runner.ScheduleUpdate(() => throw new InvalidOperationException("update boom"));
        Runner.ScheduleUpdate(() => ran.Add("update"));

        fx.Step();
        Runner.CallOnMainThread(() => ran.Add("next frame"));
        fx.Step();

        // In the first frame "update" precedes the drained action although it was scheduled later,
        // because the drain waits for the frame's end.
        Assert.Equal(new[] { "update", "after drained boom", "update", "next frame" }, ran);
        var exceptions = fx.Lines(LogLevel.Exception).ToList();
        Assert.Contains(exceptions, l => l.Contains("drained boom"));
        // A throwing update action stays scheduled, so two frames log it twice.
        Assert.Equal(2, exceptions.Count(l => l.Contains("update boom")));
    }

    [Fact]
    public void CallOnMainThreadRefusesAMissingFunction()
    {
        using var fx = new FrameworkFixture();
        var e = Assert.ThrowsAny<ArgumentException>(() => Runner.CallOnMainThread(null));
        // An ArgumentException built with a parameter name appends it to Message, so this exact
        // match also requires that none is given.
        Assert.Equal("Function can not be null", e.Message);
    }

    [Fact]
    public void ScheduledActionsRunEveryFrameUntilUnscheduledAndActionsAddedDuringTheWalkRunInIt()
    {
        using var fx = new FrameworkFixture();
        int ticks = 0, late = 0, added = 0;
        // The delegates are kept in variables so that the same ones can be passed to the
        // unschedule calls.
        Action tick = () => ticks++;
        Action addedAction = () => added++;
        bool scheduled = false;
        // The flag limits this to one scheduling; without it every frame would add another copy
        // and the counts would grow.
        Action scheduler = () => { if (!scheduled) Runner.ScheduleUpdate(addedAction); scheduled = true; };
        Action lateTick = () => late++;
        Runner.ScheduleUpdate(tick);
        Runner.ScheduleUpdate(scheduler);
        Runner.ScheduleLateUpdate(lateTick);

        fx.Step(2);
        Assert.Equal(2, ticks);
        Assert.Equal(2, late);
        Assert.Equal(2, added); // ran in the walk that added it, then again next frame

        Runner.UnscheduleUpdate(tick);
        Runner.UnscheduleLateUpdate(lateTick);
        fx.Step();
        Assert.Equal(2, ticks);
        // Only tick and lateTick were removed, so the added action runs a third time.
        Assert.Equal(3, added);
        Assert.Equal(2, late);
    }

    [Fact]
    public void RunActionWaitsGameTimeAndRunsAtOnceForZero()
    {
        using var fx = new FrameworkFixture();
        bool now = false;
        float? delayedAt = null;
        Runner.RunAction(0f, () => now = true);
        // Checked before any frame is stepped: a zero delay runs the action inside the call.
        Assert.True(now);
        Runner.RunAction(-1f, null); // a missing action is skipped

        fx.Step();
        float start = Time.CurrentTime;
        Runner.RunAction(0.5f, () => delayedAt = Time.CurrentTime);
        fx.StepUntil(() => delayedAt != null, 120);
        // The small margin below 0.5 absorbs float rounding; the one above allows for the action
        // running on the first frame after the delay has passed.
        Assert.InRange(delayedAt.Value - start, 0.5f - 1e-4f, 0.55f);
    }

    [Fact]
    public void StartCoroutineRunsTheFirstStepInsideTheCallAndStopHalts()
    {
        using var fx = new FrameworkFixture();
        int steps = 0;
        IEnumerator Routine()
        {
            while (true) { steps++; yield return null; }
        }

        var handle = Runner.StartCoroutine(Routine());
        Assert.Equal(1, steps);
        fx.Step(2);
        // One step inside StartCoroutine and one for each of the two frames make 3.
        Assert.Equal(3, steps);
        Runner.StopCoroutine(handle);
        // Stopping a null handle is accepted and does nothing.
        Runner.StopCoroutine(null);
        fx.Step(2);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void PauseAndResumeAreForwarded()
    {
        using var fx = new FrameworkFixture();
        var seen = new List<string>();
        Runner.OnAppPause += () => seen.Add("pause");
        Runner.OnAppResume += () => seen.Add("resume");

        fx.Step();
        fx.Host.SetPaused(true);
        fx.Host.SetPaused(false);

        Assert.Equal(new[] { "pause", "resume" }, seen);
    }
}
