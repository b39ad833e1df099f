using System.IO.Compression;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Levels;

/// <summary>The map check: every shipped level crossable by the reach rules, and what it reports when one is not.</summary>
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
    public void EveryShippedLevelIsCrossableByTheReachRulesWithEveryItemInReach(int level)
    {
        var report = new LevelReachCheck(Catalogue()).Check(level, LevelGrid.Parse(ShippedMap(level)));
        Assert.True(report.Passed, string.Join("\n", report.Problems));
        Assert.True(report.GateReached);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(3, null)]
    [InlineData(2, 50)] // the platforms in the gap at x 51-65 are 3 tiles up
    [InlineData(4, 23)] // the 3-tile pipe at x 24-25
    [InlineData(5, 183)] // the 3-tile pipe at x 184-185
    [InlineData(6, 54)]
    public void TheJumpTheRulesWereFirstBuiltWithCouldNotCrossFourOfTheLevels(int level, int? endsAt)
    {
        var report = new LevelReachCheck(Catalogue(), Vinedash.Game.Actors.PlayerTuning.ConstructionDefaults).Check(level, LevelGrid.Parse(ShippedMap(level)));
        Assert.Equal(endsAt is null, report.GateReached);
        if (endsAt is int x)
        {
            var problem = Assert.Single(report.Problems, p => p.Message.Contains("castle gate"));
            Assert.Equal((level, x, 1), (problem.Level, problem.X, problem.Y));
        }
    }

    // A hand-made map from rows of text (top row first): '#' ground, 'S' start, 'G' gate, '?' a bonus block with a
    // mushroom, 'o' a coin, '.' empty. The bottom row is y = -1.
    private static LevelGrid Map(params string[] rows)
    {
        var cat = Catalogue();
        int w = rows.Max(r => r.Length), h = rows.Length;
        var cells = rows.SelectMany(r => r.PadRight(w, '.').Select(c => c switch
        {
            '#' => cat.NumberOf("GroundMid"),
            'S' => cat.NumberOf("StartPlayer"),
            'G' => cat.NumberOf("CastleGate"),
            '?' => cat.NumberOf("BonusMushroom"),
            'o' => cat.NumberOf("Coin"),
            _ => 0,
        }));
        return LevelGrid.Parse($"<map width=\"{w}\" height=\"{h}\"><layer><data encoding=\"csv\">{string.Join(",", cells)}</data></layer></map>");
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void AStepHigherThanTheRulesAllowIsReportedInTheCellWhereTheWayEnds(int height, bool passes)
    {
        // Rows y = 8 down to -1: a wall of the given height at x 7 on the ground, the gate beyond it.
        var rows = new List<string>();
        for (int y = 8; y >= 1; y--) rows.Add("." + (y == 1 ? "S" : ".") + "....." + (y <= height ? "#" : ".") + ".." + (y == 1 ? "G" : ".") + ".");
        rows.Add("############");
        rows.Add("############");
        var report = new LevelReachCheck(Catalogue()).Check(7, Map(rows.ToArray()));
        Assert.Equal(passes, report.GateReached);
        if (!passes)
        {
            var problem = Assert.Single(report.Problems);
            Assert.Equal((7, 6, 1), (problem.Level, problem.X, problem.Y));
        }
    }

    [Fact]
    public void AGapBeyondTheLongestJumpAndABlockTooHighToBumpAreReported()
    {
        var map = Map(
            "...?.................",  // y 7: the block's underside 6 tiles above the feet
            ".....................",
            ".....................",
            ".....................",
            "...........o........o",  // y 3
            ".S...................",  // y 2
            "..................G..",  // y 1
            "#####...........#####",  // y 0: a gap of 11 cells
            "#####...........#####");
        var report = new LevelReachCheck(Catalogue()).Check(8, map);
        Assert.False(report.GateReached);
        Assert.Contains(report.Problems, p => p.Message.Contains("castle gate") && (p.X, p.Y) == (4, 1));
        Assert.Contains(report.Problems, p => p.Message.Contains("cannot be bumped") && (p.X, p.Y) == (3, 7));
        Assert.Contains(report.Problems, p => p.Message.Contains("coin") && (p.X, p.Y) == (20, 3));
        Assert.DoesNotContain(report.Problems, p => p.Message.Contains("coin") && p.X == 11); // over the gap, within a jump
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
        var report = new LevelReachCheck(Catalogue()).Check(9, map);
        Assert.True(report.GateReached);
        var problem = Assert.Single(report.Problems);
        Assert.Equal((9, 5, 4), (problem.Level, problem.X, problem.Y));
        Assert.Contains("mushroom", problem.Message);
    }
}
