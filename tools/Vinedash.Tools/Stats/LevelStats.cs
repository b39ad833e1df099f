using System.Globalization;
using System.Text.RegularExpressions;
using Vinedash.Game.Levels;
using Vinedash.Game.Objects;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Lint;
using Vinedash.Tools.Play;

namespace Vinedash.Tools.Stats;

/// <summary>What one level holds and what its solution took: the row of the level statistics.</summary>
public sealed record LevelStatsRow
{
    public int Level { get; init; }
    /// <summary>The world (and bundle) the level belongs to: levels 1-20 world 1, 21-40 world 2, ...</summary>
    public int World { get; init; }
    public string Title { get; init; } = "";
    public int Columns { get; init; }
    /// <summary>Widths of the pits, left to right: runs of columns with nothing solid in the map's bottom row.</summary>
    public IReadOnlyList<int> Pits { get; init; } = Array.Empty<int>();
    /// <summary>The open stretches of the pits, left to right: runs of pit columns with no foothold at any height (no
    /// solid tile, no platform or trampoline): the jumps the pits ask for.</summary>
    public IReadOnlyList<int> Gaps { get; init; } = Array.Empty<int>();
    /// <summary>Enemies by kind (<see cref="LevelStats.EnemyKinds"/>), kinds the level lacks left out.</summary>
    public IReadOnlyDictionary<string, int> Enemies { get; init; } = new Dictionary<string, int>();
    public int Coins { get; init; }
    public int Checkpoints { get; init; }
    /// <summary>Hidden blocks, and hidden routes (the larger count of the enter and exit markers).</summary>
    public int Secrets { get; init; }
    /// <summary>Blocks holding a power-up and loose power-ups.</summary>
    public int PowerUps { get; init; }
    /// <summary>Moving and falling platforms.</summary>
    public int MovingPlatforms { get; init; }
    public int CrumblingPlatforms { get; init; }
    public int Trampolines { get; init; }
    /// <summary>Columns holding lava.</summary>
    public int LavaColumns { get; init; }
    /// <summary>The frame of the solution's last event; null without a solution.</summary>
    public int? SolutionFrames { get; init; }
    /// <summary>The frame the solution cleared the level at, as its finder wrote it; null when not written.</summary>
    public int? ClearFrame { get; init; }
    /// <summary>The solution's margin in frames, as written beside it; null when not measured.</summary>
    public int? Margin { get; init; }
    /// <summary>How many plays the solver took to find the solution, as written beside it; null when not written.</summary>
    public long? SolverPlays { get; init; }
    public double Score { get; init; }

    public int EnemyCount => Enemies.Values.Sum();
}

/// <summary>Reads the level statistics of an assets folder: each map's contents and the facts its solution file
/// (<c>Level{m}.replay</c> beside it) carries in its comment lines.</summary>
public static class LevelStats
{
    /// <summary>The enemy kinds by template, in the order the table lists them.</summary>
    public static readonly IReadOnlyList<(string Template, string Kind)> EnemyKinds = new[]
    {
        ("EnemyWalker", "walker"), ("EnemySnail", "snail"), ("EnemyBeetle", "beetle"), ("EnemyHopper", "hopper"),
        ("EnemyFlier", "flier"), ("EnemyThrower", "thrower"), ("EnemyPatrol", "patrol"), ("BossSpawner", "boss"),
    };

    private static readonly HashSet<string> PowerUpTemplates = new(StringComparer.Ordinal)
    {
        "BrickStar", "BonusStar", "BonusMushroom", "BonusFlower", "HiddenBonusMushroom", "Star", "Mushroom",
    };
    private static readonly HashSet<string> MovingTemplates = new(StringComparer.Ordinal)
    {
        "MovingPlatformHorizontal", "MovingPlatformVertical", "MovingPlatformZigzag", "FallingPlatform",
    };

    private static readonly Dictionary<string, float> MovingEnds = new(StringComparer.Ordinal)
    {
        [PlatformTemplates.MOVING_HORIZONTAL] = PlatformTemplates.HorizontalPathEnd.X,
        [PlatformTemplates.MOVING_VERTICAL] = PlatformTemplates.VerticalPathEnd.X,
        [PlatformTemplates.MOVING_ZIGZAG] = PlatformTemplates.ZigzagPathEnd.X,
    };

    private static readonly Regex ClearedNote = new(@"cleared at frame (\d+)", RegexOptions.CultureInvariant);
    private static readonly Regex MarginNote = new(@"^margin (\d+)", RegexOptions.CultureInvariant);
    private static readonly Regex PlaysNote = new(@"^solver plays (\d+)", RegexOptions.CultureInvariant);

    /// <summary>The rows of every level, in level order.</summary>
    public static IReadOnlyList<LevelStatsRow> Read(string assetsDir)
    {
        var rules = MapRules.Load(assetsDir);
        return ShippedLevels.Find(assetsDir).Select(l => Row(l, rules)).ToList();
    }

    public static LevelStatsRow Row(ShippedLevel level, MapRules rules)
    {
        string text = File.ReadAllText(level.MapPath);
        var map = LevelMap.Parse(text, level.MapPath);
        var paths = MapPathReader.Read(text);
        var names = map.AllCells().Select(c => (c.X, c.Y, Name: rules.Catalogue.TemplateName(c.Tile) ?? "")).ToList();
        int Count(Func<string, bool> which) => names.Count(n => which(n.Name));

        var enemies = new Dictionary<string, int>();
        foreach (var (template, kind) in EnemyKinds)
            if (Count(n => n == template) is int n and > 0) enemies[kind] = n;

        Solution solution = File.Exists(level.SolutionPath) ? Solution.Load(level.SolutionPath) : null;
        int? Note(Regex pattern)
        {
            foreach (var note in solution?.Notes ?? Array.Empty<string>())
                if (pattern.Match(note) is { Success: true } m && long.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long v))
                    return (int)Math.Min(v, int.MaxValue);
            return null;
        }

        var row = new LevelStatsRow
        {
            Level = level.Number,
            World = level.Bundle,
            Title = map.Properties.GetValueOrDefault("title") ?? "",
            Columns = map.Width,
            Pits = Runs(map.Width, x => !map.LayerNames.Any(layer => rules.IsSolid(map.Tile(layer, x, LevelMap.Bottom)))),
            Gaps = Gaps(map, rules, names, paths),
            Enemies = enemies,
            Coins = Count(n => n == "Coin"),
            Checkpoints = Count(n => n == "CheckPoint"),
            Secrets = Count(n => n.StartsWith("HiddenBonus", StringComparison.Ordinal))
                      + Math.Max(Count(n => n == "HiddenEnter"), Count(n => n == "HiddenExit")),
            PowerUps = Count(PowerUpTemplates.Contains),
            MovingPlatforms = Count(MovingTemplates.Contains),
            CrumblingPlatforms = Count(n => n == "CrumblingPlatform"),
            Trampolines = Count(n => n == "Trampoline"),
            LavaColumns = names.Where(n => n.Name is "Lava" or "LavaSurface").Select(n => n.X).Distinct().Count(),
            SolutionFrames = solution == null || solution.Events.Count == 0 ? null : solution.LastFrame,
            ClearFrame = Note(ClearedNote),
            Margin = Note(MarginNote),
            SolverPlays = Note(PlaysNote),
        };
        return row with { Score = DifficultyScore.Of(row) };
    }

    // A pit is a run of columns whose bottom row holds nothing solid in any layer: falling in there loses a life.
    // Its gaps are its runs of columns with no foothold at all: no solid tile with room above it in any row, no
    // platform (a moving one over every column its path takes it) or trampoline.
    private static List<int> Gaps(LevelMap map, MapRules rules, List<(int X, int Y, string Name)> names, IReadOnlyList<LevelLoader.MapPath> paths)
    {
        var footholds = new HashSet<int>();
        bool Solid(int x, int y) => map.LayerNames.Any(layer => rules.IsSolid(map.Tile(layer, x, y)));
        // A solid cell is a foothold where something can stand on it: the cell above is open. A cave's roof (solid up
        // to the map's top row, or under more rock) holds nobody up, so a pit under a roof still counts as a gap.
        for (int x = 0; x < map.Width; x++)
            for (int y = LevelMap.Bottom; y < map.Top; y++)
                if (Solid(x, y) && !Solid(x, y + 1))
                {
                    footholds.Add(x);
                    break;
                }
        foreach (var (x, y, name) in names)
        {
            if (MovingEnds.TryGetValue(name, out float end))
            {
                // The last path bound to the platform's cell is the one it follows; without one, its template's.
                var path = paths.LastOrDefault(p => p.Cell.X == x && p.Cell.Y == y);
                float from = path?.Points.Min(p => p.X) ?? Math.Min(x, x + end), to = path?.Points.Max(p => p.X) ?? Math.Max(x, x + end);
                float half = PlatformTemplates.MovingWidth / 2;
                for (int c = (int)MathF.Round(from - half + 0.5f); c <= (int)MathF.Round(to + half - 0.5f); c++) footholds.Add(c);
            }
            else if (name is "FallingPlatform" or "CrumblingPlatform" or "Trampoline") footholds.Add(x);
        }
        return Runs(map.Width, x => !footholds.Contains(x));
    }

    private static List<int> Runs(int width, Func<int, bool> open)
    {
        var runs = new List<int>();
        int run = 0;
        for (int x = 0; x <= width; x++)
        {
            if (x < width && open(x)) run++;
            else if (run > 0)
            {
                runs.Add(run);
                run = 0;
            }
        }
        return runs;
    }
}
