using Vinedash.Engine;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Levels;

/// <summary>
/// The platforms of the map check. Each platform is a set of perches, the places its top can be: a moving platform
/// one every half tile along its path, a falling platform from where it hangs down to the ground it sinks onto.
/// A perch that is always there (a crumbling platform, a trampoline, a falling platform before it is touched, a
/// platform that never moves) ends every jump whose feet cross its top; the perches of a moving platform may be
/// landed on or passed, as the player may time the jump to find it there or not. Riding a platform reaches all
/// its perches (a falling one only from where it hangs; one that moves only when ridden is boarded where it
/// starts).
/// </summary>
public sealed partial class LevelReachCheck
{
    /// <summary>How far beyond what a platform or volume covers it serves: the reach of the longest jump.</summary>
    public const int ServedReach = 10;
    private const float PerchSpacing = 0.5f;

    private static readonly Dictionary<string, Vector3> MovingPathEnds = new(StringComparer.Ordinal)
    {
        [PlatformTemplates.MOVING_HORIZONTAL] = PlatformTemplates.HorizontalPathEnd,
        [PlatformTemplates.MOVING_VERTICAL] = PlatformTemplates.VerticalPathEnd,
        [PlatformTemplates.MOVING_ZIGZAG] = PlatformTemplates.ZigzagPathEnd,
    };
    private static readonly Dictionary<string, string> VolumeNames = new(StringComparer.Ordinal)
    {
        ["WaterSurface"] = "water",
        ["Water"] = "water",
        ["LowGravityVolume"] = "low gravity",
    };

    private sealed class Perch
    {
        public float X, Top, HalfWidth;
        public int Group;
        /// <summary>A jump may land on it (a falling platform only where it hangs, a platform that moves only when
        /// ridden only where it starts).</summary>
        public bool Boardable = true;
        /// <summary>Always there: a jump crossing its top lands on it.</summary>
        public bool Always;
        /// <summary>A trampoline: landing on it launches the player.</summary>
        public bool Bounce;

        /// <summary>The cells its rider stands in.</summary>
        public IEnumerable<(int, int)> Cells()
        {
            int y = (int)MathF.Floor(Top + 0.5f + 1e-3f);
            for (int x = (int)MathF.Round(X - HalfWidth + 0.5f); x <= (int)MathF.Round(X + HalfWidth - 0.5f); x++) yield return (x, y);
        }
    }

    private sealed class PerchGroup
    {
        public string Name;
        /// <summary>Riding it from one perch reaches the others.</summary>
        public bool Ride;
        public readonly List<int> Perches = new();
    }

    private void AddPerches(Walk walk, List<(int x, int y, string name)> fixtures, IReadOnlyList<LevelLoader.MapPath> paths)
    {
        // The level build gives each path to the mover in its cell; a later path for the same cell wins.
        var pathOf = new Dictionary<(int, int), LevelLoader.MapPath>();
        foreach (var p in paths) pathOf[(p.Cell.X, p.Cell.Y)] = p;
        var volumes = new SortedDictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        foreach (var (x, y, name) in fixtures)
        {
            if (MovingPathEnds.TryGetValue(name, out var end))
                AddMoving(walk, x, y, name, pathOf.GetValueOrDefault((x, y)), end);
            else if (name == PlatformTemplates.FALLING) AddFalling(walk, x, y);
            else if (name == ObjectTemplates.CRUMBLING_PLATFORM)
                AddGroup(walk, "crumbling platform", false, new[] { new Perch { X = x, Top = y + 0.5f, HalfWidth = 0.5f, Always = true } });
            else if (name == FixtureTemplates.TRAMPOLINE)
                AddGroup(walk, "trampoline", false, new[]
                {
                    new Perch { X = x, Top = y - 0.5f + FixtureTemplates.TrampolineHeight, HalfWidth = 0.5f, Always = true, Bounce = true },
                });
            else if (VolumeNames.TryGetValue(name, out var volume))
            {
                if (!volumes.TryGetValue(volume, out var columns)) volumes[volume] = columns = new SortedSet<int>();
                columns.Add(x);
            }
        }
        // A volume changes the player's jump inside it, which the walk does not follow: the columns it covers and a
        // jump's reach around them are left unjudged.
        foreach (var (volume, columns) in volumes)
        {
            int from = columns.Min, to = from;
            foreach (int x in columns.Skip(1).Append(int.MaxValue))
            {
                if (x <= to + 1) { to = x; continue; }
                walk.Unjudged.Add(new UnjudgedSpan(from - ServedReach, to + ServedReach, $"the {volume} at x {from}..{to} changes the jump"));
                from = to = x;
            }
        }
        for (int i = 0; i < walk.Perches.Count; i++)
        {
            var p = walk.Perches[i];
            for (int cx = (int)MathF.Floor(p.X - p.HalfWidth - HalfWidth); cx <= (int)MathF.Ceiling(p.X + p.HalfWidth + HalfWidth); cx++)
            {
                if (!walk.PerchesByColumn.TryGetValue(cx, out var list)) walk.PerchesByColumn[cx] = list = new List<int>();
                list.Add(i);
            }
        }
    }

    private void AddMoving(Walk walk, int x, int y, string name, LevelLoader.MapPath path, Vector3 defaultEnd)
    {
        var points = path == null
            ? new List<Vector3> { new(x, y, 0), new(x + defaultEnd.X, y + defaultEnd.Y, 0) }
            : path.Points;
        bool loop = path != null && MapPathReader.Flag(path, "loop", false);
        bool onlyWhenRidden = path != null && MapPathReader.Flag(path, "onlyWhenRidden", false);
        bool moves = points.Count > 1 && (path == null || MapPathReader.Speed(path, PlatformTemplates.MovingSpeed) > 0);
        var where = new List<Vector3> { points[0] };
        if (moves)
        {
            var legs = new List<(Vector3 from, Vector3 to)>();
            for (int i = 1; i < points.Count; i++) legs.Add((points[i - 1], points[i]));
            if (loop && points.Count > 2) legs.Add((points[^1], points[0]));
            foreach (var (from, to) in legs)
            {
                var leg = to - from;
                int steps = Math.Max(1, (int)MathF.Ceiling(leg.Magnitude / PerchSpacing));
                for (int k = 1; k <= steps; k++) where.Add(from + leg * (k / (float)steps));
            }
        }
        float half = PlatformTemplates.MovingWidth / 2f;
        string label = name switch
        {
            PlatformTemplates.MOVING_HORIZONTAL => "horizontal moving platform",
            PlatformTemplates.MOVING_VERTICAL => "vertical moving platform",
            _ => "zigzag moving platform",
        };
        var perches = new List<Perch>();
        bool throughSolid = false;
        for (int i = 0; i < where.Count; i++)
        {
            var at = where[i];
            if (SlabOverlaps(walk, at.X, half, at.Y + 0.5f - PlatformTemplates.Thickness, at.Y + 0.5f)) throughSolid = true;
            else if (!Overlaps(walk, at.X, at.Y + 0.5f + 0.01f))
                perches.Add(new Perch { X = at.X, Top = at.Y + 0.5f, HalfWidth = half, Always = !moves, Boardable = !onlyWhenRidden || i == 0 });
        }
        if (throughSolid)
        {
            // Where the platform meets the map's solid cells its rider is pushed or scraped off: what it carries to
            // is not judged.
            int from = (int)MathF.Floor(where.Min(p => p.X) - half), to = (int)MathF.Ceiling(where.Max(p => p.X) + half);
            walk.Unjudged.Add(new UnjudgedSpan(from - ServedReach, to + ServedReach, $"the {label} at x {x}, y {y} runs through solid cells on its path"));
        }
        AddGroup(walk, label, true, perches);
    }

    // Sinks once touched until it meets the ground (then its rider stands on that ground) or leaves the level.
    private void AddFalling(Walk walk, int x, int y)
    {
        var perches = new List<Perch> { new() { X = x, Top = y + 0.5f, HalfWidth = 0.5f, Always = true } };
        for (float bottom = y - PerchSpacing; bottom > LevelGrid.BottomY - 1; bottom -= PerchSpacing)
        {
            if (SlabOverlaps(walk, x, 0.5f, bottom, bottom + PlatformTemplates.Thickness)) break;
            perches.Add(new Perch { X = x, Top = bottom + PlatformTemplates.Thickness, HalfWidth = 0.5f, Boardable = false });
        }
        AddGroup(walk, "falling platform", true, perches);
    }

    private static void AddGroup(Walk walk, string name, bool ride, IEnumerable<Perch> perches)
    {
        var group = new PerchGroup { Name = name, Ride = ride };
        foreach (var p in perches)
        {
            p.Group = walk.Groups.Count;
            group.Perches.Add(walk.Perches.Count);
            walk.Perches.Add(p);
        }
        walk.Groups.Add(group);
    }

    private static bool SlabOverlaps(Walk walk, float cx, float half, float bottom, float top)
    {
        for (int x = (int)MathF.Round(cx - half); x <= (int)MathF.Round(cx + half); x++)
            for (int y = (int)MathF.Round(bottom); y <= (int)MathF.Round(top); y++)
                if (walk.At(x, y) == Kind.Solid && cx - half < x + 0.5f - 1e-3f && cx + half > x - 0.5f + 1e-3f
                    && bottom < y + 0.5f - 1e-3f && top > y - 0.5f + 1e-3f)
                    return true;
        return false;
    }

    // The rider passes over the whole platform wherever it goes.
    private static void TouchRide(Walk walk, Perch perch)
    {
        for (float off = -perch.HalfWidth; off <= perch.HalfWidth + 1e-3f; off += 0.5f) Touch(walk, perch.X + off, perch.Top);
    }

    private void PerchMoves(Walk walk, Perch perch, List<Place> landings)
    {
        if (perch.Bounce)
        {
            // Whatever falls onto a trampoline is launched to its height, steered in the air from there.
            foreach (int d in new[] { -1, 1 })
                foreach (float share in Shares)
                    Fly(walk, perch.X, perch.Top, d * share * _runSpeed, Launch.Bounce, -1, landings);
            Fly(walk, perch.X, perch.Top, 0, Launch.Bounce, -1, landings);
            return;
        }
        // Taking off from the middle, from the front of the top and with the body's edge still on it.
        var offsets = new[] { 0f, perch.HalfWidth - 0.05f, perch.HalfWidth + HalfWidth - 0.05f };
        foreach (int d in new[] { -1, 1 })
        {
            foreach (float share in Shares)
            {
                foreach (float off in offsets)
                    Fly(walk, perch.X + d * off, perch.Top, d * share * _runSpeed, Launch.Jump, -1, landings);
                Fly(walk, perch.X + d * (perch.HalfWidth + HalfWidth - 0.04f), perch.Top, d * share * _runSpeed, Launch.Fall, perch.Group, landings);
            }
        }
        Fly(walk, perch.X, perch.Top, 0, Launch.Jump, -1, landings);
    }
}
