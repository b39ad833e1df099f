/*
 * Tests the two composite jobs: SequenceGroupJob, which runs its members one after another, and
 * GroupJob, which starts each member once its dependencies have finished. ManualJob stays running
 * until Complete is called, while LambdaJob finishes inside its own run, so the tests decide
 * exactly when a composite moves on. Starts and finishes pass through at once, without a frame.
 * Progress is different: it is recomputed at the end of a frame, so tests call fx.Step before
 * reading a new value.
 */
using Lodestar.Job;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Framework;

public class CompositeJobTests
{
    [Fact]
    public void SequenceProgressIsWeightedOverMembersAndRecomputedAtTheEndOfTheFrame()
    {
        using var fx = new FrameworkFixture();
        var third = new ManualJob();
        // Two of the five members finish at once, giving 2 / 5 = 0.4. Half of the third adds 0.5 /
        // 5 = 0.1, which makes the 0.5 expected later.
        var sequence = new SequenceGroupJob(new LambdaJob(null), new LambdaJob(null), third, new ManualJob(), new ManualJob());
        var reported = new List<float>();
        sequence.OnProgressed += (_, p) => reported.Add(p);

        sequence.Run();
        Assert.Equal(new[] { 0f }, reported); // only the start; members' progress counts from the frame's end
        fx.Step();
        Assert.Equal(0.4f, sequence.Progress, 5);

        third.Progress = 0.5f;
        // Still the old value: a member's change is only picked up when the frame ends.
        Assert.Equal(0.4f, sequence.Progress, 5);
        fx.Step();
        Assert.Equal(0.5f, sequence.Progress, 5);

        int before = reported.Count;
        fx.Step(3);
        Assert.Equal(before, reported.Count); // frames without member progress leave the sequence alone
    }

    [Fact]
    public void SequenceDropsEmptyEntriesAndRunsMembersInOrder()
    {
        using var fx = new FrameworkFixture();
        var a = new ManualJob("a");
        var b = new ManualJob("b");
        // The null is dropped rather than counted as a member. With a finished and b at half,
        // progress is 1.5 / 2 = 0.75; a counted null would change the divisor to 3.
        var sequence = new SequenceGroupJob(a, null, b);

        sequence.Run();
        Assert.Equal(JobState.Running, a.State);
        Assert.Equal(JobState.Idle, b.State);
        // Finishing a starts b within the same call, with no frame between them.
        a.Complete();
        Assert.Equal(JobState.Running, b.State);
        b.Progress = 0.5f;
        fx.Step();
        Assert.Equal(0.75f, sequence.Progress, 5);
        Assert.Equal(2, sequence.Jobs.Count);

        b.Complete();
        Assert.Equal(JobState.Finish, sequence.State);
    }

    [Fact]
    public void SequenceOfImmediateJobsFinishesInsideItsOwnRun()
    {
        using var fx = new FrameworkFixture();
        var order = new List<string>();
        var sequence = new SequenceGroupJob(new LambdaJob(() => order.Add("a")), new LambdaJob(() => order.Add("b")));
        sequence.Add(new LambdaJob(() => order.Add("c")));
        // "done" has to come before "returned": with immediate members the whole sequence, its
        // finish event included, completes before Run returns.
        sequence.OnFinished += _ => order.Add("done");

        sequence.Run();
        order.Add("returned");

        Assert.Equal(new[] { "a", "b", "c", "done", "returned" }, order);
        Assert.Equal(1f, sequence.Progress);
    }

    [Fact]
    public void EmptyCompositesFinishAtOnceAndOnlyTheEmptyGroupComplains()
    {
        using var fx = new FrameworkFixture();
        // With both nulls dropped this sequence is as empty as the group, yet it finishes without
        // logging an error.
        var sequence = new SequenceGroupJob(null, null);
        var group = new GroupJob();

        sequence.Run();
        group.Run();

        Assert.Equal(JobState.Finish, sequence.State);
        Assert.Equal(JobState.Finish, group.State);
        Assert.Equal(new[] { "[Job] Group is empty" }, fx.Lines(LogLevel.Error));
    }

    [Fact]
    public void FinishReportFromAStrangerIsImpossible()
    {
        using var fx = new FrameworkFixture();
        var sequence = new SequenceGroupJob(new ManualJob());
        sequence.Run();

        // Only a job that belongs to the sequence may report a finish to it. The exception guards
        // against a stray report moving the sequence forward.
        var e = Assert.Throws<InvalidOperationException>(() => sequence.OnChildJobFinished(new ManualJob()));
        Assert.Equal("[Job] Imposibruuuuuuuuuu!", e.Message);
    }

    [Fact]
    public void GroupStartsMembersAsTheirDependenciesFinish()
    {
        using var fx = new FrameworkFixture();
        var a = new ManualJob("a");
        var b = new ManualJob("b");
        var c = new ManualJob("c");
        var d = new ManualJob("d");
        var group = new GroupJob();
        // A dependency can be named before it is added, as a and b are here, and can be given
        // either as a job or as the handle that Add returns. Run then starts the two members
        // without dependencies, while c waits for both and d waits for c.
        var hc = group.Add(c).DependsOn(a, b);
        group.Add(d).DependsOn(hc);
        group.Add(a);
        group.Add(b);

        group.Run();
        Assert.Equal(new[] { JobState.Running, JobState.Running, JobState.Idle, JobState.Idle }, new[] { a.State, b.State, c.State, d.State });

        a.Complete();
        Assert.Equal(JobState.Idle, c.State);
        b.Complete();
        Assert.Equal(JobState.Running, c.State);
        // Writing progress on a member that has already finished must not count it twice: a and b
        // are done out of four members, so the group stays at 2 / 4 = 0.5.
        a.Progress = 1f;
        fx.Step();
        Assert.Equal(0.5f, group.Progress, 5);

        c.Complete();
        Assert.Equal(JobState.Running, d.State);
        Assert.Equal(JobState.Running, group.State);
        d.Complete();
        Assert.Equal(JobState.Finish, group.State);
    }

    [Fact]
    public void GroupOfImmediateChainFinishesInsideTheLastFinish()
    {
        using var fx = new FrameworkFixture();
        var order = new List<string>();
        var a = new LambdaJob(() => order.Add("a"));
        var b = new LambdaJob(() => order.Add("b"));
        var group = new GroupJob();
        // b is added first but depends on a, so the order "a", "b" can only come from the
        // dependency and not from the order of adding.
        group.Add(b).DependsOn(a);
        group.Add(a);
        group.OnFinished += _ => order.Add("group");

        group.Run();

        Assert.Equal(new[] { "a", "b", "group" }, order);
    }

    [Fact]
    public void AddingAMemberTwiceKeepsOneMembershipAndLogsOnce()
    {
        using var fx = new FrameworkFixture();
        var group = new GroupJob();
        var a = new LambdaJob(null);

        Assert.NotNull(group.Add(a));
        // A duplicate and a null both return null instead of a handle, so chaining DependsOn onto
        // such a call would fail. Only the duplicate is logged.
        Assert.Null(group.Add(a));
        Assert.Null(group.Add(null));

        Assert.Single(group.Members);
        Assert.Equal(new[] { "Job is already added, ignore" }, fx.Lines(LogLevel.Error));
    }

    [Fact]
    public void ListenersOfACompositeStartHearEveryJobBeneathIt()
    {
        using var fx = new FrameworkFixture();
        var leafA = new LambdaJob(null);
        var leafB = new ManualJob();
        var leafC = new LambdaJob(null);
        var inner = new GroupJob();
        inner.Add(leafB);
        inner.Add(leafC).DependsOn(leafB);
        var top = new SequenceGroupJob(leafA, new SequenceGroupJob(inner));
        var heard = new List<Job>();
        // The one listener sits on the top job, yet it hears starts from every level below. leafC
        // is heard last because it waits for leafB, which finishes only after Run has returned.
        top.OnWillStart += j => heard.Add(j);

        top.Run();
        leafB.Complete();

        Assert.Equal(JobState.Finish, top.State);
        // The six are top, leafA, the unnamed inner sequence, the group, leafB and leafC.
        Assert.Equal(6, heard.Count);
        Assert.Same(top, heard[0]);
        Assert.Same(leafA, heard[1]);
        Assert.IsType<SequenceGroupJob>(heard[2]);
        Assert.Same(inner, heard[3]);
        Assert.Same(leafB, heard[4]);
        Assert.Same(leafC, heard[5]);
    }

    [Fact]
    public void MembersNoLongerReportToAFinishedComposite()
    {
        using var fx = new FrameworkFixture();
        var a = new ManualJob();
        var ownFinish = 0;
        a.OnFinished += _ => ownFinish++;
        var sequence = new SequenceGroupJob(a);
        // With a listener here, the sequence has to pass on its members' starts, so the null check
        // on a.OnWillStart covers that hook too.
        sequence.OnWillStart += _ => { };
        var seenByFinishListener = new List<int>();
        // Counts the member's finish listeners from inside the sequence's own finish event, which
        // shows that the sequence lets go of its members before it raises that event.
        sequence.OnFinished += _ => seenByFinishListener.Add(a.OnFinished.GetInvocationList().Length);

        sequence.Run();
        a.Complete();

        Assert.Equal(new[] { 1 }, seenByFinishListener); // only the member's own listener is left
        Assert.Null(a.OnWillStart);
        Assert.Null(a.OnProgressed);
        Assert.Equal(1, ownFinish);
    }
}
