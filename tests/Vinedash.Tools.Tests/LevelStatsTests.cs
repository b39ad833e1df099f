using SkiaSharp;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Lint;
using Vinedash.Tools.Stats;

namespace Vinedash.Tools.Tests;

public sealed class LevelStatsTests : IDisposable
{
    private readonly AssetsCopy _assets = new();

    public void Dispose() => _assets.Dispose();

    // Level 3 made of known parts: a 4-cell pit at x 14..17 under a roof and a 12-cell one at x 30..41 split by a block at x 35,
    // two walkers, a snail and a thrower, five coins, a checkpoint, a hidden block and a hidden route, a mushroom
    // block and a loose star, a moving platform and a trampoline; its solution file carries all its facts.
    private void WriteKnownLevel()
    {
        var cat = MapRules.Load(_assets.Assets).Catalogue;
        var map = MapBuilder.Plain(width: 50, pit: 4);
        for (int x = 30; x <= 41; x++) map.Set(x, 0, 0).Set(x, -1, 0);
        map.Set(35, 3, cat.NumberOf("HardBlock"));
        // A cave roof over the first pit, two rows thick up to the map's top: nobody can stand on it.
        for (int x = 13; x <= 18; x++) map.Set(x, MapBuilder.Height - 2, cat.NumberOf("HardBlock")).Set(x, MapBuilder.Height - 3, cat.NumberOf("HardBlock"));
        map.Set(8, 1, cat.NumberOf("EnemyWalker")).Set(20, 1, cat.NumberOf("EnemyWalker")).Set(22, 1, cat.NumberOf("EnemySnail"))
            .Set(44, 1, cat.NumberOf("EnemyThrower"));
        for (int x = 4; x < 9; x++) map.Set(x, 3, cat.NumberOf("Coin"));
        map.Set(25, 1, cat.NumberOf("CheckPoint")).Set(10, 4, cat.NumberOf("HiddenBonusCoin"))
            .Set(27, 1, cat.NumberOf("HiddenEnter")).Set(28, 1, cat.NumberOf("HiddenExit"))
            .Set(12, 4, cat.NumberOf("BonusMushroom")).Set(26, 2, cat.NumberOf("Star"))
            .Set(32, 0, cat.NumberOf("MovingPlatformHorizontal")).Set(43, 1, cat.NumberOf("Trampoline"));
        _assets.WriteMap(3, map.Property("title", "Known, parts").ToTmx());
        File.WriteAllText(Path.ChangeExtension(_assets.MapPath(3), ".replay"),
            "@level 3\n# found by solve-level: cleared at frame 900 with 3 stars\n# margin 4\n# solver plays 1234\n10 right down\n905 right up\n");
    }

    [Fact]
    public void ALevelOfKnownPartsGivesItsRow()
    {
        WriteKnownLevel();

        var row = LevelStats.Row(ShippedLevels.Get(_assets.Assets, 3), MapRules.Load(_assets.Assets));

        Assert.Equal((3, 1, "Known, parts", 50), (row.Level, row.World, row.Title, row.Columns));
        Assert.Equal(new[] { 4, 12 }, row.Pits);
        // The moving platform's own path takes it from x 32 to 36: with the block at x 35, x 31..37 have a foothold.
        Assert.Equal(new[] { 4, 1, 4 }, row.Gaps);
        Assert.Equal(new Dictionary<string, int> { ["walker"] = 2, ["snail"] = 1, ["thrower"] = 1 }, row.Enemies);
        Assert.Equal((5, 1, 2, 2), (row.Coins, row.Checkpoints, row.Secrets, row.PowerUps));
        Assert.Equal((1, 0, 1, 0), (row.MovingPlatforms, row.CrumblingPlatforms, row.Trampolines, row.LavaColumns));
        Assert.Equal((905, 900, 4, 1234L), (row.SolutionFrames, row.ClearFrame, row.Margin, row.SolverPlays));
        // Gaps 3 x ((4/8)^2 + (1/8)^2 + (4/8)^2) = 1.55, enemies 2 + 1.5 + 3, a moving platform 2 and a trampoline 1,
        // timing 30 / 4 and length 905 / 360.
        Assert.Equal(Math.Round(1.546875 + 6.5 + 3 + 7.5 + 905 / 360.0, 1), row.Score);

        string csv = StatsTables.Csv(new[] { row });
        Assert.Equal("3,1,\"Known, parts\",50,2,4 12,12,4 1 4,4,4,2,1,0,0,0,1,0,0,5,1,2,2,1,0,1,0,905,900,4,1234," + row.Score.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            csv.Split('\n')[1]);
    }

    [Fact]
    public void FactsTheSolutionFileDoesNotCarryAreADash()
    {
        // A solution file with its clear frame but without the lines of its margin and the solver's plays.
        string solution = Path.ChangeExtension(_assets.MapPath(4), ".replay");
        File.WriteAllLines(solution, File.ReadAllLines(solution).Where(l => !l.StartsWith("# margin") && !l.StartsWith("# solver plays")));
        var row = LevelStats.Row(ShippedLevels.Get(_assets.Assets, 4), MapRules.Load(_assets.Assets));
        Assert.NotNull(row.SolutionFrames);
        Assert.Null(row.Margin);
        Assert.Null(row.SolverPlays);
        Assert.Equal(DifficultyScore.MarginPoints / DifficultyScore.MarginFloor(4), DifficultyScore.Timing(row));
        var line = StatsTables.Markdown(new[] { row }).Split('\n')[2];
        Assert.EndsWith($"| {row.SolutionFrames} | - | - | {row.Score.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} |", line);
    }

    [Fact]
    public void TheCommandWritesTheTablesAndAChartOfTheExpectedSize()
    {
        WriteKnownLevel();
        string outDir = Path.Combine(_assets.Root, "stats");
        var stdout = new StringWriter();

        int exit = Program.Run(new[] { "level-stats", "--assets", _assets.Assets, "--out", outDir }, stdout, new StringWriter());

        Assert.Equal(0, exit);
        var csv = File.ReadAllLines(Path.Combine(outDir, LevelStatsCommand.CsvFile));
        int levels = Directory.GetFiles(Path.Combine(_assets.Assets, "levels"), "Level*.tmx", SearchOption.AllDirectories).Length;
        Assert.Equal(levels + 1, csv.Length); // a header and a row per level
        Assert.StartsWith("3,1,\"Known, parts\",50,", csv[3]);
        string markdown = File.ReadAllText(Path.Combine(outDir, LevelStatsCommand.MarkdownFile));
        Assert.Contains(markdown, stdout.ToString());
        Assert.Contains("| 3 | 1 | Known, parts | 50 | 2 (4, 12) | 4 | 4 (walker 2, snail 1, thrower 1) |", markdown);

        byte[] png = File.ReadAllBytes(Path.Combine(outDir, LevelStatsCommand.ChartFile));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        using var image = SKBitmap.Decode(png);
        Assert.NotNull(image);
        Assert.Equal((DifficultyChart.Width, DifficultyChart.Height), (image.Width, image.Height));
        // Bars in the first world's colour are drawn.
        Assert.Contains(Enumerable.Range(0, image.Width), x => image.GetPixel(x, image.Height / 2) is { Blue: > 150, Red: < 120 });
    }
}
