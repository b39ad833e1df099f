using Vinedash.Game.Levels;

namespace Vinedash.Tools.Stats;

/// <summary>
/// A level's difficulty as one number, the sum of five parts (README, "Level statistics"): the gaps of its pits
/// (the stretches with no foothold), weighed by their width against the longest gap of the rules; its enemies by kind; its platforms, trampolines and lava; how
/// little room its solution leaves for timing (the inverse of the margin); and how long the solution plays.
/// </summary>
public static class DifficultyScore
{
    /// <summary>Points for a gap as wide as the longest the rules allow; a gap's points grow with the square of its
    /// width over that one (half as wide gives a quarter; twice as wide, which a moving platform must carry the
    /// player over, four times as many), counting at most twice the rule's gap.</summary>
    public const double GapPoints = 3;
    /// <summary>Points per enemy by kind.</summary>
    public static readonly IReadOnlyDictionary<string, double> EnemyPoints = new Dictionary<string, double>
    {
        ["walker"] = 1,
        ["snail"] = 1.5,
        ["beetle"] = 2,
        ["hopper"] = 2,
        ["patrol"] = 2,
        ["flier"] = 2.5,
        ["thrower"] = 3,
        ["boss"] = 15,
    };
    public const double MovingPlatformPoints = 2, CrumblingPlatformPoints = 1.5, TrampolinePoints = 1, LavaColumnPoints = 0.5;
    /// <summary>Points of a solution whose margin is one frame; a margin of k frames gives this over k.</summary>
    public const double MarginPoints = 30;
    /// <summary>Frames of solution per point (6 s of play).</summary>
    public const double FramesPerPoint = 360;

    /// <summary>The margin a level without a measured one is counted with: the floor the levels must meet
    /// (3 frames for levels 1-20, 2 beyond).</summary>
    public static int MarginFloor(int level) => level <= 20 ? 3 : 2;

    public static double Gaps(LevelStatsRow row)
        => GapPoints * row.Gaps.Sum(w => Math.Pow(Math.Min(w, 2.0 * ReachRules.LevelGap) / ReachRules.LevelGap, 2));

    public static double Enemies(LevelStatsRow row) => row.Enemies.Sum(e => EnemyPoints.GetValueOrDefault(e.Key, 2) * e.Value);

    public static double Fixtures(LevelStatsRow row)
        => MovingPlatformPoints * row.MovingPlatforms + CrumblingPlatformPoints * row.CrumblingPlatforms
           + TrampolinePoints * row.Trampolines + LavaColumnPoints * row.LavaColumns;

    public static double Timing(LevelStatsRow row) => MarginPoints / Math.Max(1, row.Margin ?? MarginFloor(row.Level));

    public static double Length(LevelStatsRow row) => (row.SolutionFrames ?? 0) / FramesPerPoint;

    /// <summary>The score, rounded to a tenth.</summary>
    public static double Of(LevelStatsRow row)
        => Math.Round(Gaps(row) + Enemies(row) + Fixtures(row) + Timing(row) + Length(row), 1);
}
