/*
 * Tests that play levels in full: the solver searches for button events that clear a map, the
 * verifier replays a saved solution against the bundled map, and LevelPlay runs given events
 * directly. Most build a small map, write it into a copy of the assets and check where the play
 * cleared, died or stopped. A solution has to be saved at the level's solution path before the
 * verifier can judge it, and it carries the hash of the map it was made for. The last test runs
 * the game's executable inside this process and compares positions, so its helper must put the
 * shared console and engine state back.
 */
using System.Text.RegularExpressions;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Play;
using Vinedash.Tools.Solve;
using Vinedash.Tools.Verify;

namespace Vinedash.Tools.Tests;

public sealed class PlayVerifySolveTests : IDisposable
{
    private readonly AssetsCopy _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void ASolvedLevelVerifiesUntilItsMapChangesAndFailsWithThePlaceNamedOnceItsPitIsOutOfReach()
    {
        // The pit covers x 14..16, short enough for a jump.
        _assets.WriteMap(1, MapBuilder.Plain(width: 40, pit: 3).ToTmx());

        using var player = new InProcessPlayer();
        var found = new LevelSolver(_assets.Assets, 1, player).Solve(TimeSpan.FromMinutes(3));

        Assert.True(found.Solved, found.Failure);
        // The pit cannot be walked across, so a solution without a jump press would mean the map
        // was not the one played.
        Assert.Contains(found.Solution.Events, e => e.Button == "jump" && e.Down);
        Assert.Equal((true, 3), (found.Play.Cleared, found.Play.Stars));
        var level = ShippedLevels.Get(_assets.Assets, 1);
        // The verifier reads the solution from this path, so saving has to come before the first
        // Verify.
        found.Solution.Save(level.SolutionPath);

        var verdict = Verify(level);
        Assert.True(verdict.Passed, verdict.Line());
        // The replay must clear on the very frame the solver saw; a difference would mean that
        // plays are not repeatable.
        Assert.Equal(found.Play.ClearFrame, verdict.Result.ClearFrame);
        Assert.Matches(@"^level  1  ok +cleared  3 stars  \d+ frames  0 coins  0 deaths", verdict.Line());

        // An edit that keeps the solution working is still reported, with the way to keep the solution.
        _assets.WriteMap(1, MapBuilder.Plain(width: 40, pit: 3).Property("title", "Renamed").ToTmx());
        verdict = Verify(level);
        // The title does not affect play, so the run still clears, yet the changed map alone is
        // enough to fail the verdict.
        Assert.Equal((false, true, true), (verdict.Passed, verdict.MapChanged, verdict.Result.Cleared));
        Assert.Contains("--update-hashes", verdict.Problem);

        // The pit widened beyond any jump: the run dies in it, and the line says where.
        _assets.WriteMap(1, MapBuilder.Plain(width: 40, pit: 14).ToTmx());
        verdict = Verify(level);
        Assert.False(verdict.Passed);
        Assert.StartsWith("level  1  FAILED  not cleared", verdict.Line());
        // Captures the whole part of each coordinate; y may be negative, since the pit lies below
        // the ground.
        var died = Regex.Match(verdict.Problem, @"died at x (\d+)\.\d, y (-?\d+)\.\d");
        Assert.True(died.Success, verdict.Problem);
        // The pit covers x 14..27, and one cell of slack on each side gives 13..28.
        Assert.InRange(int.Parse(died.Groups[1].Value), 13, 28);
        Assert.Contains("the map changed since its solution was made", verdict.Problem);
        // The map check must agree with the play about the same pit, naming its first cell and 14
        // cells of width against the 8 allowed.
        var fault = Assert.Single(Lint.MapLinter.LintAll(_assets.Assets), f => f.Level == 1);
        Assert.Equal((14, 0), (fault.X, fault.Y));
        Assert.StartsWith("level 1 at x 14, y 0: gap of 14 empty cells at x 14..27, y 0: the rule allows 8", fault.ToString());
    }

    [Fact]
    public void TheSolverSwimsAcrossAPoolAndStrokesOutOntoItsHigherBankWhichTheMapCheckLeavesUnjudged()
    {
        // Banks: the left one level with the pool's top row (y 2), the right one two tiles higher; the pool x 14..25
        // is three rows deep over a floor at y -1.
        const int WaterSurface = 66, Water = 67;
        var map = new MapBuilder(46);
        for (int x = 0; x < 46; x++)
        {
            bool pool = x is >= 14 and <= 25;
            // The top row of ground by column: x 5 gives 2 (left bank), x 20 gives -1 (pool
            // floor), x 30 gives 4 (right bank).
            int top = pool ? -1 : x < 14 ? 2 : 4;
            for (int y = -1; y <= top; y++) map.Set(x, y, y == top ? MapBuilder.GroundTop : MapBuilder.GroundMid);
            // Water fills y 0 to 2 above the pool floor, with the surface tile in the top row
            // only.
            if (pool) map.Set(x, 2, WaterSurface).Set(x, 1, Water).Set(x, 0, Water);
        }
        // Start and gate each stand one cell above their own bank: y 3 over ground at 2, y 5 over
        // ground at 4.
        map.Set(2, 3, MapBuilder.Start).Set(42, 5, MapBuilder.Gate);
        _assets.WriteMap(1, map.ToTmx());

        // Both halves matter: the linter may not call the pool a fault, and it must say that it
        // left the span unjudged.
        Assert.DoesNotContain(Lint.MapLinter.LintAll(_assets.Assets), f => f.Level == 1 && !f.IsNote);
        Assert.Contains(Lint.MapLinter.LintAll(_assets.Assets), f => f.Level == 1 && f.IsNote && f.Message.Contains("the water at x 14..25"));
        using var player = new InProcessPlayer();
        var found = new LevelSolver(_assets.Assets, 1, player).Solve(TimeSpan.FromMinutes(3));

        Assert.True(found.Solved, found.Failure);
        Assert.Equal((true, 3), (found.Play.Cleared, found.Play.Stars));
        // Out of the pool takes strokes: from its floor up to the top row, then the stroke out.
        Assert.True(found.Solution.Events.Count(e => e.Button == "jump" && e.Down) >= 2);
    }

    /// <summary>
    /// Waits for the async check so the tests can stay synchronous; GetResult throws the original
    /// exception, not one wrapped in an AggregateException.
    /// </summary>
    private LevelVerdict Verify(ShippedLevel level) => LevelVerifier.VerifyOneAsync(_assets.Assets, level).GetAwaiter().GetResult();

    [Fact]
    public void AMapEditedAndNotPackedFailsVerifyAndItsHashIsNotUpdated()
    {
        _assets.KeepLevels(2);
        var level = ShippedLevels.Get(_assets.Assets, 2);
        string before = File.ReadAllText(level.SolutionPath);
        // Writes the map file alone, leaving the bundle behind it. The XML comment changes the
        // file's bytes but nothing in the level.
        File.WriteAllText(level.MapPath, File.ReadAllText(level.MapPath).Replace("</map>", " <!-- edited -->\n</map>"));

        var verdict = LevelVerifier.Verify(_assets.Assets, 1, new[] { level.Number }, margins: false)[0];
        var output = new StringWriter();
        // Asks for the hash update explicitly, to show that it is refused while the bundle is out
        // of date.
        int exit = LevelCommands.Verify(_assets.Assets, new[] { 2 }, 1, updateHashes: true, output, json: false);

        Assert.False(verdict.Passed);
        Assert.False(verdict.MapChanged); // the bundle still holds the map the solution was made for
        Assert.Contains("the bundle is older than Level2.tmx: run pack-levels", verdict.Problem);
        Assert.Equal(1, exit);
        Assert.Contains("level  2  not updated: the bundle is older than Level2.tmx", output.ToString());
        // The solution file must be untouched, or it would vouch for a map that was never packed.
        Assert.Equal(before, File.ReadAllText(level.SolutionPath));
    }

    [Fact]
    public void VerifyWithJsonPrintsOneObjectALineWithTheMarginAndKeepsTheRestOffStandardOutput()
    {
        _assets.WriteMap(1, MapBuilder.Plain(width: 40, pit: 3).ToTmx());
        _assets.KeepLevels(1);
        var level = ShippedLevels.Get(_assets.Assets, 1);
        // A solution written by hand: run right from frame 1 and hold jump from frame 58 to 88 to
        // cross the pit at x 14. Its hash comes from the bundle entry, so the map counts as
        // unchanged.
        new Solution(1, new[] { new ReplayEvent(1, "right", true), new ReplayEvent(58, "jump", true), new ReplayEvent(88, "jump", false) },
            BundleEntry.Of(_assets.Assets, level).Hash).Save(level.SolutionPath);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // No level numbers are given, so the command picks the levels itself. Its exit code is not
        // checked, because it may depend on the margin measured below.
        LevelCommands.Verify(_assets.Assets, Array.Empty<int>(), 1, updateHashes: true, stdout, json: true, stderr);

        // A single line on standard output proves that the summary went elsewhere, which lets
        // other programs read the output as JSON.
        var line = Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var o = System.Text.Json.JsonDocument.Parse(line).RootElement;
        Assert.Equal(1, o.GetProperty("level").GetInt32());
        Assert.Equal(3, o.GetProperty("stars").GetInt32());
        Assert.Equal(0, o.GetProperty("deaths").GetInt32());
        Assert.True(o.GetProperty("frames").GetInt32() > 0);
        Assert.True(o.GetProperty("coins").GetInt32() >= 0);
        int margin = o.GetProperty("margin").GetInt32();
        Assert.InRange(margin, 0, SolutionMargin.Most);
        // Clearing the level is not enough for "ok": a margin of 2 gives false, a margin of 3
        // gives true.
        Assert.Equal(margin >= 3, o.GetProperty("ok").GetBoolean());
        Assert.Contains("1 levels:", stderr.ToString());
        // --update-hashes kept the margin in the file, where level-stats reads it.
        Assert.Equal(margin.ToString(), Solution.Load(level.SolutionPath).Note(Solution.MarginNote));
    }

    [Fact]
    public void ASolverThatCannotClearALevelEndsWithTheFurthestPointAndWhereMostPlaysDied()
    {
        // A pit of 14 cells is beyond any jump, so the search has to give up.
        _assets.WriteMap(1, MapBuilder.Plain(width: 40, pit: 14).ToTmx());
        var stdout = new StringWriter();

        int exit = LevelCommands.Solve(_assets.Assets, 1, Path.Combine(_assets.Root, "out.replay"), 1, 60, stdout, TextWriter.Null);

        Assert.Equal(1, exit);
        // The verdict is the last line; progress may be printed before it.
        string last = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        var m = Regex.Match(last, @"^level 1: not solved \((.+)\); furthest point reached x (\d+)\.\d, y -?\d+\.\d \(frame \d+\); most plays died at x (\d+), y (-?\d+) \((\d+) of (\d+) plays\)$");
        Assert.True(m.Success, last);
        // Both the furthest point and the commonest place of death must lie in the pit at x
        // 14..27, with a cell of slack on each side.
        Assert.InRange(int.Parse(m.Groups[2].Value), 13, 28);
        Assert.InRange(int.Parse(m.Groups[3].Value), 13, 28);
        Assert.True(int.Parse(m.Groups[4].Value) < 0, "the plays die in the pit");
        // A failed search may not leave a replay behind that could be taken for a solution.
        Assert.False(File.Exists(Path.Combine(_assets.Root, "out.replay")));
    }

    [Fact]
    public void APlayStartsOnTheStartCellAndMarksWhereThePlayerDied()
    {
        _assets.WriteMap(1, MapBuilder.Plain(width: 40, pit: 3).ToTmx());

        // Right is held and jump never pressed, so the player runs straight into the pit; stopping
        // at the first death leaves exactly one to check.
        var play = LevelPlay.Play(new PlayRequest
        {
            AssetsDir = _assets.Assets,
            Level = 1,
            Events = new[] { new ReplayEvent(1, "right", true) },
            MaxFrames = 900,
            RecordPath = true,
            StopAtDeath = true,
        });

        Assert.False(play.Cleared);
        // The start marker is at x 2, and the first recorded frame may be off by a tenth of a cell
        // at most.
        Assert.InRange(play.Path[0].X, 1.9f, 2.1f);
        var death = Assert.Single(play.Deaths);
        // The pit covers x 14..16; the range leaves room for the speed the player carries while
        // falling.
        Assert.InRange(death.X, 13f, 18f);
        Assert.True(death.Y < 0, $"died at y {death.Y}");
    }

    // The player starts against a wall up to the top of the map, on a lift (riding it up and down gains no ground)
    // or on a block of the ground, and runs into the wall.
    [Theory]
    [InlineData(62, false)] // a vertical moving platform
    [InlineData(20, true)]  // a hard block
    public void APlayStandingStillIsStuckUnlessItRidesAMovingPlatform(int underFoot, bool stuck)
    {
        var map = new MapBuilder(30).Ground(0, 29).Set(2, 1, MapBuilder.Start).Set(26, 1, MapBuilder.Gate);
        // The wall stands right beside the start at x 2 and reaches the map's top row, y 13, so it
        // cannot be jumped or passed.
        for (int y = 1; y <= 13; y++) map.Set(3, y, MapBuilder.HardBlock);
        // Replaces the ground tile directly under the start, the only difference between the two
        // cases.
        map.Set(2, 0, underFoot);
        _assets.WriteMap(1, map.ToTmx());

        var play = LevelPlay.Play(new PlayRequest
        {
            AssetsDir = _assets.Assets,
            Level = 1,
            Events = new[] { new ReplayEvent(1, "right", true) },
            MaxFrames = 600,
            StopAtDeath = true,
            StopWhenStuckFrames = 75,
            WaitForResult = false,
        });

        Assert.Empty(play.Deaths);
        // On the block, 75 frames without a new best x are allowed and the next one ends the play:
        // a best x at frame 10 ends it at frame 86. On the platform the play must last all 600
        // frames.
        if (stuck)
        {
            Assert.StartsWith("stuck", play.Failure);
            Assert.Equal(play.BestXFrame + 76, play.Frames);
        }
        else Assert.Equal("not cleared within 600 frames", play.Failure);
    }

    [Fact]
    public void APlayMatchesTheExecutableRunWithTheSameReplayFrameForFrame()
    {
        string replay = Path.Combine(_assets.Root, "run.replay");
        // Each line gives a frame, a button and its direction. The run includes a jump and a turn
        // to the left, so more than steady running is compared.
        File.WriteAllText(replay, "@level 1\n1 right down\n70 jump down\n84 jump up\n150 right up\n160 left down\n200 left up\n");
        var events = Solution.Load(replay).Events;
        var play = LevelPlay.Play(new PlayRequest { AssetsDir = _assets.Assets, Level = 1, Events = events, MaxFrames = 240, RecordPath = true });
        // The play must not end early, or there would be no position to compare at frame 240.
        Assert.Equal(240, play.Frames);

        foreach (int frame in new[] { 90, 240 })
        {
            // Play frames count from the moment the level is ready, so the executable has to run
            // ReadyFrame frames more to reach the same point.
            var status = Executable(replay, play.ReadyFrame + frame);
            var p = status.GetProperty("player");
            // Frames count from 1 and the list from 0, so frame 90 is at index 89.
            var expected = play.Path[frame - 1];
            Assert.Equal(frame, expected.Frame);
            Assert.Equal(Math.Round(expected.X, 3), p.GetProperty("x").GetDouble(), 3);
            Assert.Equal(Math.Round(expected.Y, 3), p.GetProperty("y").GetDouble(), 3);
        }
    }

    // The game's executable, headless, in this process: its status line.
    private System.Text.Json.JsonElement Executable(string replay, int frames)
    {
        // Each run gets a data folder of its own, so nothing saved by the 90-frame run can affect
        // the 240-frame one.
        string data = Path.Combine(_assets.Root, "data-" + frames);
        var stdout = Console.Out;
        var captured = new StringWriter();
        try
        {
            // Redirecting the console affects the whole process, so the old writer is kept above
            // and put back in the finally block.
            Console.SetOut(captured);
            Vinedash.Engine.Debug.ConsoleEnabled = false;
            int exit = Vinedash.App.Program.Run(Vinedash.App.CommandLine.Parse(new[]
            {
                "--headless", "--frames", frames.ToString(), "--replay", replay, "--data-dir", data,
                "--assets", _assets.Assets, "--server", LevelPlay.RefusedServer,
            }));
            Assert.Equal(0, exit);
        }
        finally
        {
            // Runs even when the game throws or the exit code is wrong; otherwise later tests
            // would write into the captured text and start from this run's engine state.
            Console.SetOut(stdout);
            Vinedash.Engine.Debug.ConsoleEnabled = true;
            LevelPlay.ResetProcessState();
        }
        // The status is the last line that is not empty; whatever the game printed before it is
        // ignored.
        string line = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // The clone does not depend on the parsed document, so it can be returned on its own.
        return System.Text.Json.JsonDocument.Parse(line).RootElement.Clone();
    }
}
