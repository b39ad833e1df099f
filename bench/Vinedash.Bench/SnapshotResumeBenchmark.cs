using BenchmarkDotNet.Attributes;
using Vinedash.Tools.Play;

namespace Vinedash.Bench;

/// <summary>
/// What a saved moment of the game (<see cref="GameSnapshot"/>) buys the level solver: level 4's shipped solution
/// played to solution frame <see cref="To"/>, each play going on from the moment saved at frame <see cref="At"/>, from
/// the moment saved at the level's ready frame, or from a new game built up to the ready frame; and the cost of the
/// save itself, made in full or sharing the copies of what has not changed with the snapshot before it.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SnapshotResumeBenchmark
{
    public const int Level = 4, At = 600, To = At + 120;

    private string _assets;
    private IReadOnlyList<ReplayEvent> _events;
    private PlayRequest _limits;
    private PlaySession _session;
    private PlayMoment _ready, _moment;
    private GameSnapshot _earlier;

    private void Load()
    {
        _assets = BenchLevel.FindAssets();
        _events = Solution.Load(Path.Combine(_assets, "levels", "LevelBundle1", $"Level{Level}.replay")).Events;
        _limits = new PlayRequest { AssetsDir = _assets, Level = Level, MaxFrames = To + 600, WaitForResult = false };
    }

    [GlobalSetup(Targets = new[] { nameof(ResumedFromTheMomentBefore), nameof(ResumedFromTheReadyFrame), nameof(SaveInFull), nameof(SaveSharingWithTheLastSnapshot) })]
    public void StartSession()
    {
        Load();
        _session = PlaySession.Start(_assets, Level);
        _session.SetEvents(_events);
        _ready = _session.Save();
        _session.Run(_limits, At - 60);
        _earlier = GameSnapshot.Take();
        _session.Run(_limits, At);
        _moment = _session.Save();
    }

    [GlobalSetup(Target = nameof(RebuiltFromTheLevelStart))]
    public void LoadOnly() => Load();

    [Benchmark(Description = "resume at frame 600, play to 720")]
    public int ResumedFromTheMomentBefore() => PlayOn(_moment);

    [Benchmark(Description = "resume at the ready frame, play to 720")]
    public int ResumedFromTheReadyFrame() => PlayOn(_ready);

    [Benchmark(Baseline = true, Description = "new game, build the level, play to 720")]
    public int RebuiltFromTheLevelStart()
    {
        using var session = PlaySession.Start(_assets, Level);
        session.SetEvents(_events);
        return Reached(session.Run(_limits, To));
    }

    [Benchmark(Description = "save at frame 600 in full")]
    public int SaveInFull()
    {
        _session.Restore(_moment);
        return GameSnapshot.Take().ObjectCount;
    }

    [Benchmark(Description = "save at frame 600 sharing with frame 540")]
    public int SaveSharingWithTheLastSnapshot()
    {
        _session.Restore(_moment);
        return GameSnapshot.Take(_earlier).ObjectCount;
    }

    private int PlayOn(PlayMoment from)
    {
        _session.Restore(from);
        _session.SetEvents(_events);
        return Reached(_session.Run(_limits, To));
    }

    // Every way must have played the same frames.
    private static int Reached(PlayResult r) => r.Frames == To ? r.Frames : throw new InvalidOperationException($"the play stopped at frame {r.Frames}: {r.Failure}");

    [GlobalCleanup(Targets = new[] { nameof(ResumedFromTheMomentBefore), nameof(ResumedFromTheReadyFrame), nameof(SaveInFull), nameof(SaveSharingWithTheLastSnapshot) })]
    public void EndSession() => _session.Dispose();
}
