/*
 * Checks when routines resume after each kind of wait and how they are stopped. A table names a
 * wait, the frame it should resume in and whether it ignores a time scale of 0; WaitFor turns the
 * name into the yielded object, and the theory runs it on a fresh host at normal speed and again
 * with time stopped. The second test counts ticks to show which routines still ran.
 */
using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Routines;

public class RoutineWaitTests
{
    /// <summary>
    /// An empty behaviour that gives the tests something to start coroutines on.
    /// </summary>
    private sealed class Host : Behaviour { }

    public static TheoryData<string, int, bool> Waits => new()
    {
        // wait, frames after which the routine must have resumed (1/60 s frames, 0.02 s fixed steps), resumes while time scale is 0
        { "next-frame", 1, true },
        { "end-of-frame", 0, true },
        { "fixed", 2, false },
        { "seconds", 30, false },
        { "realtime", 30, true },
        { "until", 4, true },
        { "while", 4, true },
        { "scene-load", 3, true }, // completes at the end of frame 2
        { "nested", 2, true },
    };

    /// <summary>
    /// The frame callback is read again at each check of the until and while predicates, so they
    /// see the current frame and not the one in which the wait was made.
    /// </summary>
    private static object WaitFor(string kind, Func<int> frame) => kind switch
    {
        "next-frame" => null,
        "end-of-frame" => new WaitForEndOfFrame(),
        "fixed" => new WaitForFixedUpdate(),
        "seconds" => new WaitForSeconds(0.5f),
        "realtime" => new WaitForSecondsRealtime(0.5f),
        "until" => new WaitUntil(() => frame() >= 4),
        "while" => new WaitWhile(() => frame() < 4),
        "scene-load" => SceneManager.LoadSceneAsync("Other", LoadSceneMode.Additive),
        "nested" => Nested(),
        _ => throw new ArgumentException(kind),
    };

    private static IEnumerator Nested() { yield return null; yield return null; }

    [Theory]
    [MemberData(nameof(Waits))]
    public void EveryWaitResumesAtItsPointAndHonoursTimeScale(string kind, int frames, bool runsWhileTimeStopped)
    {
        foreach (bool stopped in new[] { false, true })
        {
            using var host = EngineHost.CreateHeadless();
            host.RegisterScene("Other", 1, _ => { });
            if (stopped) Time.TimeScale = 0;
            var h = new GameObject("h").AddComponent<Host>();
            // -1 stands for not resumed yet, as frame counts are never negative.
            int resumedAt = -1;
            IEnumerator R() { yield return WaitFor(kind, () => Time.FrameCount); resumedAt = Time.FrameCount; }
            h.StartCoroutine(R());
            Assert.Equal(-1, resumedAt); // the first step ran inside the call, up to the wait
            // 40 frames leave room beyond the longest wait, 0.5 s or 30 frames.
            for (int i = 0; i < 40 && resumedAt < 0; i++) host.Step();
            // A fixed wait needs two frames, as 1/60 s is short of the 0.02 s step and 2/60 s is
            // past it. The end-of-frame entry is 0 but resumes within the first Step, whose frame
            // count is 1, hence the Math.Max.
            if (stopped && !runsWhileTimeStopped) Assert.Equal(-1, resumedAt);
            else Assert.Equal(Math.Max(frames, 1), resumedAt);
        }
    }

    [Fact]
    public void HandlesStopRoutinesAndDeactivationStopsThem()
    {
        using var host = EngineHost.CreateHeadless();
        var h = new GameObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        IEnumerator Waiter(Coroutine c) { yield return c; ticks += 100; }
        var forever = h.StartCoroutine(Forever());
        var waiter = h.StartCoroutine(Waiter(forever));
        host.Step(); host.Step();
        // One tick came from StartCoroutine itself and one from each of the two steps.
        Assert.Equal(3, ticks);
        h.StopCoroutine(forever);
        host.Step();
        Assert.True(forever.IsStopped);
        // Stopping a routine also releases the one waiting on it: the waiter adds 100, while the
        // stopped loop adds nothing.
        Assert.Equal(103, ticks);
        Assert.True(waiter.IsDone);

        var again = h.StartCoroutine(Forever());
        h.GameObject.SetActive(false);
        host.Step();
        Assert.True(again.IsDone);
        // The single new tick is from the start call; the deactivated object's routine did not run
        // in the step.
        Assert.Equal(104, ticks);
        Assert.Null(h.StartCoroutine(Forever())); // inactive objects cannot start routines
    }
}
