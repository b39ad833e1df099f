using System.IO.Compression;
using System.Text;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Levels;

/// <summary>The map check: every shipped level crossable by the reach rules, platforms ridden, and what it reports
/// when one is not.</summary>
public class MapReachTests
{
    private static TileCatalogue Catalogue() => TileCatalogue.LoadFile(Path.Combine(LevelRun.FindAssets(), "tiles", "catalogue.tsv"));

    internal static string ShippedMap(int level)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(LevelRun.FindAssets(), "LevelBundle1.zip"));
        using var reader = new StreamReader(zip.GetEntry($"Level{level}.tmx")!.Open());
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void EveryShippedLevelIsCrossableByTheReachRulesWithEveryItemInReach(int level)
    {
        var report = new LevelReachCheck(Catalogue()).Check(level, ShippedMap(level));
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));
        Assert.True(report.GateReached);
        Assert.Empty(report.Unjudged);
    }

    [Theory]
    [InlineData(7, 31, 12)] // the horizontal platforms carry the player over 12 and 16 cells
    [InlineData(8, 23, 3)] // the vertical platform lifts the player onto a block 5 tiles up
    [InlineData(9, 55, 14)] // the zigzag platform climbs out of a 14-cell pit onto ground 2 tiles up
    [InlineData(8, 76, 12, "FallingPlatform")] // the falling platforms carry the player over 12 cells onto a ledge 2 tiles up
    public void TheShippedPlatformLevelsAreCrossedOnTheirPlatformsAndNotWithout(int level, int pitX, int width, string only = null)
    {
        string map = ShippedMap(level);
        Assert.True(new LevelReachCheck(Catalogue()).Check(level, map).GateReached);

        // The same map with its moving and falling platforms (or only those of one kind) taken out.
        var cat = Catalogue();
        var kinds = only != null ? new[] { only } : new[] { "MovingPlatformHorizontal", "MovingPlatformVertical", "MovingPlatformZigzag", "FallingPlatform" };
        var platforms = kinds.Select(n => cat.NumberOf(n).ToString()).ToHashSet();
        var bare = new StringBuilder();
        foreach (var piece in System.Text.RegularExpressions.Regex.Split(map, "(?<=[,\n])|(?=[,\n])"))
            bare.Append(platforms.Contains(piece) ? "0" : piece);
        var report = new LevelReachCheck(cat).Check(level, bare.ToString());
        Assert.False(report.GateReached);
        var first = report.Problems[0];
        Assert.Equal((pitX, 0), (first.X, first.Y));
        Assert.Contains($"{width} empty cells at x {pitX}..{pitX + width - 1}", first.Message);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(3, null)]
    [InlineData(2, 50)] // the platforms in the gap at x 51-65 are 3 tiles up
    [InlineData(4, 23)] // the 3-tile pipe at x 24-25
    [InlineData(5, 183)] // the 3-tile pipe at x 184-185
    [InlineData(6, 153)] // the 4-tile wall at x 154-157
    public void TheJumpTheRulesWereFirstBuiltWithCouldNotCrossFourOfTheLevels(int level, int? endsAt)
    {
        var report = new LevelReachCheck(Catalogue(), Vinedash.Game.Actors.PlayerTuning.ConstructionDefaults).Check(level, ShippedMap(level));
        Assert.Equal(endsAt is null, report.GateReached);
        if (endsAt is int x)
        {
            Assert.Equal((x, 1), report.Furthest);
            Assert.Contains($"ends at x {x}, y 1", report.Problems.First(p => p.Message.Contains("castle gate")).Message);
        }
    }

    // A hand-made map from rows of text (top row first): '#' ground, 'S' start, 'G' gate, '?' a bonus block with a
    // mushroom, 'o' a coin, 'H', 'V', 'Z' the moving platforms, 'F' a falling and 'K' a crumbling platform, 'T' a
    // trampoline, '~' water, '.' empty. The bottom row is y = -1; objects (paths) go in an object layer.
    private static string MapWith(string objects, params string[] rows)
    {
        var cat = Catalogue();
        int w = rows.Max(r => r.Length), h = rows.Length;
        var cells = rows.Select(r => string.Join(",", r.PadRight(w, '.').Select(c => c switch
        {
            '#' => cat.NumberOf("GroundMid"),
            'S' => cat.NumberOf("StartPlayer"),
            'G' => cat.NumberOf("CastleGate"),
            '?' => cat.NumberOf("BonusMushroom"),
            'o' => cat.NumberOf("Coin"),
            'H' => cat.NumberOf("MovingPlatformHorizontal"),
            'V' => cat.NumberOf("MovingPlatformVertical"),
            'Z' => cat.NumberOf("MovingPlatformZigzag"),
            'F' => cat.NumberOf("FallingPlatform"),
            'K' => cat.NumberOf("CrumblingPlatform"),
            'T' => cat.NumberOf("Trampoline"),
            '~' => cat.NumberOf("Water"),
            _ => 0,
        })));
        return $"<map width=\"{w}\" height=\"{h}\" tilewidth=\"16\" tileheight=\"16\"><layer><data encoding=\"csv\">\n{string.Join(",\n", cells)}\n</data></layer>"
               + (objects == null ? "" : $"<objectgroup name=\"Paths\">{objects}</objectgroup>") + "</map>";
    }

    private static string Map(params string[] rows) => MapWith(null, rows);

    private static ReachReport Check(string map, int level = 7) => new LevelReachCheck(Catalogue()).Check(level, map);

    /// <summary>Ground two rows deep with a pit: the take-off side at height <paramref name="high"/> (rows of ground
    /// above y = 0), the landing side <paramref name="rise"/> higher, the pit <paramref name="pit"/> cells wide.</summary>
    private static string Pit(int pit, int rise)
    {
        const int rows = 16, lowest = -1;
        int baseTop = 4, landTop = baseTop + rise, width = 14 + pit + 12;
        var grid = new char[rows, width];
        for (int r = 0; r < rows; r++)
            for (int x = 0; x < width; x++)
            {
                int y = rows - 2 - r; // rows top first: the first is y = 14, the last y = -1
                int top = x < 14 ? baseTop : x >= 14 + pit ? landTop : lowest - 1;
                grid[r, x] = y <= top ? '#' : '.';
            }
        grid[rows - 2 - (baseTop + 1), 2] = 'S';
        grid[rows - 2 - (landTop + 1), width - 3] = 'G';
        return Map(Enumerable.Range(0, rows).Select(r => new string(Enumerable.Range(0, width).Select(x => grid[r, x]).ToArray())).ToArray());
    }

    public static TheoryData<int, int> RuleGaps => new() { { 4, 5 }, { 3, 6 }, { 2, 7 }, { 1, 7 }, { 0, 8 }, { -1, 8 }, { -2, 9 }, { -3, 9 } };

    [Theory]
    [MemberData(nameof(RuleGaps))]
    public void TheLongestGapTheRulesAllowIsCrossedAndOneMoreIsToldWithItsWidthAndTheRule(int rise, int gap)
    {
        Assert.Equal(gap, ReachRules.LongestGap(rise));
        Assert.True(Check(Pit(gap, rise)).Passed, string.Join("\n", Check(Pit(gap, rise)).Problems));

        var report = Check(Pit(gap + 1, rise));
        var problem = Assert.Single(report.Problems);
        Assert.False(problem.IsNote);
        Assert.Equal((14, 4), (problem.X, problem.Y));
        Assert.StartsWith($"gap of {gap + 1} empty cells at x 14..{14 + gap}, y 4: the rule allows {gap} {ReachRules.LandingWords(rise)}", problem.Message);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void AStepHigherThanTheRulesAllowIsReportedOnceWithItsHeight(int height, bool passes)
    {
        // Rows y = 8 down to -1: a wall of the given height at x 7 on the ground, coins and the gate beyond it.
        var rows = new List<string>();
        for (int y = 8; y >= 1; y--) rows.Add("." + (y == 1 ? "S" : ".") + "....." + (y <= height ? "#" : ".") + (y == 1 ? "oooooooo" : "........") + (y == 1 ? "G" : ".") + ".");
        rows.Add("###################");
        rows.Add("###################");
        var report = Check(Map(rows.ToArray()));
        Assert.Equal(passes, report.GateReached);
        if (!passes)
        {
            // The wall, once: not every coin behind it.
            var problem = Assert.Single(report.Problems);
            Assert.Equal((7, 7, 1), (problem.Level, problem.X, problem.Y));
            Assert.StartsWith("a step of 5 tiles at x 7, y 1..5: the rule allows 4", problem.Message);
        }
    }

    [Fact]
    public void AGapBeyondTheLongestJumpAndABlockTooHighToBumpAreReportedAndTheWalkGoesOnBeyondTheGap()
    {
        var map = Map(
            "...?...................",  // y 7: the block's underside 6 tiles above the feet
            ".......................",
            ".......................",
            ".......................",
            "...........o........o..",  // y 3
            ".S.....................",  // y 2
            "..................G....",  // y 1
            "#####...........#######",  // y 0: a gap of 11 cells
            "#####...........#######");
        var report = Check(map, 8);
        Assert.False(report.GateReached);
        Assert.Equal((4, 1), report.Furthest);
        Assert.Contains(report.Problems, p => p.Message.StartsWith("gap of 11 empty cells at x 5..15, y 0", StringComparison.Ordinal) && (p.X, p.Y) == (5, 0));
        Assert.Contains(report.Problems, p => p.Message.Contains("cannot be bumped") && (p.X, p.Y) == (3, 7));
        Assert.Equal(2, report.Problems.Count); // the coin beyond the gap is in reach from the ground it stands over
    }

    [Fact]
    public void CoinsOutOfReachTogetherAreOneProblem()
    {
        var report = Check(Map(
            "....ooooo....",  // y 8: too high to reach
            ".............",
            ".............",
            ".............",
            ".............",
            ".............",
            ".............",
            ".S.........G.",  // y 1
            "#############",
            "#############"));
        var problem = Assert.Single(report.Problems);
        Assert.Equal((4, 8), (problem.X, problem.Y));
        Assert.Equal("5 coins at x 4..8, y 8 cannot be reached", problem.Message);
    }

    [Fact]
    public void AMushroomBlockWithAWallOnItsRightIsReported()
    {
        var map = Map(
            ".....#....",  // y 4: the wall beside the risen mushroom
            "....?#....",  // y 3
            "..........",
            ".S.......G",  // y 1
            "##########",
            "##########");
        var report = Check(map, 9);
        Assert.True(report.GateReached);
        var problem = Assert.Single(report.Problems);
        Assert.Equal((9, 5, 4), (problem.Level, problem.X, problem.Y));
        Assert.Contains("mushroom", problem.Message);
    }

    // A 14-cell pit at x 10..23 (ground at y 0 on either side), with what the row strings put in it.
    private static string PitWith(string objects, string platformRow, string row2 = "", string row3 = "", string row4 = "")
        => MapWith(objects,
            "..............................", // y 8
            "..............................",
            "..............................",
            row4.PadRight(30, '.'), // y 5
            row3.PadRight(30, '.'),
            row2.PadRight(30, '.'),
            ".S..........................G.", // y 2
            platformRow.PadRight(30, '.'), // y 1
            "##########..............######", // y 0
            "##########..............######");

    [Fact]
    public void AMovingPlatformCarriesThePlayerAlongItsOwnPathOrTheOneDrawnForIt()
    {
        // Its own path goes 4 cells right: from x 12 to 16, then 7 cells of gap remain to x 24.
        Assert.True(Check(PitWith(null, "............H")).GateReached);
        // Without it the pit is told, with its width.
        Assert.StartsWith("gap of 14 empty cells at x 10..23, y 0", Assert.Single(Check(PitWith(null, "")).Problems).Message);
        // A path drawn for it (cell 12, 7 in Tiled's rows) going only 1 cell right leaves 9 cells of gap.
        string shortPath = "<object id=\"1\" name=\"lift\" x=\"200\" y=\"120\"><properties><property name=\"mover\" value=\"12,7\"/></properties>"
                           + "<polyline points=\"0,0 16,0\"/></object>";
        var report = Check(PitWith(shortPath, "............H"));
        Assert.False(report.GateReached);
        Assert.StartsWith("gap of 9 empty cells at x 15..23, y 1: the rule allows 8 landing 1 tile lower", Assert.Single(report.Problems).Message);
    }

    [Fact]
    public void AVerticalPlatformLiftsThePlayerOntoALedgeAboveTheHighestStep()
    {
        // A wall 8 tiles high at x 7, the gate on it; the lift at x 5 rises 3 tiles from y 1 (its top from 1.5 to 4.5).
        string Ledge(char lift) => Map(
            "........G.", // y 9
            ".......###", // y 8
            ".......#..",
            ".......#..",
            ".......#..",
            ".......#..",
            ".......#..",
            ".......#..", // y 2
            ".S..." + lift + ".#..", // y 1
            "##########",
            "##########");
        Assert.True(Check(Ledge('V')).GateReached);
        var without = Check(Ledge('.'));
        Assert.False(without.GateReached);
        Assert.StartsWith("a step of 8 tiles at x 7, y 1..8: the rule allows 4", without.Problems[0].Message);
    }

    [Theory]
    [InlineData('F')]
    [InlineData('K')]
    public void AFallingOrCrumblingPlatformIsAStepInThePit(char platform)
    {
        // Two platforms at x 15 and 19 (y 1, their tops a tile above the ground's): gaps of 5, 3 and 4 cells.
        Assert.True(Check(PitWith(null, "..............." + platform + "..." + platform)).GateReached);
    }

    [Fact]
    public void ATrampolineLaunchesThePlayerOverAWallNoJumpClears()
    {
        string Wall(char spring) => Map(
            "..........",  // y 10
            ".......#..",  // y 9: the wall's top, 8 tiles above the ground
            ".......#..",
            ".......#..",
            ".......#..",
            ".......#..",
            ".......#..",
            ".......#..",
            ".S..." + spring + ".#.G", // y 1
            "##########",
            "##########");
        Assert.True(Check(Wall('T')).GateReached);
        Assert.False(Check(Wall('.')).GateReached);
    }

    [Fact]
    public void APlatformElsewhereDoesNotExcuseAPit()
    {
        // A 12-cell pit at x 10..21, and a moving platform on the ground 16 cells beyond it.
        var report = Check(Map(
            "..............................................",
            "..............................................",
            "..............................................",
            "..............................................",
            ".S..........................................G.", // y 2
            ".....................................H........", // y 1
            "##########............########################",
            "##########............########################"));
        Assert.Empty(report.Unjudged);
        var problem = Assert.Single(report.Problems);
        Assert.False(problem.IsNote);
        Assert.Equal((10, 0), (problem.X, problem.Y));
        Assert.StartsWith("gap of 12 empty cells at x 10..21, y 0: the rule allows 8 at this landing height", problem.Message);
    }

    [Fact]
    public void OnlyTheSpanAPlatformThatCannotBeJudgedServesIsLeftUnjudged()
    {
        // A 14-cell pit at x 10..23 holding a platform whose drawn path runs 7 cells left into the ground, and a
        // 12-cell pit at x 40..51 beyond what it serves.
        string through = "<object id=\"1\" name=\"drill\" x=\"200\" y=\"104\"><properties><property name=\"mover\" value=\"12,6\"/></properties>"
                         + "<polyline points=\"0,0 -112,0\"/></object>";
        var map = MapWith(through,
            "............................................................",
            "............................................................",
            "............................................................",
            "............................................................",
            "............................................................",
            ".S.........................................................G", // y 1
            "##########..H...........################............########", // y 0
            "##########..............################............########");
        var report = Check(map);
        var span = Assert.Single(report.Unjudged);
        Assert.Contains("runs through solid cells", span.Reason);
        Assert.True(span.Holds(5) && span.Holds(24) && !span.Holds(40), span.ToString());
        // The first pit is in that span: a note. The second is judged.
        Assert.Equal(2, report.Problems.Count);
        Assert.True(report.Problems[0].IsNote);
        Assert.Contains("(not judged: the horizontal moving platform at x 12, y 0 runs through solid cells on its path)", report.Problems[0].Message);
        Assert.False(report.Problems[1].IsNote);
        Assert.StartsWith("gap of 12 empty cells at x 40..51, y 0", report.Problems[1].Message);
    }

    [Fact]
    public void WaterLeavesTheSpanItFillsUnjudged()
    {
        var report = Check(Map(
            "..............................",
            "..............................",
            "..............................",
            ".S..........................G.", // y 2
            "..............................", // y 1
            "##########~~~~~~~~~~~~~~######", // y 0
            "##########~~~~~~~~~~~~~~######"));
        Assert.Equal("the water at x 10..23 changes the jump", Assert.Single(report.Unjudged).Reason);
        Assert.True(report.Passed);
        Assert.True(Assert.Single(report.Problems).IsNote);
    }
}
