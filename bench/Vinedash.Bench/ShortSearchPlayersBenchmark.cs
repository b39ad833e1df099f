using BenchmarkDotNet.Attributes;
using Vinedash.Tools.Play;

namespace Vinedash.Bench;

/// <summary>
/// What playing in the tool's own process first (<see cref="GrowingPlayer"/>) buys a short search: a batch of
/// <see cref="Plays"/> plays of level 4's shipped solution, each with one event moved 3 frames and resumed where it
/// differs, as a solver's first seconds make them, by a growing player of up to four, by a pool of four worker
/// processes started at once (each starts the runtime and compiles the game before its first play), and by this
/// process alone. Each run starts its players anew and ends them; this process has compiled the game after its first
/// run, as a search has after its first seconds, while every worker starts cold. Measured on a busy machine: the
/// pool 1.07 s a batch, this process 0.25 s (the very first, cold run: 1.09 s against 1.34 s). The wall time hides
/// what the pool costs in all: four runtimes and four compilations of the game, which is what a solve of levels 1, 2
/// and 6 saves (13-14, 12 and 9 CPU seconds with four workers from the start, 10, 8 and 5 growing).
/// </summary>
[ShortRunJob]
public class ShortSearchPlayersBenchmark
{
    public const int Level = 4, Plays = 48;

    private List<PlayRequest> _requests;

    [GlobalSetup]
    public void Load()
    {
        string assets = BenchLevel.FindAssets();
        var events = Solution.Load(Path.Combine(assets, "levels", "LevelBundle1", $"Level{Level}.replay")).Events;
        _requests = Enumerable.Range(0, Plays).Select(i =>
        {
            int index = i % events.Count;
            var moved = SolutionMargin.Moved(events, index, i % 2 == 0 ? -3 : 3, out int frame);
            return new PlayRequest
            {
                AssetsDir = assets,
                Level = Level,
                Events = moved,
                MaxFrames = Math.Min(frame, events[index].Frame) + 300,
                StopAtDeath = true,
                WaitForResult = false,
                Diverge = Math.Max(1, Math.Min(frame, events[index].Frame)),
                Affinity = i,
            };
        }).ToList();
    }

    [Benchmark(Baseline = true, Description = "four worker processes started at once")]
    public int PoolOfFour()
    {
        using var player = new WorkerPoolPlayer(4);
        return Reached(player.PlayAll(_requests));
    }

    [Benchmark(Description = "this process first, workers added as the plays grow (up to four)")]
    public int GrowingUpToFour()
    {
        using var player = new GrowingPlayer(4);
        return Reached(player.PlayAll(_requests));
    }

    [Benchmark(Description = "this process alone")]
    public int ThisProcessAlone()
    {
        using var player = new InProcessPlayer();
        return Reached(player.PlayAll(_requests));
    }

    private static int Reached(PlayResult[] results) => results.Sum(r => r.Frames);
}
