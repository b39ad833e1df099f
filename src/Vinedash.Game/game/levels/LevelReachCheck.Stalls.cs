namespace Vinedash.Game.Levels;

/// <summary>Where the walk stops short of the castle gate: the next place to stand beyond it, and what lies between,
/// told against the design rules.</summary>
public sealed partial class LevelReachCheck
{
    // Every standing cell of the map's tiles, left to right.
    private static List<(int x, int y)> StandTargets(Walk walk)
    {
        var cells = new List<(int x, int y)>();
        for (int x = 0; x < walk.Grid.Width; x++)
            for (int y = LevelGrid.BottomY; y <= walk.Grid.TopY; y++)
                if (IsStand(walk, x, y)) cells.Add((x, y));
        return cells;
    }

    // The nearest place to stand right of the way's end that the walk has not reached: a cell or a platform's perch.
    private static ((int x, int y) cell, Place place)? NextTarget(Walk walk, List<(int x, int y)> cells, HashSet<(int, int)> stands,
        bool[] reachedPerches, (int x, int y) end)
    {
        ((int x, int y) cell, Place place)? best = null;
        void Consider((int x, int y) cell, Place place)
        {
            if (cell.x <= end.x) return;
            if (best is { } b && (cell.x > b.cell.x || (cell.x == b.cell.x && Math.Abs(cell.y - end.y) >= Math.Abs(b.cell.y - end.y)))) return;
            best = (cell, place);
        }
        foreach (var c in cells)
        {
            if (best is { } b && c.x > b.cell.x) break;
            if (!stands.Contains(c)) Consider(c, new Place(c.x, c.y));
        }
        for (int i = 0; i < walk.Perches.Count; i++)
            if (!reachedPerches[i] && walk.Perches[i].Boardable) Consider(walk.Perches[i].Cells().First(), Place.OnPerch(i));
        return best;
    }

    // The break between the way's end and the next place to stand: a gap told with its width and the rule's, a
    // step with its height, or what else bars the way.
    private static ReachProblem Stall(Walk walk, int level, (int x, int y) end, (int x, int y) next, (int x, int y) gate)
    {
        int rise = next.y - end.y, gap = next.x - end.x - 1;
        int allowed = ReachRules.LongestGap(rise);
        string way = $"the way to the castle gate at ({gate.x}, {gate.y}) ends at x {end.x}, y {end.y}";
        (int x, int y) cell;
        string what;
        if (gap == 0 && rise > ReachRules.HighestStep)
        {
            cell = (next.x, end.y);
            what = $"a step of {rise} tiles at x {next.x}, y {end.y}..{next.y - 1}: the rule allows {ReachRules.HighestStep}";
        }
        else if (gap == 0)
        {
            cell = (next.x, end.y);
            what = $"the next place to stand, x {next.x}, y {next.y}, is out of reach although the rule allows a step of {ReachRules.HighestStep}: a wall or ceiling bars the jump";
        }
        else if (allowed < 0)
        {
            cell = (end.x + 1, end.y - 1);
            what = $"a climb of {rise} tiles across {gap} empty cell{(gap == 1 ? "" : "s")} at x {end.x + 1}..{next.x - 1}: the rule allows no jump higher than {ReachRules.HighestStep}";
        }
        else if (gap > allowed)
        {
            cell = (end.x + 1, end.y - 1);
            what = $"gap of {gap} empty cells at x {end.x + 1}..{next.x - 1}, y {end.y - 1}: the rule allows {allowed} {ReachRules.LandingWords(rise)}";
        }
        else
        {
            cell = (end.x + 1, end.y - 1);
            what = $"the next place to stand, x {next.x}, y {next.y}, is out of reach across {gap} empty cell{(gap == 1 ? "" : "s")} although the rule allows {allowed} {ReachRules.LandingWords(rise)}: a wall or ceiling bars the jump";
        }
        string message = $"{what}; {way}";
        var span = walk.Unjudged.FirstOrDefault(s => s.Holds(end.x) && s.Holds(next.x));
        return span == null
            ? new ReachProblem(level, cell.x, cell.y, message)
            : new ReachProblem(level, cell.x, cell.y, $"{message} (not judged: {span.Reason})", IsNote: true);
    }
}
