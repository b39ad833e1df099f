using System.Globalization;
using System.Text.Json;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Play;

namespace Vinedash.Tools.Verify;

/// <summary>The verdict on one level's solution.</summary>
public sealed record LevelVerdict(ShippedLevel Level, bool Passed, PlayResult Result, string Problem, bool MapChanged, TimeSpan Elapsed)
{
    /// <summary>True when the bundle holds the level's map as its source is now.</summary>
    public bool BundleUpToDate { get; init; } = true;
    /// <summary>The hash of the map played (the bundle's entry), or null when it could not be read.</summary>
    public string PlayedMapHash { get; init; }

    /// <summary>The solution's human margin, or -1 when not measured.</summary>
    public int Margin => Result?.Margin ?? -1;

    /// <summary>One report line: cleared or not, stars, frames, coins taken, deaths, margin, and what went wrong.</summary>
    public string Line()
    {
        var r = Result;
        string head = string.Create(CultureInfo.InvariantCulture, $"level {Level.Number,2}  {(Passed ? "ok    " : "FAILED")}");
        if (r == null) return $"{head}  {Problem}";
        string deaths = r.Deaths.Count == 0 ? "0 deaths"
            : $"{r.Deaths.Count} death{(r.Deaths.Count == 1 ? "" : "s")} (" + string.Join("; ", r.Deaths.Select(Place)) + ")";
        string margin = r.Margin >= 0 ? $"  margin {r.Margin}" : "";
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{head}  {(r.Cleared ? "cleared" : "not cleared")}  {r.Stars} star{(r.Stars == 1 ? "" : "s")}  {(r.Cleared ? r.ClearFrame : r.Frames)} frames  {r.Coins} coins  {deaths}{margin}  {Elapsed.TotalSeconds:0.0} s");
        return Problem == null ? line : $"{line}  -- {Problem}";
    }

    /// <summary>The JSON line of <c>verify-levels --json</c>.</summary>
    public string Json()
    {
        var r = Result;
        var o = new Dictionary<string, object>
        {
            ["level"] = Level.Number,
            ["ok"] = Passed,
            ["stars"] = r?.Stars ?? 0,
            ["frames"] = r == null ? 0 : r.Cleared ? r.ClearFrame : r.Frames,
            ["coins"] = r?.Coins ?? 0,
            ["deaths"] = r?.Deaths.Count ?? 0,
            ["margin"] = Margin,
            ["seconds"] = Math.Round(Elapsed.TotalSeconds, 2),
        };
        if (Problem != null) o["problem"] = Problem;
        return JsonSerializer.Serialize(o, JsonLine);
    }

    private static readonly JsonSerializerOptions JsonLine = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Place(PathPoint p) => string.Create(CultureInfo.InvariantCulture, $"x {p.X:0.0}, y {p.Y:0.0} at frame {p.Frame}");
}

/// <summary>
/// Plays every level's solution headless in child processes of this tool ("play-worker", each playing one level at
/// a time in a fresh game), several at once, and judges it: the level must be cleared with 3 stars, the solution's
/// human margin must reach its floor (<see cref="MarginFloor"/>), the bundle must hold the map as its source is
/// now, and the map played must be the one the solution was made for.
/// </summary>
public static class LevelVerifier
{
    /// <summary>The least margin a level's solution must have: 3 for the first 20 levels, 2 beyond.</summary>
    public static int MarginFloor(int level) => level <= 20 ? 3 : 2;

    public static Task<IReadOnlyList<LevelVerdict>> VerifyAsync(string assetsDir, int jobs, IReadOnlyCollection<int> only = null)
        => Task.Run(() => Verify(assetsDir, jobs, only));

    public static IReadOnlyList<LevelVerdict> Verify(string assetsDir, int jobs, IReadOnlyCollection<int> only = null, bool margins = true)
    {
        var levels = ShippedLevels.Find(assetsDir).Where(l => only == null || only.Count == 0 || only.Contains(l.Number)).ToList();
        var verdicts = new LevelVerdict[levels.Count];
        var toPlay = new List<(int Index, PlayRequest Request, Solution Solution, BundleEntry Bundle)>();
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (Precheck(level, out var solution) is string problem)
            {
                verdicts[i] = new LevelVerdict(level, false, null, problem, false, TimeSpan.Zero);
                continue;
            }
            toPlay.Add((i, new PlayRequest
            {
                AssetsDir = Path.GetFullPath(assetsDir),
                Level = level.Number,
                Events = solution.Events,
                MaxFrames = solution.LastFrame + PlayMargin,
                MeasureMargin = margins,
            }, solution, BundleEntry.Of(assetsDir, level)));
        }
        if (toPlay.Count > 0)
        {
            // Levels with more events take longer (their margin plays): they go first, so no worker is left with a
            // long one at the end.
            var order = Enumerable.Range(0, toPlay.Count).OrderByDescending(k => toPlay[k].Solution.Events.Count).ToList();
            using var player = new WorkerPoolPlayer(Workers(toPlay.Count, jobs));
            var results = player.PlayAll(order.Select(k => toPlay[k].Request).ToList());
            for (int n = 0; n < order.Count; n++)
            {
                var (i, _, solution, bundle) = toPlay[order[n]];
                verdicts[i] = Judge(levels[i], results[n], solution, bundle, TimeSpan.FromSeconds(results[n].Seconds));
            }
        }
        return verdicts;
    }

    /// <summary>Workers <see cref="Verify"/> starts for <paramref name="levels"/> levels with <paramref name="jobs"/> allowed.</summary>
    public static int Workers(int levels, int jobs) => Math.Clamp(levels, 1, Math.Max(1, jobs));

    public static Task<LevelVerdict> VerifyOneAsync(string assetsDir, ShippedLevel level, bool margins = true)
        => Task.Run(() => Verify(assetsDir, 1, new[] { level.Number }, margins)[0]);

    /// <summary>Solution frames a play may run past the solution's last event before it counts as not cleared.</summary>
    public const int PlayMargin = 600;

    // The checks that need no play: the file is there, reads, and is anchored to its own level.
    private static string Precheck(ShippedLevel level, out Solution solution)
    {
        solution = null;
        if (!File.Exists(level.SolutionPath))
            return $"no solution: {level.SolutionPath} is missing (make one with solve-level {level.Number})";
        try
        {
            solution = Solution.Load(level.SolutionPath);
        }
        catch (FormatException e)
        {
            return "bad solution file: " + e.Message;
        }
        return solution.Level != level.Number ? $"the solution is anchored to level {solution.Level}, not {level.Number}" : null;
    }

    public static LevelVerdict Judge(ShippedLevel level, PlayResult result, Solution solution, BundleEntry bundle, TimeSpan elapsed)
    {
        var problems = new List<string>();
        if (!bundle.UpToDate) problems.Add(bundle.Problem);
        if (!result.Cleared)
        {
            string where = result.Deaths.Count > 0 ? "died at " + LevelVerdict.Place(result.Deaths[^1])
                : $"stopped at {LevelVerdict.Place(result.Last)}";
            problems.Add($"{result.Failure ?? "not cleared"}; {where}; got furthest to x {result.BestX:0.0}");
        }
        else if (result.Stars < 3) problems.Add($"cleared with {result.Stars} stars, 3 are needed ({result.TimeLeft:0} of {result.TimeMax:0} s left)");
        else if (result.Margin >= 0 && result.Margin < MarginFloor(level.Number))
            problems.Add($"margin {result.Margin} is below the floor of {MarginFloor(level.Number)}: {result.MarginFailure}");
        bool mapChanged = bundle.Hash != null && solution.MapHash != bundle.Hash;
        if (mapChanged)
            problems.Add(solution.MapHash == null
                ? "the solution names no map (no '# map sha256' line)"
                : $"the map changed since its solution was made: solve it again with solve-level {level.Number}" +
                  (result.Cleared && result.Stars == 3 && bundle.UpToDate ? $", or keep it with verify-levels --level {level.Number} --update-hashes" : ""));
        return new LevelVerdict(level, problems.Count == 0, result, problems.Count == 0 ? null : string.Join("; ", problems), mapChanged, elapsed)
        {
            BundleUpToDate = bundle.UpToDate,
            PlayedMapHash = bundle.Hash,
        };
    }
}
