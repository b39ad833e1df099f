using System.Diagnostics;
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
/// Plays every level's solution headless, each in its own child process of this tool, several at once, and judges
/// it: the level must be cleared with 3 stars, and the map must be the one the solution was made for.
/// </summary>
public static class LevelVerifier
{
    public static async Task<IReadOnlyList<LevelVerdict>> VerifyAsync(string assetsDir, int jobs, IReadOnlyCollection<int> only = null,
        Action<LevelVerdict> done = null, CancellationToken cancel = default)
    {
        var levels = ShippedLevels.Find(assetsDir).Where(l => only == null || only.Count == 0 || only.Contains(l.Number)).ToList();
        using var slots = new SemaphoreSlim(Math.Max(1, jobs));
        var tasks = levels.Select(async level =>
        {
            await slots.WaitAsync(cancel);
            try
            {
                var verdict = await VerifyOneAsync(assetsDir, level, cancel);
                lock (slots) done?.Invoke(verdict);
                return verdict;
            }
            finally
            {
                slots.Release();
            }
        }).ToList();
        return await Task.WhenAll(tasks);
    }

    public static async Task<LevelVerdict> VerifyOneAsync(string assetsDir, ShippedLevel level, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        if (!File.Exists(level.SolutionPath))
            return new LevelVerdict(level, false, null, $"no solution: {level.SolutionPath} is missing (make one with solve-level {level.Number})", false, clock.Elapsed);
        Solution solution;
        try
        {
            solution = Solution.Load(level.SolutionPath);
        }
        catch (FormatException e)
        {
            return new LevelVerdict(level, false, null, "bad solution file: " + e.Message, false, clock.Elapsed);
        }
        if (solution.Level != level.Number)
            return new LevelVerdict(level, false, null, $"the solution is anchored to level {solution.Level}, not {level.Number}", false, clock.Elapsed);
        string hash = LevelMap.HashOf(level.MapPath);
        bool changed = solution.MapHash != hash;

        var (exit, stdout, stderr) = await ToolProcess.RunAsync(new[]
        {
            "play-level", "--assets", Path.GetFullPath(assetsDir), "--level", level.Number.ToString(CultureInfo.InvariantCulture),
            "--replay", Path.GetFullPath(level.SolutionPath), "--json", "true",
        }, cancel);
        string last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (exit is not (0 or 1) || last == null || !last.StartsWith('{'))
            return new LevelVerdict(level, false, null, $"the play did not run (exit code {exit}): {FirstLine(stderr)}", changed, clock.Elapsed);
        var result = PlayJson.FromJson(last);
        return Judge(level, result, changed, solution.MapHash == null, clock.Elapsed);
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

    private static string FirstLine(string text)
        => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "no message";
}
