using System.Globalization;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Play;

namespace Vinedash.Tools.Verify;

/// <summary>The verdict on one level's solution.</summary>
public sealed record LevelVerdict(ShippedLevel Level, bool Passed, PlayResult Result, string Problem, bool MapChanged, TimeSpan Elapsed)
{
    /// <summary>One report line: cleared or not, stars, frames, coins taken, deaths, and what went wrong.</summary>
    public string Line()
    {
        var r = Result;
        string head = string.Create(CultureInfo.InvariantCulture, $"level {Level.Number,2}  {(Passed ? "ok    " : "FAILED")}");
        if (r == null) return $"{head}  {Problem}";
        string deaths = r.Deaths.Count == 0 ? "0 deaths"
            : $"{r.Deaths.Count} death{(r.Deaths.Count == 1 ? "" : "s")} (" + string.Join("; ", r.Deaths.Select(Place)) + ")";
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{head}  {(r.Cleared ? "cleared" : "not cleared")}  {r.Stars} star{(r.Stars == 1 ? "" : "s")}  {(r.Cleared ? r.ClearFrame : r.Frames)} frames  {r.Coins} coins  {deaths}  {Elapsed.TotalSeconds:0.0} s");
        return Problem == null ? line : $"{line}  -- {Problem}";
    }

    public static string Place(PathPoint p) => string.Create(CultureInfo.InvariantCulture, $"x {p.X:0.0}, y {p.Y:0.0} at frame {p.Frame}");
}

/// <summary>
/// Plays every level's solution headless in child processes of this tool ("play-worker", each playing one level at
/// a time in a fresh game), several at once, and judges it: the level must be cleared with 3 stars, and the map
/// must be the one the solution was made for.
/// </summary>
public static class LevelVerifier
{
    public static Task<IReadOnlyList<LevelVerdict>> VerifyAsync(string assetsDir, int jobs, IReadOnlyCollection<int> only = null)
        => Task.Run(() => Verify(assetsDir, jobs, only));

    public static IReadOnlyList<LevelVerdict> Verify(string assetsDir, int jobs, IReadOnlyCollection<int> only = null)
    {
        var levels = ShippedLevels.Find(assetsDir).Where(l => only == null || only.Count == 0 || only.Contains(l.Number)).ToList();
        var verdicts = new LevelVerdict[levels.Count];
        var toPlay = new List<(int Index, PlayRequest Request, bool Changed, bool NoHash)>();
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (Precheck(level, out var solution) is string problem)
            {
                verdicts[i] = new LevelVerdict(level, false, null, problem, false, TimeSpan.Zero);
                continue;
            }
            bool changed = solution.MapHash != LevelMap.HashOf(level.MapPath);
            toPlay.Add((i, new PlayRequest
            {
                AssetsDir = Path.GetFullPath(assetsDir),
                Level = level.Number,
                Events = solution.Events,
                MaxFrames = solution.LastFrame + PlayMargin,
            }, changed, solution.MapHash == null));
        }
        if (toPlay.Count > 0)
        {
            // A worker's first play pays its process start and compilation (about a second); later ones take a fraction
            // of that, so each worker gets at least three levels.
            using var player = new WorkerPoolPlayer(Workers(toPlay.Count, jobs));
            var results = player.PlayAll(toPlay.Select(p => p.Request).ToList());
            for (int k = 0; k < toPlay.Count; k++)
            {
                var (i, _, changed, noHash) = toPlay[k];
                verdicts[i] = Judge(levels[i], results[k], changed, noHash, TimeSpan.FromSeconds(results[k].Seconds));
            }
        }
        return verdicts;
    }

    /// <summary>Workers <see cref="Verify"/> starts for <paramref name="levels"/> levels with <paramref name="jobs"/> allowed.</summary>
    public static int Workers(int levels, int jobs) => Math.Clamp((levels + 2) / 3, 1, Math.Max(1, jobs));

    public static Task<LevelVerdict> VerifyOneAsync(string assetsDir, ShippedLevel level)
        => Task.Run(() => Verify(assetsDir, 1, new[] { level.Number })[0]);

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

    public static LevelVerdict Judge(ShippedLevel level, PlayResult result, bool mapChanged, bool noHash, TimeSpan elapsed)
    {
        var problems = new List<string>();
        if (!result.Cleared)
        {
            string where = result.Deaths.Count > 0 ? "died at " + LevelVerdict.Place(result.Deaths[^1])
                : $"stopped at {LevelVerdict.Place(result.Last)}";
            problems.Add($"{result.Failure ?? "not cleared"}; {where}; got furthest to x {result.BestX:0.0}");
        }
        else if (result.Stars < 3) problems.Add($"cleared with {result.Stars} stars, 3 are needed ({result.TimeLeft:0} of {result.TimeMax:0} s left)");
        if (mapChanged)
            problems.Add(noHash
                ? "the solution names no map (no '# map sha256' line)"
                : $"the map changed since its solution was made: solve it again with solve-level {level.Number}" +
                  (result.Cleared && result.Stars == 3 ? $", or keep it with verify-levels --level {level.Number} --update-hashes true" : ""));
        return new LevelVerdict(level, problems.Count == 0, result, problems.Count == 0 ? null : string.Join("; ", problems), mapChanged, elapsed);
    }

}
