using System.Diagnostics;
using System.Globalization;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Lint;
using Vinedash.Tools.Play;
using Vinedash.Tools.Verify;

namespace Vinedash.Tools.Solve;

/// <summary>What a search found, and what it cost.</summary>
public sealed class SolveResult
{
    public Solution Solution { get; set; }
    /// <summary>The straight play of the solution, with its margin.</summary>
    public PlayResult Play { get; set; }
    public int Plays { get; set; }
    public long FramesSimulated { get; set; }
    public TimeSpan Elapsed { get; set; }
    public string Failure { get; set; }
    /// <summary>The rightmost point any play reached.</summary>
    public PathPoint Furthest { get; set; }
    /// <summary>The place most plays died at, how many did, and of how many plays.</summary>
    public (int X, int Y, int Deaths) MostDeaths { get; set; }
    public bool Solved => Solution != null;

    /// <summary>The last line of a failed search: where it got furthest and where most plays died.</summary>
    public string FailureLine(int level)
    {
        string deaths = MostDeaths.Deaths == 0 ? "no play died"
            : $"most plays died at x {MostDeaths.X}, y {MostDeaths.Y} ({MostDeaths.Deaths} of {Plays} plays)";
        return string.Create(CultureInfo.InvariantCulture,
            $"level {level}: not solved ({Failure}); furthest point reached x {Furthest.X:0.0}, y {Furthest.Y:0.0} (frame {Furthest.Frame}); {deaths}");
    }
}

/// <summary>
/// Searches the deterministic headless game for inputs that clear a level within the three-star time and that a
/// person could play: every event may come up to <see cref="Floor"/> frames early or late (the human margin,
/// <see cref="SolutionMargin"/>). The plan starts as "run right"; each play ends at the first death or when the player
/// stops gaining ground, and the search then tries short edits just before that moment (<see cref="SolverEdits"/>:
/// jumps taken with the feet on the ground, pauses, steps back, fire). An edit counts by its worst play: its own
/// play, its events moved 1 to <see cref="Floor"/> frames either way, the nearby jumps and every move of the run
/// (pauses and steps back put the player out of step with enemies and lifts for the rest of the level) moved
/// <see cref="Floor"/> frames. A candidate is dropped at its first play that does not get further than the current
/// plan, trying first the moves that dropped others; the edit that carries even its worst play furthest is kept and
/// played on in full, and the search goes on from there. When no edit gets further, it looks further back, and at
/// last undoes its previous edit. A clear is played straight and its margin measured; a move that fails there is
/// carried by every later edit. Plays resume from saved moments of the plays before them (<see cref="ResumingPlayer"/>),
/// several at once in worker processes; the budget is checked within each step.
/// </summary>
public sealed class LevelSolver
{
    private const int StuckFrames = 75;
    private const int LookAheadWidth = 3;

    private readonly string _assets;
    private readonly int _level;
    private readonly IPlayer _player;
    private readonly TextWriter _log;
    private readonly int _horizon;
    private readonly Dictionary<(int, int), int> _deaths = new();
    private PathPoint _furthest = new(0, float.NegativeInfinity, 0);
    private readonly Dictionary<Move, int> _kills = new();
    private DateTime _deadline = DateTime.MaxValue;
    private bool OutOfTime => DateTime.UtcNow >= _deadline;
    private int _plays;
    private long _frames;

    public LevelSolver(string assetsDir, int level, IPlayer player, TextWriter log = null, int? floor = null)
    {
        _assets = Path.GetFullPath(assetsDir);
        _level = level;
        _player = player;
        _log = log ?? TextWriter.Null;
        Floor = floor ?? LevelVerifier.MarginFloor(level);
        var map = LevelMap.Load(ShippedLevels.Get(assetsDir, level).MapPath);
        float timeMax = MapLinter.TimeMax(map, out _);
        // The timer starts with the level scene, a second before the level is ready: keep a margin for that.
        _horizon = (int)((0.25f * timeMax - 2f * MapRules.ReadySeconds) * 60f);
    }

    /// <summary>The margin a solution must reach.</summary>
    public int Floor { get; }

    /// <summary>Varies the order in which edits are tried (<see cref="SolverEdits.Near"/>).</summary>
    public int Seed { get; init; }

    /// <summary>Frames the plan may use: the three-star time less a margin for the ready banner.</summary>
    public int Horizon => _horizon;

    /// <summary>A plan, and how its own play and the worst of its moved plays went.</summary>
    /// <summary>A plan, and how its own play and the worst of its moved plays went; <see cref="Moves"/> are the moves
    /// its worst was judged over (a candidate made from it is judged over them too, so that an edit that changes
    /// nothing cannot look better by leaving out the move that fails).</summary>
    /// <summary>A plan, and how its own play and the worst of its moved plays went; <see cref="Moves"/> are the moves
    /// its worst was judged over, <see cref="Known"/> how each moved play that
    /// was run went (a candidate whose play of the same move runs the same events until that play ended needs it
    /// not again), each ended by itself when it ended before frame <see cref="KnownBefore"/> (the plays of a trial
    /// stop there).</summary>
    private sealed record Node(InputPlan Plan, List<ReplayEvent> Events, PlayResult Worst, PlayResult Nominal, Move? Failing = null,
        List<Move> Moves = null, Dictionary<Move, PlayResult> Known = null, int KnownBefore = int.MaxValue);

    /// <summary>Moves of events further back than this from the place being edited are not played again for every
    /// edit: they have shown they carry on; the solution's margin is measured in full at the end, and a move that
    /// fails there is carried from then on.</summary>
    private const int MoveWindow = 300;

    public SolveResult Solve(TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        _deadline = DateTime.UtcNow + budget;
        var outcome = new SolveResult();
        var trail = new Stack<(Node Node, int Window)>();
        var required = new List<Move>();
        var first = InputPlan.RunRight(_horizon);
        var firstEvents = first.Events(_horizon);
        var node = Evaluate(first, firstEvents, required);
        var path = PathOf(node);
        int window = 60;
        var tried = new HashSet<string>();
        var seen = new List<Node>();
        while (clock.Elapsed < budget)
        {
            if (node.Worst.Cleared)
            {
                var (solution, check) = Finish(node);
                if (solution != null && check.Margin >= Floor)
                {
                    outcome.Solution = solution;
                    outcome.Play = check;
                    break;
                }
                if (solution != null)
                {
                    // A clear a person could miss: the failing move must be carried from now on.
                    var move = new Move(solution.Events[check.MarginEvent], check.MarginShift);
                    _log.WriteLine($"  clear at frame {check.ClearFrame} has margin {check.Margin}: {check.MarginFailure}");
                    if (node.Events.Contains(move.Event))
                        foreach (var m in Carried(move, check.MarginFailFrame))
                            if (!required.Contains(m)) required.Add(m);
                    // The same events: only the move now carried is played, the others went as they went.
                    node = Evaluate(node.Plan, node.Events, required, 1, node);
                    // A move that fails only with the solution's own ending is fixed by no edit: its failure is taken as
                    // the place to edit before.
                    if (node.Worst.Cleared) node = node with { Worst = Failed(node.Worst, check.MarginFailFrame) };
                }
                else node = node with { Worst = Failed(node.Worst, node.Worst.ClearFrame) }; // cleared by the search's rule, not by the game
            }
            int failFrame = FailFrame(node.Worst);
            _log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  at frame {failFrame,5}: {node.Worst.Failure ?? "not cleared"}, furthest x {node.Worst.BestX:0.0} [{node.Plan.Describe()}]"));
            var candidates = Candidates(node.Plan, failFrame, window, path).Where(c => tried.Add(c.Describe())).ToList();
            var best = Search(node, candidates, failFrame, required, seen);
            if (best == null && window >= 180) best = LookAhead(node, seen, required, tried);
            if (best != null)
            {
                trail.Push((node, window));
                // The candidate was played only a little past the trouble: all its plays run on to where they fail.
                node = Evaluate(best.Plan, best.Events, required, PlanMoves.FirstDifference(node.Events, best.Events), best);
                path = PathOf(node);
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
            (node, window) = trail.Pop();
            path = PathOf(node);
            window = Math.Min(window + 60, 240);
        }
        outcome.Plays = _plays;
        outcome.FramesSimulated = _frames;
        outcome.Elapsed = clock.Elapsed;
        outcome.Furthest = _furthest;
        if (_deaths.Count > 0)
        {
            var most = _deaths.MaxBy(d => d.Value);
            outcome.MostDeaths = (most.Key.Item1, most.Key.Item2, most.Value);
        }
        if (!outcome.Solved) outcome.Failure = clock.Elapsed >= budget ? $"no solution within {budget.TotalSeconds:0} s" : "every edit was tried";
        return outcome;
    }

    /// <summary>A candidate under test: its plays still to run, in order, and the worst so far.</summary>
    private sealed class Trial
    {
        public InputPlan Plan;
        public List<ReplayEvent> Events;
        public Queue<(PlayRequest Request, Move? Move)> Pending;
        public PlayResult Nominal, Worst;
        public Move? Failing;
        public bool Out;
        public readonly Dictionary<Move, PlayResult> Results = new();
        public int Cap;
    }

    // Candidates are tried in batches, nearest edits first, each by its plays in order: first the play that failed
    // the current plan (the move that failed, else its own play), then its own play, then its own events moved the
    // floor's frames, then every other move. A candidate is dropped at the first play that does not get further
    // than the current plan. The first plays of a whole batch run together; the candidates left are then played
    // out one by one, best first, and the search stops at one that plainly gets past the trouble (clears, or gains
    // a tile and outlives the failure by half a second); otherwise the best whose plays all get further is taken.
    private Node Search(Node current, List<InputPlan> candidates, int failFrame, List<Move> required, List<Node> seen = null)
    {
        int batch = Math.Max(8, 2 * _player.Parallelism);
        Node best = null;
        for (int start = 0; start < candidates.Count && !OutOfTime; start += batch)
        {
            var trials = candidates.Skip(start).Take(batch).Select(p => NewTrial(current, p, failFrame, required)).ToList();
            // The first three plays of each (the failing one, its own, its own moved furthest) for the whole batch.
            for (int round = 0; round < 3; round++) RunRound(trials, current, 1);
            foreach (var t in trials.Where(t => t.Out && t.Nominal != null)) seen?.Add(new Node(t.Plan, t.Events, t.Worst, t.Nominal, t.Failing, null, t.Results, t.Cap));
            var left = trials.Where(t => !t.Out).ToList();
            left.Sort((a, b) => Better(a.Nominal, b.Nominal) ? -1 : Better(b.Nominal, a.Nominal) ? 1 : 0);
            foreach (var t in left)
            {
                // A candidate counts by its worst play, never better than its own: one whose own play is no better
                // than the best found so far cannot win.
                if (best != null && !Better(t.Nominal, best.Worst)) break;
                int chunk = Math.Max(4, 2 * _player.Parallelism);
                while (!t.Out && t.Pending.Count > 0 && !OutOfTime) RunRound(new List<Trial> { t }, current, chunk);
                if (t.Pending.Count > 0) t.Out = true;
                var node = new Node(t.Plan, t.Events, t.Worst, t.Nominal ?? t.Worst, t.Failing, null, t.Results, t.Cap);
                seen?.Add(node);
                if (t.Out) continue;
                if (best == null || Better(node.Worst, best.Worst)) best = node;
                if (Plain(best, current, failFrame)) return best;
            }
        }
        return best;
    }

    /// <summary>Frames past the trouble a candidate's plays run: far enough to show they get past it.</summary>
    private const int TrialAhead = 120;

    private Trial NewTrial(Node current, InputPlan plan, int failFrame, List<Move> required)
    {
        var events = plan.Events(_horizon);
        int diverge = Math.Max(1, PlanMoves.FirstDifference(current.Events, events));
        var added = new HashSet<ReplayEvent>(PlanMoves.Added(current.Events, events));
        int cap = Math.Min(_horizon + Floor, failFrame + TrialAhead);
        var pending = new List<(PlayRequest, Move?)> { (Request(events, diverge, maxFrames: cap), null) };
        // The candidate's own events moved furthest come first, then the moves that put other candidates out (most
        // often first), then its own moved less, then the nearest events'.
        int Rank(Move m) => added.Contains(m.Event) && Math.Abs(m.Shift) == Floor ? 0 : _kills.ContainsKey(m) ? 1 : added.Contains(m.Event) ? 2 : 3;
        // The move that failed the current plan and every other whose play did no better are always among them (the
        // window of moved jumps follows the failure), so that an edit cannot look better by leaving out a move that
        // fails as the worst does.
        var failing = current.Known == null ? new List<Move>() : current.Known.Where(k => !Improves(k.Value, current.Worst)).Select(k => k.Key).ToList();
        if (current.Failing is Move f && !failing.Contains(f)) failing.Add(f);
        var moves = MovesOf(events, failFrame, required, added).Union(failing)
            .OrderBy(Rank).ThenByDescending(m => _kills.GetValueOrDefault(m)).ThenByDescending(m => m.Event.Frame);
        var trial = new Trial { Plan = plan, Events = events, Cap = cap };
        var known = new List<(Move, PlayResult)>();
        foreach (var m in moves)
        {
            var moved = PlanMoves.Apply(events, m, out int from);
            if (moved == null) continue;
            // The same move of the plan the candidate was made from ran the very same events until it ended: it
            // ends the same way.
            if (current.Known != null && current.Known.TryGetValue(m, out var before)
                && PlanMoves.Apply(current.Events, m, out _) is { } movedBefore
                && PlanMoves.FirstDifference(movedBefore, moved) > before.Frames && before.Frames < Math.Min(cap, current.KnownBefore))
            {
                known.Add((m, before));
                continue;
            }
            // A move of an earlier event was played the same way up to the candidate's edit before: it resumes there
            // (the player checks that a moment's events so far are the play's own).
            var request = Request(moved, Math.Max(from, diverge), maxFrames: cap, affinity: m.GetHashCode() & 0x7fffffff);
            if (m == current.Failing) pending.Insert(0, (request, m));
            else pending.Add((request, m));
        }
        trial.Pending = new Queue<(PlayRequest, Move?)>(pending);
        foreach (var (m, r) in known) Judge(trial, current, m, r);
        return trial;
    }

    // Plays the next few plays of every trial still in; a trial whose worst no longer gets further is out.
    private void RunRound(List<Trial> trials, Node current, int perTrial)
    {
        var requests = new List<PlayRequest>();
        var owners = new List<(Trial, Move?)>();
        foreach (var t in trials.Where(t => !t.Out))
            for (int k = 0; k < perTrial && t.Pending.Count > 0; k++)
            {
                var (request, move) = t.Pending.Dequeue();
                requests.Add(request);
                owners.Add((t, move));
            }
        var results = PlayAll(requests, "trial");
        for (int i = 0; i < results.Length; i++)
        {
            var (t, move) = owners[i];
            Judge(t, current, move, results[i]);
        }
    }

    // Takes one play of a trial into its worst; a trial whose worst no longer gets further is out.
    private void Judge(Trial t, Node current, Move? move, PlayResult result)
    {
        if (move == null) t.Nominal = result;
        else t.Results[move.Value] = result;
        if (t.Worst == null || Better(t.Worst, result)) (t.Worst, t.Failing) = (result, move);
        if (!t.Out && !Improves(t.Worst, current.Worst))
        {
            t.Out = true;
            if (move is Move m) _kills[m] = _kills.GetValueOrDefault(m) + 1;
        }
    }

    private static bool Plain(Node best, Node current, int failFrame)
        => best.Worst.Cleared || (best.Worst.BestGroundX > current.Worst.BestGroundX + 1f && FailFrame(best.Worst) > failFrame + 30);

    // No single edit helps: some troubles need two (a jump, then a pause on what it lands on). The few best
    // single edits (by their own play) are each given a second edit at their own failure; one whose plays all beat
    // the current plan is taken.
    private Node LookAhead(Node current, List<Node> seen, List<Move> required, HashSet<string> tried)
    {
        var top = seen.Where(s => !s.Nominal.Cleared).ToList();
        top.Sort((a, b) => Better(a.Nominal, b.Nominal) ? -1 : Better(b.Nominal, a.Nominal) ? 1 : 0);
        foreach (var first in top.Take(LookAheadWidth))
        {
            if (OutOfTime) break;
            int failFrame = FailFrame(first.Nominal);
            var second = Candidates(first.Plan, failFrame, 60, null).Where(c => tried.Add(c.Describe())).ToList();
            // Judged against the current plan's worst, with what the first edit's plays showed: the move that put it
            // out is played first, and plays that ended before the second edit are not run again.
            var found = Search(current with
            {
                Plan = first.Plan,
                Events = first.Events,
                Nominal = first.Nominal,
                Failing = first.Failing ?? current.Failing,
                Known = first.Known,
                KnownBefore = first.KnownBefore,
            },
                second, failFrame, required);
            if (found != null) return found;
        }
        return null;
    }

    // The moves a plan's plays must carry near a failure: every event moved 1 to the floor's frames either way, and
    // the moves a measured margin found failing. A move of the run (a pause, a step back) puts the player out of
    // step with the enemies and lifts for the rest of the level: those are carried all the way; a jump's move
    // changes little once the player has landed, so only the jumps within the move window before the failure are.
    private List<Move> MovesOf(List<ReplayEvent> events, int failFrame, List<Move> required, HashSet<ReplayEvent> own = null)
    {
        var moves = new List<Move>();
        foreach (var e in events)
        {
            bool run = e.Button is "right" or "left";
            if (e.Frame >= _horizon || (!run && e.Frame < failFrame - MoveWindow)) continue;
            // The events an edit adds are moved by every amount; the others, which carried on with every amount
            // before, by the floor's (the measured margin checks every amount at the end).
            for (int k = Floor; k >= 1; k--)
            {
                if (k < Floor && own != null && !own.Contains(e)) break;
                moves.Add(new Move(e, -k));
                moves.Add(new Move(e, k));
            }
        }
        foreach (var m in required)
            if (!moves.Contains(m)) moves.Add(m);
        return moves;
    }

    // The moves carried after a clear's margin found `failed` failing at `failFrame`. An event whose move fails far past
    // it (beyond the move window) puts the rest of the level out of step: its move the other way may well fail late
    // too, and the window never plays it, so the event moved the floor's frames either way is carried with it instead
    // of found one clear at a time (level 5: 117,600 plays instead of 129,100; every move up to the floor cost more
    // per edit and saved nothing).
    private IEnumerable<Move> Carried(Move failed, int failFrame)
    {
        yield return failed;
        if (failFrame - failed.Event.Frame <= MoveWindow) yield break;
        yield return new Move(failed.Event, -Floor);
        yield return new Move(failed.Event, Floor);
    }

    private static PlayResult Failed(PlayResult cleared, int frame)
    {
        var r = cleared.Copy();
        r.Cleared = false;
        r.BestXFrame = frame;
        r.Failure = $"a moved event fails at frame {frame}";
        return r;
    }

    // Where the plan needs an edit: the death, or the moment the player stopped gaining ground.
    private static int FailFrame(PlayResult r) => r.Deaths.Count > 0 ? r.Deaths[0].Frame : Math.Max(1, r.BestXFrame);

    private IEnumerable<InputPlan> Candidates(InputPlan plan, int failFrame, int window, List<bool> grounded)
        => SolverEdits.Near(plan, failFrame, window, grounded, Floor, Seed);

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

    private PlayRequest Request(List<ReplayEvent> events, int diverge, bool path = false, int? maxFrames = null, int affinity = -1) => new()
    {
        AssetsDir = _assets,
        Level = _level,
        Events = events,
        MaxFrames = maxFrames ?? _horizon + Floor,
        StopAtDeath = true,
        StopWhenStuckFrames = StuckFrames,
        WaitForResult = false,
        Diverge = Math.Max(1, diverge),
        RecordPath = path,
        Affinity = affinity,
    };

    // A plan played on its own and with all its moves, each to where it fails, resumed at `diverge` where they can.
    // The plays of `trial` (a node of these very events whose plays stopped at its KnownBefore frame, or were played
    // out) that ended before it ended as they would have gone on: they are taken as they are.
    private Node Evaluate(InputPlan plan, List<ReplayEvent> events, List<Move> required, int diverge = 1, Node trial = null)
    {
        diverge = Math.Max(1, Math.Min(diverge, _horizon));
        bool Ended(PlayResult r) => r != null && trial != null && r.Frames < trial.KnownBefore;
        var nominal = Ended(trial?.Nominal) ? trial.Nominal : PlayAll(new List<PlayRequest> { Request(events, diverge) })[0];
        var moves = MovesOf(events, FailFrame(nominal), required);
        var requests = new List<PlayRequest>();
        var played = new List<Move>();
        var reused = new List<(Move, PlayResult)>();
        foreach (var m in moves)
        {
            if (trial?.Known != null && trial.Known.TryGetValue(m, out var before) && Ended(before))
            {
                reused.Add((m, before));
                continue;
            }
            var moved = PlanMoves.Apply(events, m, out int from);
            if (moved == null) continue;
            requests.Add(Request(moved, Math.Max(from, diverge), affinity: m.GetHashCode() & 0x7fffffff));
            played.Add(m);
        }
        var worst = nominal;
        Move? failing = null;
        var results = PlayAll(requests, "moved").Concat(reused.Select(r => r.Item2)).ToArray();
        played.AddRange(reused.Select(r => r.Item1));
        for (int k = 0; k < results.Length; k++)
            if (Better(worst, results[k])) (worst, failing) = (results[k], played[k]);
        var known = new Dictionary<Move, PlayResult>();
        for (int k = 0; k < results.Length; k++) known[played[k]] = results[k];
        return new Node(plan, events, worst, nominal, failing, played, known);
    }

    private readonly Dictionary<string, (int Plays, long Frames, double Seconds, long Stepped, int Saves, double Snapshots)> _cost = new();

    /// <summary>Plays, frames and seconds by kind of play (own, moved, path, trial, check), for the log: frames from
    /// where each play differs, frames the workers stepped (from the moment each resumed at), moments saved, and
    /// seconds of saves and restores.</summary>
    public string CostByKind => string.Join(", ", _cost.Select(c => string.Create(CultureInfo.InvariantCulture,
        $"{c.Key} {c.Value.Plays} plays {c.Value.Frames} frames ({c.Value.Stepped} stepped, {c.Value.Saves} saves, {c.Value.Snapshots:0.0} s saving and restoring) {c.Value.Seconds:0.0} s")));

    private PlayResult[] PlayAll(List<PlayRequest> requests, string kind = "own")
    {
        if (requests.Count == 0) return Array.Empty<PlayResult>();
        var results = _player.PlayAll(requests);
        var c = _cost.GetValueOrDefault(kind);
        _cost[kind] = (c.Plays + results.Length, c.Frames + results.Select((r, i) => (long)Math.Max(0, r.Frames - (requests[i].Diverge - 1))).Sum(),
            c.Seconds + results.Sum(r => r.Seconds), c.Stepped + results.Sum(r => (long)r.Stepped), c.Saves + results.Sum(r => r.Saves),
            c.Snapshots + results.Sum(r => r.SnapshotSeconds));
        for (int i = 0; i < results.Length; i++)
        {
            var r = results[i];
            _plays++;
            _frames += Math.Max(0, r.Frames - (requests[i].Diverge - 1));
            if (r.BestX > _furthest.X) _furthest = new PathPoint(r.BestXFrame, r.BestX, r.BestY);
            foreach (var d in r.Deaths.Take(1))
            {
                var at = ((int)MathF.Round(d.X), (int)MathF.Round(d.Y));
                _deaths[at] = _deaths.GetValueOrDefault(at) + 1;
            }
        }
        return results;
    }

    // The grounded frames of a plan's own play (for take-offs with the feet on the ground).
    private List<bool> PathOf(Node node)
    {
        var r = PlayAll(new List<PlayRequest> { Request(node.Events, 1, path: true) }, "path")[0];
        return r.Grounded;
    }

    // The plan trimmed a little after its latest clear (every button released then), played straight as the game
    // plays it, waiting for the level's own result, and its margin measured.
    private (Solution, PlayResult) Finish(Node node)
    {
        int end = Math.Min(_horizon, node.Worst.ClearFrame + Floor + 1);
        var events = node.Plan.Events(end);
        var check = PlayAll(new List<PlayRequest>
        {
            new() { AssetsDir = _assets, Level = _level, Events = events, MaxFrames = end + 600, MeasureMargin = true },
        }, "check")[0];
        _plays += check.MarginPlays;
        if (!check.Cleared || check.Stars < 3) return (null, check);
        var map = ShippedLevels.Get(_assets, _level);
        var hash = BundleEntry.Of(_assets, map).Hash ?? LevelMap.HashOf(map.MapPath);
        var solution = new Solution(_level, events, hash, new[]
        {
            string.Create(CultureInfo.InvariantCulture, $"found by solve-level: cleared at frame {check.ClearFrame} with {check.Stars} stars"),
        });
        return (solution, check);
    }
}
