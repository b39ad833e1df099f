/*
 * Checks the life cycle shared by jobs: the order of progress, start and finish events, the state
 * at each point, the log lines and the rule that a job runs once. LambdaJob finishes inside Run,
 * while ManualJob stays running until the test calls Complete, which lets frames pass in between.
 * The log tests read the fixture's captured Info and Error lines, and Debug.IsDebugBuild decides
 * whether a start line is among them.
 */
using System.Text.RegularExpressions;
using Lodestar.Job;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Framework;

public class JobTests
{
    [Fact]
    public void LambdaJobWithoutCallbackReportsStartAndFinishInOrderWithinRun()
    {
        using var fx = new FrameworkFixture();
        var rec = new JobEventRecorder();
        var job = rec.Watch(new LambdaJob(null), "job");
        JobState stateSeenAtFinish = JobState.Idle;
        // Samples the state while progress 1 is being reported, which comes before the finish
        // event; the job must already be in Finish by then.
        job.OnProgressed += (j, p) => { if (p == 1f) stateSeenAtFinish = j.State; };

        job.Run();

        // Run reports progress 0 before it announces the start, and a null callback still goes
        // through the full sequence.
        Assert.Equal(new[] { "job:progress 0", "job:start", "job:progress 1", "job:finish" }, rec.Events);
        Assert.Equal(JobState.Finish, job.State);
        Assert.Equal(JobState.Finish, stateSeenAtFinish);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void ProgressIsClampedAndReportedOnEveryAssignment(float assigned, float expected)
    {
        var job = new ManualJob();
        var reported = new List<float>();
        job.OnProgressed += (_, p) => reported.Add(p);

        job.Progress = assigned;
        // Assigning the same value again must raise a second report, so the setter may not skip
        // unchanged values. NaN is stored and reported as 0.
        job.Progress = assigned;

        Assert.Equal(expected, job.Progress);
        Assert.Equal(new[] { expected, expected }, reported);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartLineIsWrittenOnlyInDevelopmentBuilds(bool debugBuild)
    {
        using var fx = new FrameworkFixture();
        Debug.IsDebugBuild = debugBuild;
        fx.Step(3);

        new LambdaJob(() => { }).Run();

        var lines = fx.Lines(LogLevel.Info).ToList();
        // The character class also admits exponent forms such as 1E-05, which float formatting
        // gives for very small numbers.
        var start = new Regex(@"^\[Job\] <color=#2e8299>Start: LambdaJob ---- [0-9.E+-]+</color>$");
        var finish = new Regex(@"^\[Job\] <color=#2e9947>Finish: LambdaJob  -----> [0-9.E+-]+ s ----->  [0-9.E+-]+</color>$");
        if (debugBuild)
        {
            Assert.Equal(2, lines.Count);
            Assert.Matches(start, lines[0]);
            Assert.Matches(finish, lines[1]);
        }
        else
        {
            Assert.Matches(finish, Assert.Single(lines));
        }
    }

    [Fact]
    public void FinishLineGivesElapsedAndCurrentRealTime()
    {
        using var fx = new FrameworkFixture();
        // Without the start line the finish line is the sole Info entry, which Assert.Single below
        // relies on.
        Debug.IsDebugBuild = false;
        var job = new ManualJob();
        fx.Step(1);
        job.Run();
        // No frame is stepped between Run and this reading, so it must equal the startTime the job
        // noted itself.
        float started = Time.RealtimeSinceStartup;
        fx.Step(30);
        job.Complete();

        float now = Time.RealtimeSinceStartup;
        // Invariant formatting keeps the decimal point whatever the machine's culture; the elapsed
        // part is the float difference of the two readings.
        string expected = FormattableString.Invariant($"[Job] <color=#2e9947>Finish: ManualJob  -----> {now - started} s ----->  {now}</color>");
        Assert.Equal(expected, Assert.Single(fx.Lines(LogLevel.Info)));
        Assert.Equal(started, job.startTime);
    }

    [Fact]
    public void SecondRunIsRefusedWithAnErrorAndDoesNotExecuteAgain()
    {
        using var fx = new FrameworkFixture();
        int runs = 0;
        var job = new LambdaJob(() => runs++);
        int starts = 0;
        job.OnWillStart += _ => starts++;

        job.Run();
        // The refused call logs an error instead of throwing, raises no second OnWillStart and
        // leaves the state at Finish.
        job.Run();

        Assert.Equal(1, runs);
        Assert.Equal(1, starts);
        Assert.Equal(JobState.Finish, job.State);
        Assert.Contains("can only run once", Assert.Single(fx.Lines(LogLevel.Error)));
    }

    [Fact]
    public void JobThatFinishesLaterIsStillRunningWhenRunReturns()
    {
        using var fx = new FrameworkFixture();
        var job = new ManualJob();
        // Set before the run to show that Run puts progress back to 0.
        job.Progress = 0.6f;

        job.Run();

        Assert.Equal(JobState.Running, job.State);
        Assert.Equal(0f, job.Progress);
        Assert.Equal(1, job.Executions);
        job.Complete();
        Assert.Equal(JobState.Finish, job.State);
        Assert.Equal(1f, job.Progress);
    }
}
