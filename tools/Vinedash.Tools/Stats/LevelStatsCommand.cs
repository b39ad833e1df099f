/*
 * Reads the rows of the levels once and hands that list to StatsTables and DifficultyChart, so the
 * CSV, the markdown and the chart describe the same reading of the assets.
 */
using Vinedash.Engine;
using Vinedash.Tools.Levels;

namespace Vinedash.Tools.Stats;

/// <summary>The level-stats command: the statistics table of every level as CSV and markdown, and the difficulty chart.</summary>
public static class LevelStatsCommand
{
    public const string CsvFile = "level-stats.csv", MarkdownFile = "level-stats.md", ChartFile = "difficulty.png";

    /// <summary>The default output folder: <c>out/level-stats</c> beside the assets folder.</summary>
    public static string DefaultOut(string assetsDir)
        => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assetsDir))!, "out", "level-stats");

    public static int Run(string assetsDir, string outDir, TextWriter stdout)
    {
        outDir ??= DefaultOut(assetsDir);
        var rows = LevelStats.Read(assetsDir);
        // Checked before the output folder is created, so an assets folder without levels leaves
        // nothing behind.
        if (rows.Count == 0) throw new FormatException($"no level maps under {Path.Combine(assetsDir, "levels")}");
        Directory.CreateDirectory(outDir);
        string csv = Path.Combine(outDir, CsvFile), markdown = Path.Combine(outDir, MarkdownFile), chart = Path.Combine(outDir, ChartFile);
        string table = StatsTables.Markdown(rows);
        AtomicFile.WriteAllText(csv, StatsTables.Csv(rows));
        AtomicFile.WriteAllText(markdown, table);
        stdout.Write(table);
        // Drawn last because it throws on a machine without any font: by then both tables are
        // written and the markdown is printed.
        DifficultyChart.Write(rows, chart);
        stdout.WriteLine($"{rows.Count} level{(rows.Count == 1 ? "" : "s")}: wrote {csv}, {markdown} and {chart}");
        return 0;
    }
}
