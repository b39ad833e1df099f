using System.Diagnostics;
using System.Globalization;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Lint;
using Vinedash.Tools.Play;

namespace Vinedash.Tools.Solve;

/// <summary>What a search found, and what it cost.</summary>
public sealed class SolveResult
{
    public Solution Solution { get; set; }
    public PlayResult Play { get; set; }
    public int Plays { get; set; }
    public long FramesSimulated { get; set; }
    public TimeSpan Elapsed { get; set; }
    public string Failure { get; set; }
    /// <summary>Whether the solution still clears with 3 stars when every input comes one frame late (a solution
    /// that does not leans on frame-exact timing, which small engine changes break).</summary>
    public bool ClearsOneFrameLate { get; set; }
    public bool Solved => Solution != null;
}

/// <summary>
/// Searches the deterministic headless game for inputs that clear a level within the three-star time. The plan
/// starts as "run right"; each play ends at the first death or when the player stops gaining ground, and the
/// search then tries short edits just before that moment (a jump press of several lengths, a pause of the run, a
/// step back, a burst of fire), keeps the edit that carries the player furthest, and goes on from there. When no edit gets further,
/// it looks further back, and at last undoes its previous edit. Plays replay the plan from the level's start (the
/// game cannot save a state), several at once in worker processes.
/// </summary>
public sealed class LevelSolver
{
    private static readonly int[] JumpHolds = { 34, 22, 14, 8, 3 };
    private static readonly int[] Pauses = { 10, 24, 45 };
    private const int StuckFrames = 75;

    private readonly string _assets;
    private readonly int _level;
    private readonly IPlayer _player;
    private readonly TextWriter _log;
    private readonly int _horizon;
    private int _plays;
    private long _frames;

    public LevelSolver(string assetsDir, int level, IPlayer player, TextWriter log = null)
    {
        _assets = assetsDir;
        _level = level;
        _player = player;
        _log = log ?? TextWriter.Null;
        var map = LevelMap.Load(ShippedLevels.Get(assetsDir, level).MapPath);
        float timeMax = MapLinter.TimeMax(map, out _);
        // The timer starts with the level scene, a second before the level is ready: keep a margin for that.
        _horizon = (int)((0.25f * timeMax - 2f * MapRules.ReadySeconds) * 60f);
    }

    /// <summary>Judge every plan by the worse of two plays: on time and with every input one frame late, so the
    /// solution found does not hang on frame-exact timing.</summary>
    public bool Robust { get; init; }

    /// <summary>Frames the plan may use: the three-star time less a margin for the ready banner.</summary>
    public int Horizon => _horizon;

    public SolveResult Solve(TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        var outcome = new SolveResult();
        var trail = new Stack<(InputPlan Plan, PlayResult Result, int Window)>();
        var plan = InputPlan.RunRight(_horizon);
        var result = Evaluate(new[] { plan })[0];
        int window = 60;
        var tried = new HashSet<string>();
        var seen = new List<(InputPlan Plan, PlayResult Result)>();
        while (clock.Elapsed < budget)
        {
            if (result.Cleared)
            {
                var solution = Finish(plan, result, out var check);
                if (solution != null)
                {
                    outcome.Solution = solution;
                    outcome.Play = check;
                    var late = solution.Events.Select(e => e with { Frame = e.Frame + 1 }).ToList();
                    var lateCheck = _player.PlayAll(new[]
                    {
                        new PlayRequest { AssetsDir = _assets, Level = _level, Events = late, MaxFrames = check.ClearFrame + 600 },
                    })[0];
                    _plays++;
                    _frames += lateCheck.EngineFrames;
                    outcome.ClearsOneFrameLate = lateCheck.Cleared && lateCheck.Stars == 3;
                    break;
                }
                // Cleared by the search's own rule but not by the real result: treat as a failure at the clear.
                result.Cleared = false;
            }
            int failFrame = FailFrame(result);
            _log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  at frame {failFrame,5}: {result.Failure ?? "not cleared"}, furthest x {result.BestX:0.0} [{plan.Describe()}]"));
            var candidates = Candidates(plan, failFrame, window).Where(c => tried.Add(c.Describe())).ToList();
            var (bestPlan, bestResult) = Search(candidates, result, failFrame, seen);
            if (bestPlan == null && window >= 180) (bestPlan, bestResult) = LookAhead(seen, result, tried);
            if (bestPlan != null)
            {
                trail.Push((plan, result, window));
                plan = bestPlan;
                result = bestResult;
                window = 60;
                seen.Clear();
                continue;
            }
            if (window < 180)
            {
                window += 60;
                continue;
            }
            seen.Clear();
            if (trail.Count == 0) break;
            // A dead end: undo the last edit and look further back from where it stood.
            (plan, result, window) = trail.Pop();
            window = Math.Min(window + 60, 240);
        }
        outcome.Plays = _plays;
        outcome.FramesSimulated = _frames;
        outcome.Elapsed = clock.Elapsed;
        if (!outcome.Solved) outcome.Failure = clock.Elapsed >= budget ? $"no solution within {budget.TotalSeconds:0} s" : "every edit was tried";
        return outcome;
    }

    // Plays the candidates in batches, nearest edits first, and stops early at one that plainly gets past the
    // trouble (clears, or gains a tile and outlives the failure by half a second); otherwise the best that improves.
    private (InputPlan, PlayResult) Search(List<InputPlan> candidates, PlayResult current, int failFrame,
        List<(InputPlan, PlayResult)> seen = null)
    {
        int batch = Math.Max(8, 2 * _player.Parallelism);
        InputPlan bestPlan = null;
        PlayResult best = null;
        for (int start = 0; start < candidates.Count; start += batch)
        {
            var slice = candidates.Skip(start).Take(batch).ToList();
            var results = Evaluate(slice);
            for (int i = 0; i < results.Length; i++) seen?.Add((slice[i], results[i]));
            for (int i = 0; i < results.Length; i++)
                if (best == null || Better(results[i], best)) { best = results[i]; bestPlan = slice[i]; }
            if (best.Cleared || (best.BestGroundX > current.BestGroundX + 1f && FailFrame(best) > failFrame + 30)) break;
        }
        return best != null && Improves(best, current) ? (bestPlan, best) : (null, null);
    }

    // No single edit helps: some troubles need two (a jump, then a pause on what it lands on). The few best
    // single edits are each given a second edit at their own failure; one that beats the current plan is taken.
    private (InputPlan, PlayResult) LookAhead(List<(InputPlan Plan, PlayResult Result)> seen, PlayResult current, HashSet<string> tried)
    {
        var top = seen.Where(s => !s.Result.Cleared).ToList();
        top.Sort((a, b) => Better(a.Result, b.Result) ? -1 : Better(b.Result, a.Result) ? 1 : 0);
        foreach (var (first, firstResult) in top.Take(LookAheadWidth))
        {
            int failFrame = FailFrame(firstResult);
            var second = Candidates(first, failFrame, 60).Where(c => tried.Add(c.Describe())).ToList();
            var (plan, result) = Search(second, current, failFrame);
            if (plan != null) return (plan, result);
        }
        return (null, null);
    }

    private const int LookAheadWidth = 3;

    // Where the plan needs an edit: the death, or the moment the player stopped gaining ground.
    private static int FailFrame(PlayResult r) => r.Deaths.Count > 0 ? r.Deaths[0].Frame : Math.Max(1, r.BestXFrame);

    private IEnumerable<InputPlan> Candidates(InputPlan plan, int failFrame, int window)
    {
        int from = Math.Max(1, failFrame - window), to = Math.Max(1, failFrame - 1);
        for (int t = to; t >= from; t -= 3)
            foreach (int h in JumpHolds)
                if (plan.JumpFree(t, h)) yield return plan.With(InputPlan.Jump, t, h);
        for (int t = to; t >= from; t -= 8)
            foreach (int w in Pauses)
            {
                yield return plan.With(InputPlan.Right, t, w, held: false);
                yield return plan.With(InputPlan.Right, t, w, held: false).With(InputPlan.Left, t, w);
            }
        // A jump whose run is held back in the air, to land on something short.
        for (int t = to; t >= from; t -= 6)
            foreach (int h in new[] { 34, 14 })
                foreach (int d in new[] { 6, 14 })
                    foreach (int w in new[] { 8, 18 })
                        if (plan.JumpFree(t, h)) yield return plan.With(InputPlan.Jump, t, h).With(InputPlan.Right, t + d, w, held: false);
        // Fire does something only in the fire form; tried last.
        for (int t = to; t >= from; t -= 12)
            if (!plan.IsHeld(InputPlan.Fire, t - 1)) yield return plan.With(InputPlan.Fire, t, 20);
    }

    // Cleared beats not cleared; then the furthest ground stood on (a long flight into a pit gains nothing); then
    // the furthest x at all; then surviving longer.
    private static bool Better(PlayResult a, PlayResult b)
    {
        if (a.Cleared != b.Cleared) return a.Cleared;
        if (a.Cleared) return a.ClearFrame < b.ClearFrame;
        if (Math.Abs(a.BestGroundX - b.BestGroundX) > 0.05f) return a.BestGroundX > b.BestGroundX;
        if (Math.Abs(a.BestX - b.BestX) > 0.05f) return a.BestX > b.BestX;
        return FailFrame(a) > FailFrame(b);
    }

    private static bool Improves(PlayResult candidate, PlayResult current)
        => candidate.Cleared || candidate.BestGroundX > current.BestGroundX + 0.3f
           || (candidate.BestGroundX > current.BestGroundX - 0.05f && candidate.BestX > current.BestX + 0.3f);

    private PlayResult[] Evaluate(IReadOnlyList<InputPlan> plans)
    {
        int shifts = Robust ? 2 : 1;
        var requests = plans.SelectMany(p => Enumerable.Range(0, shifts).Select(late => new PlayRequest
        {
            AssetsDir = _assets,
            Level = _level,
            Events = p.Events(_horizon).Select(e => e with { Frame = e.Frame + late }).ToList(),
            MaxFrames = _horizon + late,
            StopAtDeath = true,
            StopWhenStuckFrames = StuckFrames,
            WaitForResult = false,
        })).ToList();
        var results = _player.PlayAll(requests);
        _plays += results.Length;
        foreach (var r in results) _frames += r.EngineFrames;
        if (!Robust) return results;
        // A plan counts as well as it does on time or one frame late, whichever is worse.
        return Enumerable.Range(0, plans.Count)
            .Select(i => Better(results[2 * i], results[2 * i + 1]) ? results[2 * i + 1] : results[2 * i]).ToArray();
    }

    // The plan trimmed to its clear (every button released on the clear frame), checked by a full play that
    // waits for the level's own result.
    private Solution Finish(InputPlan plan, PlayResult result, out PlayResult check)
    {
        var events = plan.Events(result.ClearFrame);
        check = _player.PlayAll(new[]
        {
            new PlayRequest { AssetsDir = _assets, Level = _level, Events = events, MaxFrames = result.ClearFrame + 600, RecordPath = false },
        })[0];
        _plays++;
        _frames += check.EngineFrames;
        if (!check.Cleared || check.Stars < 3) return null;
        var map = ShippedLevels.Get(_assets, _level).MapPath;
        return new Solution(_level, events, LevelMap.HashOf(map), new[]
        {
            string.Create(CultureInfo.InvariantCulture, $"found by solve-level: cleared at frame {check.ClearFrame} with {check.Stars} stars"),
        });
    }
}
