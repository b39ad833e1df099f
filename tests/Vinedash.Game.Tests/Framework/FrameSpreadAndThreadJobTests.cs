/*
 * Tests jobs that cannot finish inside Run: FuncCoroutineJob, which is spread over frames, and
 * LambdaThreadJob, which works on another thread. Frame-bound results are awaited with StepUntil,
 * which counts frames. Results that depend on a worker use WaitFor, which is bounded by real time,
 * because no number of frames guarantees that a thread has got far enough.
 */
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Tests;

namespace Vinedash.Game.Tests.Framework;

public class FrameSpreadAndThreadJobTests
{
    [Fact]
    public void WaitJobFinishesFromTheRunnerAfterItsGameTime()
    {
        using var fx = new FrameworkFixture();
        fx.Step();
        var job = new FuncCoroutineJob(new WaitForSeconds(0.5f));
        float? finishedAt = null;
        job.OnFinished += _ => finishedAt = Time.CurrentTime;
        float start = Time.CurrentTime;

        job.Run();
        Assert.Equal(JobState.Running, job.State);
        fx.StepUntil(() => job.State == JobState.Finish, 120);

        // The small tolerance absorbs float error in the summed frame times. The 120-frame limit
        // above is the only check against finishing late.
        Assert.True(finishedAt.Value - start >= 0.5f - 1e-4f);
    }

    [Fact]
    public void RoutineJobRunsItsRoutineAcrossFrames()
    {
        using var fx = new FrameworkFixture();
        var frames = new List<int>();
        System.Collections.IEnumerator Work()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }
        fx.Step();
        var job = new FuncCoroutineJob(Work());

        job.Run();
        fx.StepUntil(() => job.State == JobState.Finish, 10);

        // The step before Run brings the counter to 1, and the first part of the routine runs
        // inside Run, still in frame 1. Each yield then costs one frame, giving 2 and 3.
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void ThreadJobWorksOnAWorkerAndFinishesOnTheMainThread()
    {
        using var fx = new FrameworkFixture();
        int mainThread = Environment.CurrentManagedThreadId;
        int workerThread = -1, finishThread = -1;
        var release = new ManualResetEventSlim();
        // The worker is held until the test releases it, so the job is certain to be unfinished
        // during the frames stepped below. The bound on the wait keeps a failed test from leaving
        // the thread blocked forever.
        var job = new LambdaThreadJob(() => { workerThread = Environment.CurrentManagedThreadId; release.Wait(HostWait.Bound); });
        job.OnFinished += _ => finishThread = Environment.CurrentManagedThreadId;
        var sequence = new SequenceGroupJob(job);

        sequence.Run();
        Assert.Equal(JobState.Running, job.State);
        fx.Step(2);
        Assert.Equal(JobState.Running, job.State);
        release.Set();
        fx.WaitFor(() => sequence.State == JobState.Finish, "the thread job");

        Assert.NotEqual(mainThread, workerThread);
        // The finish event arrives on the thread that steps the host, so listeners, and the
        // sequence that moves on from it, need no locking.
        Assert.Equal(mainThread, finishThread);
    }

    [Fact]
    public void ThreadJobWhoseWorkFailsIsLoggedAndStillFinishes()
    {
        using var fx = new FrameworkFixture();
        // An exception in the work must not leave the job running, or a composite around it would
        // never end; it is logged and the job finishes.
        var job = new LambdaThreadJob(() => throw new InvalidOperationException("worker boom"));

        job.Run();
        fx.WaitFor(() => job.State == JobState.Finish, "the failing thread job");

        Assert.Contains(fx.Lines(LogLevel.Exception), l => l.Contains("worker boom"));
    }

    [Fact]
    public void ThreadJobProgressFromTheWorkerReachesItsGroup()
    {
        using var fx = new FrameworkFixture();
        var halfway = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        // Declared before it is assigned because the lambda refers to the job itself. The work
        // only starts with Run, when the variable is set.
        LambdaThreadJob job = null;
        job = new LambdaThreadJob(() => { job.Progress = 0.5f; halfway.Set(); release.Wait(HostWait.Bound); });
        var group = new GroupJob();
        group.Add(job);
        group.Add(new LambdaJob(null));

        group.Run();
        // The worker signals after writing its progress, so the value is in place before the frame
        // that collects it. The group then shows (0.5 + 1) / 2 = 0.75, and the worker is released
        // only after that check so its finish cannot change the number.
        Assert.True(halfway.Wait(HostWait.Bound));
        fx.Step();
        Assert.Equal(0.75f, group.Progress, 5);
        release.Set();
        fx.WaitFor(() => group.State == JobState.Finish, "the group with a thread job");
    }
}
