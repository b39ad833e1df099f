/*
 * Runs each level command as a static method that takes its parsed arguments, writes a report to
 * the given writer and returns a process exit code. Levels are found through ShippedLevels, while
 * linting, playing, searching and drawing are left to the classes of the tool's other namespaces.
 * The methods share no state in memory; they meet in the solution file beside each map, which
 * Solve writes by default, Verify can re-anchor and PlayOne replays. A level without a map ends
 * Verify, PlayOne and Solve with an ArgumentException before anything is played.
 */
using System.Diagnostics;
using System.Globalization;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Lint;
using Vinedash.Tools.Play;
using Vinedash.Tools.Verify;

namespace Vinedash.Tools;

/// <summary>The level commands of the content tool: lint, verify, play, solve and preview.</summary>
public static class LevelCommands
{
    public static int Lint(string assetsDir, TextWriter stdout)
    {
        var all = MapLinter.LintAll(assetsDir);
        foreach (var f in all) stdout.WriteLine(f);
        // Notes count among the findings but not as faults: five findings of which two are notes
        // print as "3 faults, 2 notes" and return 1, while two notes alone return 0.
        int levels = ShippedLevels.Find(assetsDir).Count, faults = all.Count(f => !f.IsNote), notes = all.Count - faults;
        stdout.WriteLine($"{levels} levels, {(faults == 0 ? "no" : faults.ToString())} fault{(faults == 1 ? "" : "s")}" +
                         (notes == 0 ? "" : $", {notes} note{(notes == 1 ? "" : "s")}"));
        return faults == 0 ? 0 : 1;
    }

    public static int Verify(string assetsDir, IReadOnlyCollection<int> only, int jobs, bool updateHashes, TextWriter stdout)
    {
        var missing = only.Where(n => ShippedLevels.Find(assetsDir).All(l => l.Number != n)).ToList();
        if (missing.Count > 0) throw new ArgumentException($"no map for level {string.Join(", ", missing)}");
        var clock = Stopwatch.StartNew();
        // The list is needed because the update below replaces entries by index.
        var verdicts = LevelVerifier.Verify(assetsDir, jobs, only).ToList();
        clock.Stop();
        if (updateHashes)
        {
            // A solution that still clears with 3 stars on the changed map is kept: it now names the current map.
            for (int i = 0; i < verdicts.Count; i++)
            {
                var v = verdicts[i];
                // The pattern also rejects a null Result, so a level that was not played keeps its
                // solution file untouched.
                if (!v.MapChanged || v.Result is not { Cleared: true, Stars: 3 }) continue;
                var s = Solution.Load(v.Level.SolutionPath);
                // Only the map hash is new; level, events and notes are carried over from the
                // loaded file.
                new Solution(s.Level, s.Events, LevelMap.HashOf(v.Level.MapPath), s.Notes).Save(v.Level.SolutionPath);
                stdout.WriteLine($"level {v.Level.Number,2}  still clears with 3 stars on the changed map: {v.Level.SolutionPath} now names it");
                // Judging the same result again, without another play, makes the printed line and
                // the failure count below reflect the rewritten solution.
                verdicts[i] = LevelVerifier.Judge(v.Level, v.Result, false, false, v.Elapsed);
            }
        }
        foreach (var v in verdicts) stdout.WriteLine(v.Line());
        int failed = verdicts.Count(v => !v.Passed);
        var played = verdicts.Where(v => v.Result != null).ToList();
        // Averages over played levels only, and gives 0 when none was played instead of dividing
        // by zero.
        double perLevel = played.Count == 0 ? 0 : played.Sum(v => v.Elapsed.TotalSeconds) / played.Count;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{verdicts.Count} levels: {verdicts.Count - failed} cleared with 3 stars, {failed} failed; {clock.Elapsed.TotalSeconds:0.0} s in all, {perLevel:0.00} s per level played, {LevelVerifier.Workers(played.Count, jobs)} at once"));
        // An empty selection counts as failure, so an assets folder without levels cannot pass.
        return failed == 0 && verdicts.Count > 0 ? 0 : 1;
    }

    public static int PlayOne(string assetsDir, int level, string replay, int frames, bool json, TextWriter stdout)
    {
        var shipped = ShippedLevels.Get(assetsDir, level);
        var solution = Solution.Load(replay ?? shipped.SolutionPath);
        if (solution.Level != level) throw new ArgumentException($"the replay is anchored to level {solution.Level}, not {level}");
        var clock = Stopwatch.StartNew();
        // A frame limit of zero or less means 600 frames beyond the solution's last one: a last
        // frame of 1400 gives 2000.
        var result = LevelPlay.Play(new PlayRequest
        {
            AssetsDir = assetsDir,
            Level = level,
            Events = solution.Events,
            MaxFrames = frames > 0 ? frames : solution.LastFrame + 600,
            RecordPath = json,
        });
        clock.Stop();
        if (json) stdout.WriteLine(PlayJson.ToJson(result));
        else stdout.WriteLine(LevelVerifier.Judge(shipped, result, false, false, clock.Elapsed).Line());
        return result.Cleared && result.Stars == 3 ? 0 : 1;
    }

    public static int Solve(string assetsDir, int level, string outPath, int jobs, int seconds, TextWriter stdout, TextWriter stderr)
    {
        var shipped = ShippedLevels.Get(assetsDir, level);
        outPath ??= shipped.SolutionPath;
        using IPlayer player = jobs > 1 ? new WorkerPoolPlayer(jobs) : new InProcessPlayer();
        // First a search whose plans must also clear with every input one frame late; failing that, any clear.
        var robust = new Solve.LevelSolver(assetsDir, level, player, stderr) { Robust = true };
        stdout.WriteLine($"solving level {level}: {robust.Horizon} frames for three stars, {player.Parallelism} play{(player.Parallelism == 1 ? "" : "s")} at once");
        // Each search gets half the time: with 120 seconds, 60 go here and 60 to the fallback,
        // whatever this one leaves over.
        var found = robust.Solve(TimeSpan.FromSeconds(seconds / 2.0));
        if (!found.Solved)
        {
            stdout.WriteLine($"level {level}: no solution that also clears one frame late ({found.Failure}, {found.Plays} plays); searching for any");
            var plain = new Solve.LevelSolver(assetsDir, level, player, stderr).Solve(TimeSpan.FromSeconds(seconds / 2.0));
            // The first search's cost is added before its result is replaced, so the report covers
            // both.
            plain.Elapsed += found.Elapsed;
            plain.Plays += found.Plays;
            plain.FramesSimulated += found.FramesSimulated;
            found = plain;
        }
        string cost = string.Create(CultureInfo.InvariantCulture,
            $"{found.Elapsed.TotalSeconds:0.0} s, {found.Plays} plays, {found.FramesSimulated} frames simulated");
        // Returning here leaves an existing solution file as it was.
        if (!found.Solved)
        {
            stdout.WriteLine($"level {level}: not solved ({found.Failure}); {cost}");
            return 1;
        }
        found.Solution.Save(outPath);
        stdout.WriteLine($"level {level}: cleared at frame {found.Play.ClearFrame} with {found.Play.Stars} stars, {found.Play.Coins} coins; wrote {outPath}; {cost}");
        // Frame-exact timing only earns a warning; the solution is already saved and the command
        // still succeeds.
        stdout.WriteLine(found.ClearsOneFrameLate
            ? $"level {level}: the solution also clears with every input one frame late"
            : $"level {level}: warning: with every input one frame late the solution fails: it leans on frame-exact timing somewhere");
        return 0;
    }

    public static int Preview(string assetsDir, IReadOnlyCollection<int> only, string outDir, TextWriter stdout)
    {
        // The default folder lies beside the assets: /repo/assets gives /repo/out/previews.
        outDir ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assetsDir))!, "out", "previews");
        foreach (var w in Tools.Preview.PreviewWriter.WriteAll(assetsDir, outDir, only))
        {
            string play = w.Play == null ? "no solution to draw"
                : w.Play.Cleared ? $"solution cleared at frame {w.Play.ClearFrame}"
                : $"solution failed ({w.Play.Failure}), {w.Play.Deaths.Count} death{(w.Play.Deaths.Count == 1 ? "" : "s")} marked";
            stdout.WriteLine($"wrote {w.PngPath}: {play}");
        }
        // A missing or failing solution shows in the printed line only, not in the exit code.
        return 0;
    }
}
