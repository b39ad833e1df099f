using System.Globalization;
using ScottPlot;
using SkiaSharp;
using Vinedash.Engine;

namespace Vinedash.Tools.Stats;

/// <summary>
/// The difficulty chart: one bar per level, left to right, coloured by world, with each world's levels joined by a
/// line, its name over its first level and a dashed line where it starts, so the curve is seen rising within a world
/// and starting lower at the next. Drawn with ScottPlot into a PNG.
/// </summary>
public static class DifficultyChart
{
    public const int Width = 1200, Height = 500;

    /// <summary>The font the chart is written in when the machine has it (Debian's fonts-dejavu-core), else the
    /// first the drawing library finds; a machine without any font cannot draw the chart.</summary>
    public const string FontName = "DejaVu Sans";

    /// <summary>The chart's PNG bytes.</summary>
    public static byte[] Png(IReadOnlyList<LevelStatsRow> rows, int width = Width, int height = Height)
    {
        using var plot = new Plot();
        plot.Font.Set(Font());
        var palette = new ScottPlot.Palettes.Category10();
        var worlds = rows.GroupBy(r => r.World).OrderBy(g => g.Key).ToList();
        double top = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.Score)) * 1.15;
        for (int w = 0; w < worlds.Count; w++)
        {
            var levels = worlds[w].OrderBy(r => r.Level).ToList();
            var colour = palette.GetColor(w);
            plot.Add.Bars(levels.Select(r => new Bar
            {
                Position = r.Level,
                Value = r.Score,
                FillColor = colour.WithAlpha(0.75),
                LineColor = colour.Darken(0.4),
                Size = 0.8,
            }).ToList());
            var curve = plot.Add.ScatterLine(levels.Select(r => (double)r.Level).ToArray(), levels.Select(r => r.Score).ToArray(), colour.Darken(0.5));
            curve.LineWidth = 2;
            curve.MarkerSize = 5;
            if (w > 0) plot.Add.VerticalLine(levels[0].Level - 0.5, 1.5f, Colors.Gray, LinePattern.Dashed);
            var label = plot.Add.Text($"World {worlds[w].Key}", levels[0].Level - 0.4, top * 0.97);
            label.LabelFontSize = 13;
            label.LabelBold = true;
            label.LabelFontColor = colour.Darken(0.3);
            label.Alignment = Alignment.UpperLeft;
        }
        plot.Title("Difficulty score by level, world by world");
        plot.XLabel("level");
        plot.YLabel("difficulty score");
        if (rows.Count > 0)
        {
            int step = rows.Count <= 30 ? 1 : 5;
            var ticks = rows.Where(r => r.Level == rows[0].Level || r.Level % step == 0).Select(r => r.Level).ToList();
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
                ticks.Select(t => (double)t).ToArray(), ticks.Select(t => t.ToString(CultureInfo.InvariantCulture)).ToArray());
            plot.Axes.SetLimits(rows.Min(r => r.Level) - 0.7, rows.Max(r => r.Level) + 0.7, 0, top);
        }
        return plot.GetImageBytes(width, height, ImageFormat.Png);
    }

    // The chart's font: a machine without fonts still has one family, nameless and without glyphs, which draws nothing.
    private static string Font()
    {
        using (var typeface = SKFontManager.Default.MatchFamily(FontName))
            if (typeface != null) return FontName;
        return SKFontManager.Default.FontFamilies.FirstOrDefault(f => !string.IsNullOrEmpty(f))
               ?? throw new IOException("no font to write the chart's text in: install one (on Debian: apt-get install fonts-dejavu-core)");
    }

    /// <summary>Writes the chart to <paramref name="path"/> (whole or not at all).</summary>
    public static void Write(IReadOnlyList<LevelStatsRow> rows, string path) => AtomicFile.WriteAllBytes(path, Png(rows));
}
