/*
 * Turns each tool command into calls on the linter, verifier, player, solver and preview writer,
 * prints what they report, and returns 0 or 1 as the outcome. The methods keep no state between
 * calls; what links them is the solution file beside each map. Solve writes that file by default,
 * PlayOne replays it, and Verify judges it and can rewrite its map hash and margin. A level number
 * with no map ends Verify, PlayOne and Solve with an ArgumentException before anything is played.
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
    /// <summary>
    /// Returns 1 only when there is a real fault; notes are printed and counted but leave the
    /// result at 0. Two faults and one note among 12 levels end in "12 levels, 2 faults, 1 note"
    /// and return 1.
    /// </summary>
    public static int Lint(string assetsDir, TextWriter stdout)
    {
        var all = MapLinter.LintAll(assetsDir);
        foreach (var f in all) stdout.WriteLine(f);
        // The level count comes from the folder scan, since levels without findings do not appear
        // in the lint list.
        int levels = ShippedLevels.Find(assetsDir).Count, faults = all.Count(f => !f.IsNote), notes = all.Count - faults;
        stdout.WriteLine($"{levels} levels, {(faults == 0 ? "no" : faults.ToString())} fault{(faults == 1 ? "" : "s")}" +
                         (notes == 0 ? "" : $", {notes} note{(notes == 1 ? "" : "s")}"));
        return faults == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays the chosen levels, optionally refreshes their solution files, then prints one verdict
    /// per level and a summary. The refresh comes before the printing so that the lines and the
    /// failed count describe the files as they now stand.
    /// </summary>
    public static int Verify(string assetsDir, IReadOnlyCollection<int> only, int jobs, bool updateHashes, TextWriter stdout, bool json = false, TextWriter stderr = null)
    {
        stderr ??= TextWriter.Null;
        // Unknown numbers are gathered first, so the exception names them all at once and no time
        // is spent playing.
        var missing = only.Where(n => ShippedLevels.Find(assetsDir).All(l => l.Number != n)).ToList();
        if (missing.Count > 0) throw new ArgumentException($"no map for level {string.Join(", ", missing)}");
        var clock = Stopwatch.StartNew();
        var verdicts = LevelVerifier.Verify(assetsDir, jobs, only).ToList();
        clock.Stop();
        // With --json the level lines are the only output on standard output; the rest goes to standard error.
        var notes = json ? stderr : stdout;
        if (updateHashes)
        {
            // A solution that still clears with 3 stars keeps its place: it now names the map played and its margin.
            for (int i = 0; i < verdicts.Count; i++)
            {
                var v = verdicts[i];
                // The pattern also skips a verdict whose Result is null, so a level that was not
                // played never has its solution rewritten.
                if (v.Result is not { Cleared: true, Stars: 3 }) continue;
                // The play ran on the packed map, so with an older bundle the new hash would name
                // something other than the current source. The file and the verdict are left alone
                // until the levels are packed again.
                if (!v.BundleUpToDate)
                {
                    notes.WriteLine($"level {v.Level.Number,2}  not updated: the bundle is older than {Path.GetFileName(v.Level.MapPath)}: run pack-levels");
                    continue;
                }
                var s = Solution.Load(v.Level.SolutionPath);
                var updated = s.WithMapHash(v.PlayedMapHash).WithNote(Solution.MarginNote, v.Margin.ToString(CultureInfo.InvariantCulture));
                // Comparing the texts leaves a solution untouched when its hash and margin are
                // already current, so a repeated run writes nothing.
                if (updated.ToText() == s.ToText()) continue;
                updated.Save(v.Level.SolutionPath);
                notes.WriteLine(v.MapChanged
                    ? $"level {v.Level.Number,2}  still clears with 3 stars on the changed map: {v.Level.SolutionPath} now names it (margin {v.Margin})"
                    : $"level {v.Level.Number,2}  margin {v.Margin} written to {v.Level.SolutionPath}");
                // Judges the same play again against the updated solution, without replaying it;
                // otherwise the printed verdict would still describe the old hash and margin.
                verdicts[i] = LevelVerifier.Judge(v.Level, v.Result, updated, BundleEntry.Of(assetsDir, v.Level), v.Elapsed);
            }
        }
        foreach (var v in verdicts) stdout.WriteLine(json ? v.Json() : v.Line());
        int failed = verdicts.Count(v => !v.Passed);
        var played = verdicts.Where(v => v.Result != null).ToList();
        // Averages each level's own elapsed time, not the wall clock: four levels of 2 s played
        // side by side still give 2.00 s per level. Levels without a result are left out, and zero
        // plays give 0.
        double perLevel = played.Count == 0 ? 0 : played.Sum(v => v.Elapsed.TotalSeconds) / played.Count;
        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{verdicts.Count} levels: {verdicts.Count - failed} passed (cleared with 3 stars, margin at its floor or above), {failed} failed; {clock.Elapsed.TotalSeconds:0.0} s in all, {perLevel:0.00} s per level played, {LevelVerifier.Workers(played.Count, jobs)} at once"));
        // An empty run counts as failure, so a check that found no levels cannot pass.
        return failed == 0 && verdicts.Count > 0 ? 0 : 1;
    }

    public static int PlayOne(string assetsDir, int level, string replay, int frames, bool json, TextWriter stdout)
    {
        var shipped = ShippedLevels.Get(assetsDir, level);
        var solution = Solution.Load(replay ?? shipped.SolutionPath);
        // Events only make sense on the map they were recorded for, so a replay of another level
        // is refused.
        if (solution.Level != level) throw new ArgumentException($"the replay is anchored to level {solution.Level}, not {level}");
        var clock = Stopwatch.StartNew();
        // A frame limit of zero or less means 600 frames past the solution's last one: a LastFrame
        // of 1500 allows 2100.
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
        else stdout.WriteLine(LevelVerifier.Judge(shipped, result, solution, BundleEntry.Of(assetsDir, shipped), clock.Elapsed).Line());
        // Depends on the play alone: a verdict line that reports a low margin or another map hash
        // does not change it.
        return result.Cleared && result.Stars == 3 ? 0 : 1;
    }

    /// <summary>
    /// Tries to improve an existing solution first and searches from scratch only if that falls
    /// short. Both stages share one player and one time budget, and the file at outPath is replaced
    /// only on success.
    /// </summary>
    public static int Solve(string assetsDir, int level, string outPath, int jobs, int seconds, TextWriter stdout, TextWriter stderr, int seed = 0)
    {
        var shipped = ShippedLevels.Get(assetsDir, level);
        outPath ??= shipped.SolutionPath;
        using var player = new GrowingPlayer(jobs);
        var clock = Stopwatch.StartNew();
        var solver = new Solve.LevelSolver(assetsDir, level, player, stderr) { Seed = seed };
        stdout.WriteLine($"solving level {level}: {solver.Horizon} frames for three stars, margin {solver.Floor} wanted, " +
                         $"up to {player.Parallelism} play{(player.Parallelism == 1 ? "" : "s")} at once, at most {seconds} s");
        // A solution the level already has is a good start: its failing events are shifted first.
        if (ExistingSolution(outPath, level) is { } existing)
        {
            var polish = new Solve.SolutionPolish(assetsDir, level, player, stderr);
            // Shifting gets at most a third of the budget; dividing by 3.0 keeps the fraction, so
            // 10 s gives 3.33 s and not 3.
            var (events, play) = polish.Polish(existing.Events, solver.Floor, TimeSpan.FromSeconds(seconds / 3.0));
            string polished = string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds:0.0} s, {polish.Plays} plays");
            // Clearing is not enough: the margin must reach the solver's floor too. The new
            // solution carries the bundle entry's hash, or the source map's hash when the entry
            // has none.
            if (events != null && play.Margin >= solver.Floor)
                return Write(new Solution(level, events, BundleEntry.Of(assetsDir, shipped).Hash ?? LevelMap.HashOf(shipped.MapPath),
                    new[] { string.Create(CultureInfo.InvariantCulture, $"found by solve-level: cleared at frame {play.ClearFrame} with {play.Stars} stars (the earlier solution, shifted)") }),
                    play, polish.Plays, polished);
            stdout.WriteLine(events == null
                ? $"level {level}: the solution in {outPath} does not clear with 3 stars; searching anew ({polished})"
                : $"level {level}: shifting the solution in {outPath} reached margin {play.Margin} only; searching anew ({polished})");
        }
        // The search gets what is left of the budget, but at least one second: with 90 s asked and
        // 31 s spent, it gets 59 s.
        var found = solver.Solve(TimeSpan.FromSeconds(Math.Max(1, seconds - clock.Elapsed.TotalSeconds)));
        stderr.WriteLine("plays: " + solver.CostByKind + string.Create(CultureInfo.InvariantCulture,
            $"; this process: {Play.ResumingPlayer.Saves} saves {Play.ResumingPlayer.SaveSeconds:0.0} s, restores {Play.ResumingPlayer.RestoreSeconds:0.0} s, GC pauses {GC.GetTotalPauseDuration().TotalSeconds:0.0} s, {GC.CollectionCount(2)} full collections, heap {GC.GetTotalMemory(false) / 1e6:0} MB; {player.Players} playing at the end"));
        string cost = string.Create(CultureInfo.InvariantCulture,
            $"{clock.Elapsed.TotalSeconds:0.0} s, {found.Plays} plays, {found.FramesSimulated} frames simulated");
        if (!found.Solved)
        {
            stdout.WriteLine($"level {level}: {cost}");
            stdout.WriteLine(found.FailureLine(level));
            return 1;
        }
        return Write(found.Solution, found.Play, found.Plays, cost);

        // Both successful routes end here, so margin and play count are noted alike in either
        // file; the 0 it returns becomes the result of Solve.
        int Write(Solution solution, PlayResult play, int plays, string spent)
        {
            solution = solution.WithNote(Solution.MarginNote, play.Margin.ToString(CultureInfo.InvariantCulture))
                .WithNote(Solution.SolverPlaysNote, plays.ToString(CultureInfo.InvariantCulture));
            solution.Save(outPath);
            stdout.WriteLine($"level {level}: cleared at frame {play.ClearFrame} with {play.Stars} stars, {play.Coins} coins, margin {play.Margin}; wrote {outPath}; {spent}");
            return 0;
        }
    }

    // The solution already at `path` for this level, or null when there is none that reads.
    private static Solution ExistingSolution(string path, int level)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var s = Solution.Load(path);
            // A solution for another level, or one with no events, offers nothing to shift and
            // counts as none.
            return s.Level == level && s.Events.Count > 0 ? s : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Returns 0 even when a drawn solution fails, since the picture with its deaths marked is the
    /// wanted output.
    /// </summary>
    public static int Preview(string assetsDir, IReadOnlyCollection<int> only, string outDir, TextWriter stdout)
    {
        // The default folder lies beside the assets, not inside them: /work/assets gives
        // /work/out/previews.
        outDir ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assetsDir))!, "out", "previews");
        foreach (var w in Tools.Preview.PreviewWriter.WriteAll(assetsDir, outDir, only))
        {
            string play = w.Play == null ? "no solution to draw"
                : w.Play.Cleared ? $"solution cleared at frame {w.Play.ClearFrame}"
                : $"solution failed ({w.Play.Failure}), {w.Play.Deaths.Count} death{(w.Play.Deaths.Count == 1 ? "" : "s")} marked";
            stdout.WriteLine($"wrote {w.PngPath}: {play}");
        }
        return 0;
    }
}
