namespace Vinedash.Game.Levels;

/// <summary>
/// The level design rules of assets/levels/README.md in numbers: the highest step and the longest gap a jump
/// crosses by landing height, a margin below what the shipped player's perfect jump does.
/// </summary>
public static class ReachRules
{
    /// <summary>The highest step, in tiles, a jump climbs.</summary>
    public const int HighestStep = 4;

    /// <summary>The gap the rules leave in reach of a running jump by landing height (rise 4 down to -3).</summary>
    private static readonly int[] GapByRise = { 5, 6, 7, 7, 8, 8, 9, 9 };

    /// <summary>The longest gap, in empty cells between the cell stood on and the cell landed on, that the rules allow
    /// when landing <paramref name="rise"/> tiles above the take-off (negative: below); -1 above the highest step.</summary>
    public static int LongestGap(int rise)
    {
        if (rise > HighestStep) return -1;
        return GapByRise[HighestStep - Math.Max(rise, -3)];
    }

    /// <summary>The longest gap on the level (landing as high as the take-off).</summary>
    public static int LevelGap => LongestGap(0);

    /// <summary>"at this landing height", "landing 2 tiles higher", "landing 1 tile lower".</summary>
    public static string LandingWords(int rise)
        => rise == 0 ? "at this landing height"
            : $"landing {Math.Abs(rise)} tile{(Math.Abs(rise) == 1 ? "" : "s")} {(rise > 0 ? "higher" : "lower")}";
}
