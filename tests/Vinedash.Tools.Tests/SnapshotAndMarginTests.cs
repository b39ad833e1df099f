using System.Runtime.CompilerServices;
using Vinedash.Tools.Play;

namespace Vinedash.Tools.Tests;

public sealed class SnapshotAndMarginTests : IDisposable
{
    private readonly AssetsCopy _assets = new();

    public void Dispose() => _assets.Dispose();

    private Solution Shipped(int level) => Solution.Load(Path.Combine(_assets.Assets, "levels", "LevelBundle1", $"Level{level}.replay"));

    private PlayRequest Limits(Solution s) => new() { AssetsDir = _assets.Assets, Level = s.Level, MaxFrames = s.LastFrame + 600, RecordPath = true };

    // Level 4 has walkers, blocks and coins; level 10 the fire form, fireballs and the boss.
    // With no wait a second player is started for the second call (the first has no plays behind it); with a long wait
    // this process plays alone. Either way the results are this process's own.
    [Theory]
    [InlineData(0.0, 2)]
    [InlineData(1e6, 1)]
    public void AGrowingPlayerStartsAWorkerOnlyOnceItsPlaysKeptItBusyAndPlaysAsThisProcessDoes(double growSeconds, int players)
    {
        var solution = Shipped(4);
        // Each request waits for its own player (odd ones for the worker, once there is one).
        var requests = new[] { 0, 120, 200, 260 }.Select((shift, i) => new PlayRequest
        {
            AssetsDir = _assets.Assets,
            Level = 4,
            Events = solution.Events.Select(e => e.Frame > 150 ? e with { Frame = e.Frame + shift } : e).ToList(),
            MaxFrames = 500,
            StopAtDeath = true,
            Diverge = 150,
            Affinity = i,
        }).ToList();
        using var alone = new InProcessPlayer();
        var expected = alone.PlayAll(requests);
        using var growing = new GrowingPlayer(3, growSeconds);
        growing.PlayAll(requests.Take(1).ToList());
        var results = growing.PlayAll(requests);
        Assert.Equal(players, growing.Players);
        Assert.Equal(expected.Select(r => (r.Frames, r.BestX, r.Deaths.Count)), results.Select(r => (r.Frames, r.BestX, r.Deaths.Count)));
    }

    [Theory]
    [InlineData(4, 400)]
    [InlineData(10, 150)]
    public void APlayResumedFromASavedMomentRunsFrameForFrameAsThePlayStraightFromTheStart(int level, int at)
    {
        var solution = Shipped(level);
        var straight = LevelPlay.Play(new PlayRequest { AssetsDir = _assets.Assets, Level = level, Events = solution.Events, MaxFrames = solution.LastFrame + 600, RecordPath = true });
        Assert.True(straight.Cleared, straight.Failure);

        using var session = PlaySession.Start(_assets.Assets, level);
        session.SetEvents(solution.Events);
        session.Run(Limits(solution), at);
        var moment = session.Save();
        // Another way on from the moment: run left and jump for a while.
        session.SetEvents(solution.Events.Where(e => e.Frame <= at)
            .Append(new ReplayEvent(at + 1, "right", false)).Append(new ReplayEvent(at + 1, "left", true)).Append(new ReplayEvent(at + 10, "jump", true)));
        var other = session.Run(Limits(solution), at + 200).Copy();
        Assert.NotEqual(straight.Path[at + 199], other.Path[at + 199]);

        session.Restore(moment);
        Assert.Equal(at, session.Frame);
        session.SetEvents(solution.Events);
        var resumed = session.Run(Limits(solution)).Copy();

        Assert.Equal(straight.Path, resumed.Path);
        Assert.Equal((straight.Cleared, straight.ClearFrame, straight.Stars, straight.Coins), (resumed.Cleared, resumed.ClearFrame, resumed.Stars, resumed.Coins));
    }

    // Each moment shares with the one saved before it the copies of what did not change; a play that went another
    // way in between must not leak into any of them.
    [Theory]
    [InlineData(4, 300)]
    [InlineData(10, 100)]
    public void MomentsSavedOneAfterAnotherShareWhatDidNotChangeAndEachResumesAsThePlayStraightFromTheStart(int level, int first)
    {
        var solution = Shipped(level);
        var straight = LevelPlay.Play(new PlayRequest { AssetsDir = _assets.Assets, Level = level, Events = solution.Events, MaxFrames = solution.LastFrame + 600, RecordPath = true });
        Assert.True(straight.Cleared, straight.Failure);

        using var session = PlaySession.Start(_assets.Assets, level);
        session.SetEvents(solution.Events);
        var moments = new List<PlayMoment>();
        foreach (int at in new[] { first, first + 60, first + 180 })
        {
            session.Run(Limits(solution), at);
            moments.Add(session.Save());
        }
        Assert.All(moments.Skip(1), m => Assert.InRange(m.Game.SharedCount, 1, m.Game.ObjectCount - 1));

        foreach (var moment in moments.AsEnumerable().Reverse().Concat(moments))
        {
            session.Restore(moment);
            session.SetEvents(solution.Events.Where(e => e.Frame <= moment.Frame)
                .Append(new ReplayEvent(moment.Frame + 1, "right", false)).Append(new ReplayEvent(moment.Frame + 1, "left", true)).Append(new ReplayEvent(moment.Frame + 5, "jump", true)));
            session.Run(Limits(solution), moment.Frame + 150);

            session.Restore(moment);
            session.SetEvents(solution.Events);
            var resumed = session.Run(Limits(solution)).Copy();
            Assert.Equal(straight.Path, resumed.Path);
            Assert.Equal((straight.Cleared, straight.ClearFrame, straight.Coins), (resumed.Cleared, resumed.ClearFrame, resumed.Coins));
        }
    }

    [Fact]
    public void AnEndedPlayLeavesNoWorldBehindAndResumedPlaysKeepABoundedNumberOfMoments()
    {
        var solution = Shipped(2);
        var first = PlayAndForget(solution);
        PlayAndForget(solution);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the first play's world is still held");

        using var player = new ResumingPlayer();
        for (int i = 0; i < ResumingPlayer.MostMoments + 20; i++)
        {
            // A burst of fire (nothing without the fire form) at a frame of its own: no play's moments fit another's.
            var own = solution.Events.Append(new ReplayEvent(2 + 2 * i, "fire", true)).Append(new ReplayEvent(3 + 2 * i, "fire", false)).OrderBy(e => e.Frame).ToList();
            var r = player.Play(new PlayRequest { AssetsDir = _assets.Assets, Level = 2, Events = own, MaxFrames = 400, Diverge = 400 });
            Assert.Equal(400, r.Frames);
        }
        Assert.True(player.MomentsSaved > ResumingPlayer.MostMoments);
        Assert.Equal(ResumingPlayer.MostMoments, player.MomentsKept);
    }
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference PlayAndForget(Solution solution)
    {
        using var session = PlaySession.Start(_assets.Assets, solution.Level);
        var world = new WeakReference(Vinedash.Engine.EngineHost.Current);
        session.SetEvents(solution.Events);
        session.Run(Limits(solution), 120);
        return world;
    }

    [Theory]
    [InlineData(0, -3, 1)]    // never before frame 1
    [InlineData(1, -6, 6)]
    [InlineData(1, 10, 19)]   // a press stays before its release
    [InlineData(2, 9, 24)]    // a release stays before the next press
    [InlineData(2, -9, 13)]   // and after its press
    [InlineData(4, -50, 2)]
    public void AMoveStopsAFrameShortOfTheSameButtonsNeighbours(int index, int shift, int expected)
    {
        var events = new List<ReplayEvent>
        {
            new(1, "right", true), new(12, "jump", true), new(20, "jump", false), new(25, "jump", true), new(40, "right", false),
        };

        var moved = SolutionMargin.Moved(events, index, shift, out int frame);

        Assert.Equal(expected, frame);
        Assert.Equal(events.Select((e, i) => i == index ? e with { Frame = expected } : e).OrderBy(e => e.Frame), moved);
    }

    [Fact]
    public void ATakeOffAtTheLastMomentHasNoMarginAndAComfortableOneHasAtLeastThree()
    {
        // A pit of 3 cells at x 14: the run reaches the edge around frame 70.
        _assets.WriteMap(1, MapBuilder.Plain(width: 40, pit: 3).ToTmx());
        var edge = LastTakeOff();
        var late = Margin(edge);
        // A tenth of a second before the edge: the jump lands well over the pit whichever event moves.
        var early = Margin(edge - 6);

        Assert.Equal(0, late.Margin);
        Assert.Contains($"'{edge} jump down' moved 1 frame later", late.MarginFailure);
        Assert.InRange(early.Margin, 3, SolutionMargin.Most);
    }

    // The last frame a jump press still clears the pit.
    private int LastTakeOff()
    {
        for (int t = 100; t > 20; t--)
            if (Play(t).Cleared) return t;
        throw new InvalidOperationException("no jump clears the pit");
    }

    private static List<ReplayEvent> Jump(int t) => new() { new(1, "right", true), new(t, "jump", true), new(t + 30, "jump", false) };

    private PlayResult Play(int t) => LevelPlay.Play(new PlayRequest { AssetsDir = _assets.Assets, Level = 1, Events = Jump(t), MaxFrames = 400, StopAtDeath = true, WaitForResult = false });

    private PlayResult Margin(int t) => LevelPlay.Play(new PlayRequest { AssetsDir = _assets.Assets, Level = 1, Events = Jump(t), MaxFrames = 600, MeasureMargin = true });
}
