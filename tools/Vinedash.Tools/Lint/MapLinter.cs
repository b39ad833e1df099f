using System.Globalization;
using Vinedash.Game.Levels;
using Vinedash.LevelServer;
using Vinedash.Tools.Levels;

namespace Vinedash.Tools.Lint;

/// <summary>One fault of a level map, at a cell when it has one. A note is a finding the linter cannot judge
/// (it is printed, but does not fail the lint).</summary>
public sealed record LintFault(int Level, int? X, int? Y, string Message, bool IsNote = false)
{
    public override string ToString()
        => (IsNote ? "note: " : "") + (X is int x && Y is int y
            ? string.Create(CultureInfo.InvariantCulture, $"level {Level} at x {x}, y {y}: {Message}")
            : string.Create(CultureInfo.InvariantCulture, $"level {Level}: {Message}"));
}

/// <summary>
/// Checks the level sources of an assets folder: bundle numbering, maps within the game loader's limits, one start
/// and one castle gate, only catalogue tiles, paths bound to movers, nothing solid over the start, a timer the
/// three-star rating can be reached in, and every step, gap and item on the way within the player's reach, the
/// platforms ridden (the game's <see cref="LevelReachCheck"/>). Each fault names the level and, where there is one,
/// the cell.
/// </summary>
public static class MapLinter
{
    /// <summary>A map property giving the level's timer in seconds, when a level wants other than the default.</summary>
    public const string TimeProperty = "time";

    /// <summary>Templates that follow a path drawn in the map (the level build binds paths to them).</summary>
    public static readonly HashSet<string> PathMovers = new(StringComparer.Ordinal)
    {
        "MovingPlatformHorizontal", "MovingPlatformVertical", "MovingPlatformZigzag", "EnemyPatrol",
    };

    public static IReadOnlyList<LintFault> LintAll(string assetsDir)
    {
        var rules = MapRules.Load(assetsDir);
        var faults = new List<LintFault>();
        faults.AddRange(Numbering(assetsDir));
        foreach (var level in ShippedLevels.Find(assetsDir))
            faults.AddRange(Lint(level, rules));
        return faults;
    }

    public static IReadOnlyList<LintFault> Lint(ShippedLevel level, MapRules rules)
    {
        LevelMap map;
        LevelGrid grid;
        IReadOnlyList<LevelLoader.MapPath> paths;
        string text = File.ReadAllText(level.MapPath);
        // A map past a limit of the game's loader is refused when played: nothing else about it matters first.
        if (LoaderRefusal(text) is { } refusal) return new[] { new LintFault(level.Number, null, null, refusal) };
        try
        {
            map = LevelMap.Parse(text, level.MapPath);
            grid = LevelGrid.Parse(text);
        }
        catch (FormatException e)
        {
            return new[] { new LintFault(level.Number, null, null, e.Message) };
        }
        var faults = new List<LintFault>();
        try
        {
            paths = MapPathReader.Read(text);
        }
        catch (FormatException e)
        {
            faults.Add(new LintFault(level.Number, null, null, $"{e.Message}: the game stops building the level there"));
            paths = Array.Empty<LevelLoader.MapPath>();
        }
        void Fault(MapCell? c, string message) => faults.Add(new LintFault(level.Number, c?.X, c?.Y, message));

        foreach (var c in map.AllCells())
            if (!rules.IsPlaceable(c.Tile)) Fault(c, $"tile number {c.Tile} is not a placeable tile of the catalogue");
        foreach (var path in paths)
            if (!PathMovers.Contains(rules.Catalogue.TemplateName(grid[path.Cell.X, path.Cell.Y]) ?? ""))
                Fault(new MapCell(path.Cell.X, path.Cell.Y, 0),
                    $"the path '{path.Name}' binds to this cell, which holds no moving platform or path flier: the game leaves the path out");

        var starts = map.CellsOf(rules.StartTile).OrderBy(c => c.X).ThenBy(c => c.Y).ToList();
        if (starts.Count == 0) Fault(null, "no start marker");
        foreach (var extra in starts.Skip(1)) Fault(extra, $"a second start marker (the first is at x {starts[0].X}, y {starts[0].Y})");

        var gates = Groups(map.CellsOf(rules.CastleGateTile).OrderBy(c => c.X).ThenBy(c => c.Y).ToList());
        if (gates.Count == 0) Fault(null, "no castle gate");
        foreach (var extra in gates.Skip(1)) Fault(extra[0], $"a second castle gate (the first is at x {gates[0][0].X}, y {gates[0][0].Y})");

        if (starts.Count > 0)
        {
            var start = starts[0];
            foreach (var layer in map.LayerNames)
                for (int dy = 0; dy <= 1; dy++)
                    if (rules.IsSolid(map.Tile(layer, start.X, start.Y + dy)))
                        Fault(start with { Y = start.Y + dy }, $"a solid tile ({rules.Catalogue.TemplateName(map.Tile(layer, start.X, start.Y + dy))}) over the start");
            if (gates.Count > 0)
            {
                // The game's map check walks the map by the player's reach, platforms and trampolines included: every
                // step, gap and item on the way. What it cannot judge is a note, and only in the span concerned.
                var report = new LevelReachCheck(rules.Catalogue).Check(level.Number, grid, paths);
                foreach (var span in report.Unjudged)
                    faults.Add(new LintFault(level.Number, null, null, $"x {span.From}..{span.To} is not judged: {span.Reason}", IsNote: true));
                foreach (var p in report.Problems)
                    faults.Add(new LintFault(level.Number, p.X, p.Y, p.Message, p.IsNote));
                float timeMax = TimeMax(map, out string badTime);
                if (badTime != null) Fault(null, badTime);
                var gate = gates[0][0];
                float seconds = MapRules.ReadySeconds + Math.Abs(gate.X - start.X) / MapRules.RunSpeed;
                float allowed = 0.25f * timeMax;
                if (seconds > allowed)
                    Fault(gate, string.Create(CultureInfo.InvariantCulture,
                        $"the timer ({timeMax:0.#} s) leaves {allowed:0.#} s for three stars, but running to the gate takes at least {seconds:0.#} s"));
            }
        }
        return faults;
    }

    /// <summary>Why the game's loader would refuse the map (past its size, cell or byte limits, or not a map it reads),
    /// naming the limit; null when it takes it.</summary>
    public static string LoaderRefusal(string text)
        => ContentCheck.CheckMap(text) is { } problem ? $"the game refuses to load this map: {problem}" : null;

    /// <summary>The level's timer: the map property "time" in seconds, or the game's default.</summary>
    public static float TimeMax(LevelMap map, out string fault)
    {
        fault = null;
        if (!map.Properties.TryGetValue(TimeProperty, out var text)) return MapRules.DefaultTimeMax;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && t > 0) return t;
        fault = $"the map property \"{TimeProperty}\" is not a number of seconds: '{text}'";
        return MapRules.DefaultTimeMax;
    }

    /// <summary>Bundle folders hold only their own levels, and levels are numbered 1, 2, 3... without gaps. The newest
    /// world after the first (the highest bundle holding a map) may still be in the making: a level missing inside it
    /// is a note, not a fault (the game shows it locked, and the levels after it stay out of reach until it is made).
    /// A level missing in any world before it is a fault.</summary>
    public static IReadOnlyList<LintFault> Numbering(string assetsDir)
    {
        var faults = new List<LintFault>();
        string levelsDir = Path.Combine(assetsDir, "levels");
        if (!Directory.Exists(levelsDir)) return faults;
        var numbers = new SortedSet<int>();
        foreach (var dir in Directory.EnumerateDirectories(levelsDir))
        {
            string folder = Path.GetFileName(dir);
            bool isBundle = LevelNames.TryParseBundleFolder(folder, out int bundle);
            foreach (var file in Directory.EnumerateFiles(dir, "*.tmx"))
            {
                string name = Path.GetFileName(file);
                if (!LevelNames.TryParseLevelFile(name, out int level))
                    faults.Add(new LintFault(0, null, null, $"{folder}/{name}: not named Level{{n}}.tmx, the game could never load it"));
                else if (!isBundle || LevelNames.BundleOf(level) != bundle)
                    faults.Add(new LintFault(level, null, null, $"{folder}/{name} belongs in {LevelNames.BundleFolder(LevelNames.BundleOf(level))}"));
                else if (!numbers.Add(level))
                    faults.Add(new LintFault(level, null, null, $"{folder}/{name}: a second map of level {level}"));
            }
        }
        int newest = numbers.Count > 0 ? LevelNames.BundleOf(numbers.Max) : 0;
        int expected = 1;
        foreach (int n in numbers)
        {
            for (; expected < n; expected++)
            {
                int world = LevelNames.BundleOf(expected);
                faults.Add(world == newest && world > 1
                    ? new LintFault(expected, null, null, $"level {expected} is missing: world {world} is not finished, and the levels after it stay locked until it is made", IsNote: true)
                    : new LintFault(expected, null, null, $"level {expected} is missing (levels unlock one after another, up to {n})"));
            }
            expected = n + 1;
        }
        return faults;
    }

    // Cells of one tile that touch each other make one thing (a gate two tiles tall is one gate).
    private static List<List<MapCell>> Groups(List<MapCell> cells)
    {
        var groups = new List<List<MapCell>>();
        var left = new HashSet<MapCell>(cells);
        foreach (var c in cells)
        {
            if (!left.Remove(c)) continue;
            var group = new List<MapCell> { c };
            for (int i = 0; i < group.Count; i++)
                foreach (var n in left.Where(o => Math.Abs(o.X - group[i].X) + Math.Abs(o.Y - group[i].Y) == 1).ToList())
                {
                    left.Remove(n);
                    group.Add(n);
                }
            groups.Add(group);
        }
        return groups;
    }
}
