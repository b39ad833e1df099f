/*
 * Tests of the map check: most write one altered map over level 3 in a copy of the assets, run the
 * linter with rules loaded from the same copy, and compare the text, cell and note flag of what
 * comes back. MapBuilder.Plain supplies a level the linter passes, so whatever is reported comes
 * from the one edit made to it. Two tests go through the command line to cover exit codes and
 * printed lines as well, and the last two move, copy or delete map files to exercise the numbering
 * check.
 */
using Vinedash.Tools.Levels;
using Vinedash.Tools.Lint;

namespace Vinedash.Tools.Tests;

public sealed class MapLinterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, each theory row included,
    /// edits its own copy and Dispose ends it.
    /// </summary>
    private readonly AssetsCopy _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void ShippedLevelsHaveNoFaultsAndLeaveOnlyWaterAndLowGravityToTheirSolutions()
    {
        // Reads the repository's assets instead of the copy, since the shipped maps themselves are
        // judged here.
        string assets = AssetsCopy.RepoAssets();
        var solved = ShippedLevels.Find(assets).Where(l => File.Exists(l.SolutionPath)).Select(l => l.Number).ToHashSet();
        // Levels of a world still in the making may be missing (notes). Water and low gravity change the jump, so the
        // map check leaves their spans to the level's solution: a note about such a span stands only in a level that
        // ships its solution. Nothing else may be reported.
        var left = MapLinter.LintAll(assets)
            .Where(f => !(f.IsNote && f.X is null && f.Message.Contains("is not finished")))
            .Where(f => !(f.IsNote && solved.Contains(f.Level) && VolumeSpan.IsMatch(f.Message))).ToList();
        // The leftover reports become the failure message, so a failing run lists them one per
        // line.
        Assert.True(left.Count == 0, string.Join("\n", left));
    }

    /// <summary>
    /// Matches the tail of a note such as "not judged: the water at x 14..25 changes the jump";
    /// rewording that message in the linter makes the shipped levels' notes count as faults here.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex VolumeSpan =
        new(@"not judged: the (water|low gravity) at x \d+\.\.\d+ changes the jump");

    /// <summary>
    /// Each row holds a key for the switch in the test below, a fragment of the expected message,
    /// and the expected cell. A null x and y mean the report concerns the whole level, not one
    /// cell.
    /// </summary>
    public static TheoryData<string, string, int?, int?> BrokenMaps => new()
    {
        { "no start", "no start marker", null, null },
        { "two starts", "a second start marker (the first is at x 2, y 1)", 6, 1 },
        { "no gate", "no castle gate", null, null },
        { "two gates", "a second castle gate (the first is at x 20, y 1)", 36, 1 },
        { "unknown tile", "tile number 99 is not a placeable tile", 8, 3 },
        { "reserved tile", "tile number 75 is not a placeable tile", 9, 4 },
        { "block over start", "a solid tile (HardBlock) over the start", 2, 2 },
        { "short timer", "leaves 2.5 s for three stars", 36, 1 },
        { "bad timer", "the map property \"time\" is not a number", null, null },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void ABrokenMapIsReportedWithItsLevelAndCell(string fault, string message, int? x, int? y)
    {
        // The plain map has its start at x 2, y 1 and its gate at x 36, y 1; the cases rely on
        // those cells.
        var map = MapBuilder.Plain();
        switch (fault)
        {
            // Tile 0 empties a cell, which removes the marker.
            case "no start": map.Set(2, 1, 0); break;
            case "two starts": map.Set(6, 1, MapBuilder.Start); break;
            case "no gate": map.Set(36, 1, 0); break;
            // The added gate stands left of the map's own, so x 20 counts as the first and the
            // fault lands on the untouched gate at x 36.
            case "two gates": map.Set(20, 1, MapBuilder.Gate); break;
            case "unknown tile": map.Set(8, 3, 99); break;
            case "reserved tile": map.Set(9, 4, 75); break;
            // y grows upwards, so y 2 is the cell directly above the start.
            case "block over start": map.Set(2, 2, MapBuilder.HardBlock); break;
            case "short timer": map.Property("time", "10"); break;
            case "bad timer": map.Property("time", "soon"); break;
        }
        _assets.WriteMap(3, map.ToTmx());

        var faults = MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), MapRules.Load(_assets.Assets));

        // Exactly one report may carry this message; reports with other messages do not fail the
        // test.
        var found = Assert.Single(faults, f => f.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((3, x, y), (found.Level, found.X, found.Y));
        // The printed form names the cell only when there is one: "level 3: " for a missing start,
        // "level 3 at x 8, y 3: " for the unknown tile.
        Assert.StartsWith(x == null ? "level 3: " : $"level 3 at x {x}, y {y}: ", found.ToString());
    }

    [Fact]
    public void APitTooWideForAnyJumpIsAFaultNamingItsCellAndWidthThoughPlatformsStandElsewhere()
    {
        var rules = MapRules.Load(_assets.Assets);
        // Level 3: a 12-cell pit at x 14..25, a moving platform 16 cells on and a falling one beyond it.
        _assets.WriteMap(3, MapBuilder.Plain(pit: 12)
            .Set(30, 1, rules.Catalogue.NumberOf("MovingPlatformHorizontal"))
            .Set(35, 3, rules.Catalogue.NumberOf("FallingPlatform")).ToTmx());
        var stdout = new StringWriter();

        // Runs the whole command, so the exit code and the summary line are checked along with the
        // fault.
        int exit = Program.Run(new[] { "lint-levels", "--assets", _assets.Assets }, stdout, new StringWriter());

        Assert.Equal(1, exit);
        // Trimming also drops the carriage return that line ends have on Windows.
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var fault = Assert.Single(lines, l => l.StartsWith("level 3", StringComparison.Ordinal));
        Assert.StartsWith("level 3 at x 14, y 0: gap of 12 empty cells at x 14..25, y 0: the rule allows 8 at this landing height", fault);
        // Counted from disk, so the expected summary holds however many levels the copy has.
        int levels = Directory.GetFiles(Path.Combine(_assets.Assets, "levels"), "Level*.tmx", SearchOption.AllDirectories).Length;
        int notes = lines.Count(l => l.StartsWith("note: ", StringComparison.Ordinal));
        // The summary comes last and leaves out the notes when there are none: with 2 notes it
        // ends in "1 fault, 2 notes", with none in "1 fault".
        Assert.Equal($"{levels} levels, 1 fault" + (notes == 0 ? "" : $", {notes} note{(notes == 1 ? "" : "s")}"), lines[^1]);
    }

    [Fact]
    public void APlatformInThePitCarriesThePlayerOverIt()
    {
        var rules = MapRules.Load(_assets.Assets);
        // The same 12-cell pit as in the test above, but the platform starts inside it at x 16,
        // two cells past the edge. Neither a fault nor a note may remain.
        _assets.WriteMap(3, MapBuilder.Plain(pit: 12).Set(16, 0, rules.Catalogue.NumberOf("MovingPlatformHorizontal")).ToTmx());
        Assert.Empty(MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), rules));
    }

    [Fact]
    public void WhatTheMapCheckCannotJudgeIsANoteForItsSpanAlone()
    {
        var rules = MapRules.Load(_assets.Assets);
        // Water fills the 12-cell pit at x 14..25; the level is 80 wide with a second 12-cell pit at x 60..71.
        var map = MapBuilder.Plain(width: 80, pit: 12);
        // Fills both rows of the first pit with water, so its span can no longer be judged by the
        // jump rule.
        for (int x = 14; x < 26; x++) map.Set(x, 0, rules.Catalogue.NumberOf("Water")).Set(x, -1, rules.Catalogue.NumberOf("Water"));
        // Tile 0 in both ground rows opens the second pit, which stays dry.
        for (int x = 60; x < 72; x++) map.Set(x, 0, 0).Set(x, -1, 0);
        // The count below is exact, so the timer must be long enough for this 80-cell level not to
        // add a fault of its own.
        _assets.WriteMap(3, map.Property("time", "100").ToTmx());

        var faults = MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), rules);

        Assert.Equal(3, faults.Count);
        // The unjudged span reaches 10 cells past the water on each side: 14 - 10 = 4 and 25 + 10
        // = 35.
        Assert.Equal("note: level 3: x 4..35 is not judged: the water at x 14..25 changes the jump", faults[0].ToString());
        Assert.True(faults[1].IsNote);
        Assert.Equal((14, 0), (faults[1].X, faults[1].Y));
        // The dry pit at x 60 lies outside x 4..35, so it stays a real fault; water in one place
        // must not excuse a gap elsewhere.
        Assert.False(faults[2].IsNote);
        Assert.StartsWith("level 3 at x 60, y 0: gap of 12 empty cells at x 60..71, y 0", faults[2].ToString());
    }

    [Fact]
    public void AMapPastTheLoadersSizeLimitIsRefusedByLintAndPackNamingTheLimit()
    {
        string zip = Path.Combine(_assets.Assets, "LevelBundle1.zip");
        // Kept to prove at the end that a refused pack leaves the bundle byte for byte as it was.
        byte[] before = File.ReadAllBytes(zip);
        // Only the map file is written, so the bundle still holds the old level when pack-levels
        // runs.
        File.WriteAllText(_assets.MapPath(3), MapBuilder.Plain(width: 9000).ToTmx());

        // The size refusal must be the sole report: 9000 is over the width limit of 2000, while
        // the height of 15 is well within 200.
        var fault = Assert.Single(MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), MapRules.Load(_assets.Assets)));
        Assert.Equal("level 3: the game refuses to load this map: it is 9000 x 15 cells, over the limit of 2000 x 200", fault.ToString());

        var stderr = new StringWriter();
        Assert.Equal(1, Program.Run(new[] { "pack-levels", "--assets", _assets.Assets }, new StringWriter(), stderr));
        Assert.Contains("Level3.tmx: the game refuses to load this map: it is 9000 x 15 cells, over the limit of 2000 x 200", stderr.ToString());
        Assert.Equal(before, File.ReadAllBytes(zip));
    }

    /// <summary>
    /// The first path names its mover as column 5, row 13. Rows count down from the top, so in a
    /// 15-row map, whose bottom row is y -1, row 13 is y 0. The second path has a bad number in its
    /// points and is reported without a cell.
    /// </summary>
    [Theory]
    [InlineData("<properties><property name=\"mover\" value=\"5,13\"/></properties><polyline points=\"0,0 32,0\"/>",
        "level 3 at x 5, y 0: the path 'p' binds to this cell, which holds no moving platform or path flier")]
    [InlineData("<polyline points=\"0,0 32,zero\"/>", "level 3: path 'p' has a coordinate that is not a number: 'zero': the game stops building the level there")]
    public void APathThatDrivesNothingOrCannotBeReadIsAFault(string body, string fault)
    {
        // The path layer is spliced in just before the closing tag, since the rest of the plain
        // map is to stay as it is.
        string map = MapBuilder.Plain().ToTmx().Replace("</map>", $" <objectgroup name=\"Paths\"><object id=\"1\" name=\"p\" x=\"88\" y=\"216\">{body}</object></objectgroup>\n</map>");
        _assets.WriteMap(3, map);
        var faults = MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), MapRules.Load(_assets.Assets));
        Assert.Contains(fault, Assert.Single(faults).ToString());
    }

    [Fact]
    public void AGateTwoTilesTallIsOneGate()
    {
        // The extra gate tile sits on top of the one at y 1, so the two touch; the separate gate
        // at x 20 in the broken maps counts as a second one.
        _assets.WriteMap(3, MapBuilder.Plain().Set(36, 2, MapBuilder.Gate).ToTmx());
        Assert.Empty(MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), MapRules.Load(_assets.Assets)));
    }

    [Fact]
    public void LevelsOutOfTheirBundleOrWithAGapInTheNumbersAreReported()
    {
        string levels = Path.Combine(_assets.Assets, "levels");
        // One rename causes two reports: level 30 lies in the wrong bundle and level 3 is gone.
        File.Move(Path.Combine(levels, "LevelBundle1", "Level3.tmx"), Path.Combine(levels, "LevelBundle1", "Level30.tmx"));
        Directory.CreateDirectory(Path.Combine(levels, "LevelBundle2"));
        // The original Level4.tmx stays in place, so only the copy in the second bundle is
        // misplaced.
        File.Copy(Path.Combine(levels, "LevelBundle1", "Level4.tmx"), Path.Combine(levels, "LevelBundle2", "Level4.tmx"));

        var faults = MapLinter.Numbering(_assets.Assets).Select(f => f.ToString()).ToList();

        Assert.Contains("level 30: LevelBundle1/Level30.tmx belongs in LevelBundle2", faults);
        Assert.Contains("level 4: LevelBundle2/Level4.tmx belongs in LevelBundle1", faults);
        Assert.Contains(faults, f => f.StartsWith("level 3: level 3 is missing", StringComparison.Ordinal));
    }

    [Theory]
    // levels written into the second world, the missing level looked at, whether it is only a note
    [InlineData(new[] { 25 }, 22, true)]      // the newest world is being made: its gaps are notes
    [InlineData(new[] { 25 }, 3, false)]      // a gap in a world before it still fails
    [InlineData(new[] { 25, 41 }, 22, false)] // a third world begun: the second must be whole
    [InlineData(new int[0], 3, false)]        // the first world is never in the making
    public void OnlyTheNewestWorldAfterTheFirstMayMissLevels(int[] written, int missing, bool note)
    {
        string levels = Path.Combine(_assets.Assets, "levels");
        // The list is completed before anything is deleted, so the deletions cannot disturb the
        // enumeration. The slice skips the five letters of "Level" to reach the number.
        foreach (var map in Directory.EnumerateFiles(levels, "Level*.tmx", SearchOption.AllDirectories).ToList())
            if (int.Parse(Path.GetFileNameWithoutExtension(map)[5..]) > 20) File.Delete(map); // world 1 alone, whole
        // Level 3 is missing in every row, also in those that look at level 22, which is why the
        // reports are filtered by level below.
        File.Delete(Path.Combine(levels, "LevelBundle1", "Level3.tmx"));
        foreach (int level in written)
        {
            // Twenty levels to a bundle: level 25 gives 24 / 20 + 1 = 2, and level 41 gives 40 /
            // 20 + 1 = 3.
            string dir = Path.Combine(levels, $"LevelBundle{(level - 1) / 20 + 1}");
            Directory.CreateDirectory(dir);
            File.Copy(Path.Combine(levels, "LevelBundle1", "Level4.tmx"), Path.Combine(dir, $"Level{level}.tmx"));
        }

        var fault = Assert.Single(MapLinter.Numbering(_assets.Assets), f => f.Level == missing);

        Assert.Equal(note, fault.IsNote);
        Assert.Contains($"level {missing} is missing", fault.Message);
    }
}
