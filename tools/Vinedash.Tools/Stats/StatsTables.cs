/*
 * Turns the rows LevelStats has read into text, one line per level in the order given. Both tables
 * end lines with a bare line feed and take the enemy kinds and their order from
 * LevelStats.EnemyKinds, so a kind added there reaches both. The N overloads and Score format with
 * the invariant culture, which keeps a decimal comma out of the comma-separated cells.
 */
using System.Globalization;
using System.Text;

namespace Vinedash.Tools.Stats;

/// <summary>The level statistics as a CSV file (one column per fact, enemies one column per kind) and as a
/// markdown table. A fact the solution file does not carry is "-".</summary>
public static class StatsTables
{
    public const string Absent = "-";

    public static string Csv(IReadOnlyList<LevelStatsRow> rows)
    {
        var sb = new StringBuilder();
        // Names and cells are matched by position only: a column added here needs its cell at the
        // same place in the loop below.
        var header = new List<string> { "level", "world", "title", "columns", "pits", "pit_widths", "longest_pit", "gap_widths", "longest_gap", "enemies" };
        header.AddRange(LevelStats.EnemyKinds.Select(k => k.Kind));
        header.AddRange(new[] { "coins", "checkpoints", "secrets", "power_ups", "moving_platforms", "crumbling_platforms", "trampolines",
            "lava_columns", "solution_frames", "clear_frame", "margin", "solver_plays", "score" });
        sb.Append(string.Join(",", header)).Append('\n');
        foreach (var r in rows)
        {
            // Widths are joined by spaces to stay within one cell: pits 3 and 5 wide give 2,3 5,5.
            // Max throws on an empty list, hence the "0" for a level without any.
            var cells = new List<string>
            {
                N(r.Level), N(r.World), Quote(r.Title), N(r.Columns), N(r.Pits.Count), string.Join(" ", r.Pits.Select(N)),
                r.Pits.Count == 0 ? "0" : N(r.Pits.Max()), string.Join(" ", r.Gaps.Select(N)), r.Gaps.Count == 0 ? "0" : N(r.Gaps.Max()),
                N(r.EnemyCount),
            };
            // Enemies leaves out the kinds a level lacks; they count 0 here, so each row keeps as
            // many cells as the header.
            cells.AddRange(LevelStats.EnemyKinds.Select(k => N(r.Enemies.GetValueOrDefault(k.Kind))));
            cells.AddRange(new[]
            {
                N(r.Coins), N(r.Checkpoints), N(r.Secrets), N(r.PowerUps), N(r.MovingPlatforms), N(r.CrumblingPlatforms), N(r.Trampolines),
                N(r.LavaColumns), N(r.SolutionFrames), N(r.ClearFrame), N(r.Margin), N(r.SolverPlays), Score(r.Score),
            });
            sb.Append(string.Join(",", cells)).Append('\n');
        }
        return sb.ToString();
    }

    public static string Markdown(IReadOnlyList<LevelStatsRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append("| Level | World | Title | Columns | Pits (widths) | Longest gap | Enemies | Coins | Checkpoints | Secrets | Power-ups | Platforms | Frames | Margin | Plays | Score |\n");
        sb.Append("|---:|---:|---|---:|---|---:|---|---:|---:|---:|---:|---|---:|---:|---:|---:|\n");
        foreach (var r in rows)
        {
            string pits = r.Pits.Count == 0 ? "0" : $"{r.Pits.Count} ({string.Join(", ", r.Pits.Select(N))})";
            // Three walkers and a boss give "4 (walker 3, boss 1)"; the filter also keeps the
            // indexer from throwing on a kind the level lacks.
            string enemies = r.EnemyCount == 0 ? "0"
                : $"{r.EnemyCount} ({string.Join(", ", LevelStats.EnemyKinds.Where(k => r.Enemies.ContainsKey(k.Kind)).Select(k => $"{k.Kind} {r.Enemies[k.Kind]}"))})";
            var fixtures = new List<string>();
            if (r.MovingPlatforms > 0) fixtures.Add($"{r.MovingPlatforms} moving");
            if (r.CrumblingPlatforms > 0) fixtures.Add($"{r.CrumblingPlatforms} crumbling");
            if (r.Trampolines > 0) fixtures.Add($"{r.Trampolines} trampoline{(r.Trampolines == 1 ? "" : "s")}");
            if (r.LavaColumns > 0) fixtures.Add($"lava {r.LavaColumns} columns");
            // A bar in the title is escaped, as it would otherwise end the cell and push the rest
            // of the row one column on.
            sb.Append(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.World} | {r.Title.Replace("|", "\\|")} | {r.Columns} | {pits} | {(r.Gaps.Count == 0 ? 0 : r.Gaps.Max())} | {enemies} | {r.Coins} | {r.Checkpoints} | {r.Secrets} | {r.PowerUps} | {(fixtures.Count == 0 ? "0" : string.Join(", ", fixtures))} | {N(r.SolutionFrames)} | {N(r.Margin)} | {N(r.SolverPlays)} | {Score(r.Score)} |\n");
        }
        return sb.ToString();
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Null becomes the absent mark while a measured 0 stays "0", so the two can be told apart.
    /// </summary>
    private static string N(int? value) => value is int v ? N(v) : Absent;
    private static string N(long? value) => value is long v ? v.ToString(CultureInfo.InvariantCulture) : Absent;
    private static string Score(double score) => score.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Quotes only when needed, doubling inner quotes: Up, "down" becomes "Up, ""down""".
    /// </summary>
    private static string Quote(string text)
        => text.IndexOfAny(new[] { ',', '"', '\n' }) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";
}
