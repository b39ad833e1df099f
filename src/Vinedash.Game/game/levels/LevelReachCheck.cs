using Vinedash.Game.Actors;

namespace Vinedash.Game.Levels;

/// <summary>Something in a level the player cannot reach: the level, the world cell and what is wrong there. A note
/// lies in a span the check leaves unjudged: it is told, but the level is not failed for it.</summary>
public sealed record ReachProblem(int Level, int X, int Y, string Message, bool IsNote = false)
{
    public override string ToString() => $"{(IsNote ? "note: " : "")}level {Level}, cell ({X}, {Y}): {Message}";
}

/// <summary>Columns <see cref="From"/> to <see cref="To"/> of a level, which the check does not judge, and why.</summary>
public sealed record UnjudgedSpan(int From, int To, string Reason)
{
    public bool Holds(int x) => x >= From && x <= To;
}

/// <summary>What <see cref="LevelReachCheck.Check(int, LevelGrid, IReadOnlyList{LevelLoader.MapPath})"/> found in one level.</summary>
public sealed class ReachReport
{
    internal ReachReport(int level, bool gateReached, (int x, int y)? gate, (int x, int y) furthest, IReadOnlyList<ReachProblem> problems,
        IReadOnlySet<(int, int)> stands, IReadOnlyList<UnjudgedSpan> unjudged)
    {
        Level = level;
        GateReached = gateReached;
        Gate = gate;
        Furthest = furthest;
        Problems = problems;
        Stands = stands;
        Unjudged = unjudged;
    }

    public int Level { get; }
    /// <summary>True when the castle gate's cell is reached from the start (crossing unjudged spans as if they could be).</summary>
    public bool GateReached { get; }
    /// <summary>The castle gate's cell, or null when the map has none.</summary>
    public (int x, int y)? Gate { get; }
    /// <summary>The standing cell furthest to the right reached from the start without crossing a fault.</summary>
    public (int x, int y) Furthest { get; }
    /// <summary>Every problem, each told once: where the way to the gate breaks (and the walk goes on beyond it), and
    /// the items out of reach of every place the walk found. Notes are problems in unjudged spans.</summary>
    public IReadOnlyList<ReachProblem> Problems { get; }
    /// <summary>Every cell the player can stand in (feet in the cell), on the map's tiles or on its platforms.</summary>
    public IReadOnlySet<(int, int)> Stands { get; }
    /// <summary>The spans the check does not judge.</summary>
    public IReadOnlyList<UnjudgedSpan> Unjudged { get; }
    /// <summary>True when no problem is a fault.</summary>
    public bool Passed => Problems.All(p => p.IsNote);
}

/// <summary>
/// The map check: walks a level map by the player's reach, without building the level. From the start marker it
/// finds every place the player can stand by walking, falling and jumping, with the shipped player's jump (its
/// speed, gravity and air control, on the fixed 1/60 s step) run against the map's solid cells with a small margin
/// below a perfect jump (the level design rules of assets/levels/README.md). The platforms are part of the walk:
/// the moving ones along their paths (drawn in the map or their template's), where the player may board them
/// wherever they pass and ride them anywhere along the way; the falling one, boarded where it hangs and ridden down
/// to the ground under it; the crumbling one, stood on for a jump; the trampoline, which launches the player to its
/// height. Where the walk stops short of the castle gate, the break is told once (a gap with its width against the
/// rule, a step with its height) and the walk goes on from the next place to stand, so every later fault is told
/// for itself. Every item must be reachable: coins and loose power-ups touched, blocks with a power-up bumped from
/// below and the risen item touched, and a mushroom must have room to walk off to the right. What the walk cannot
/// judge (water and low gravity change the jump, a platform whose path runs through solid cells) leaves the span it
/// serves unjudged: problems there are notes. Enemies and hazards are not taken into account.
/// </summary>
public sealed partial class LevelReachCheck
{
    private static readonly HashSet<string> SolidNames = new(StringComparer.Ordinal)
    {
        "GroundTopLeft", "GroundTop", "GroundTopRight", "GroundLeft", "GroundMid", "GroundRight", "GroundBottomLeft",
        "GroundBottom", "GroundBottomRight", "GroundSingle", "Underground", "SlopeUp", "SlopeDown", "SlopeUpFill",
        "SlopeDownFill", "HardBlock", "Brick", "BrickCoin", "BrickStar", "BonusCoin", "BonusStar", "BonusMushroom",
        "BonusFlower", "HiddenBonusCoin", "HiddenBonusMushroom", "PlatformLeft", "PlatformMid", "PlatformRight",
        "PlatformSingle", "PipeTopLeft", "PipeTopRight", "PipeLeft", "PipeRight",
    };
    private static readonly HashSet<string> RampNames = new(StringComparer.Ordinal)
    {
        "GentleSlopeUpLow", "GentleSlopeUpHigh", "GentleSlopeDownHigh", "GentleSlopeDownLow",
    };
    private static readonly Dictionary<string, string> ItemBlockNames = new(StringComparer.Ordinal)
    {
        ["BrickStar"] = "star",
        ["BonusStar"] = "star",
        ["BonusMushroom"] = "mushroom",
        ["BonusFlower"] = "fire flower",
        ["HiddenBonusMushroom"] = "mushroom",
    };
    private static readonly Dictionary<string, string> PickupNames = new(StringComparer.Ordinal)
    {
        ["Coin"] = "coin",
        ["Star"] = "star",
        ["Mushroom"] = "mushroom",
    };

    private readonly TileCatalogue _catalogue;
    private readonly float _jumpSpeed, _bounceSpeed, _gravity, _fallGravityFactor, _runSpeed, _groundAcceleration, _airAcceleration;

    /// <summary>Share taken off the jump speed: the shipped jump still clears a 4-tile step (the design rule), with
    /// a tenth of a tile to spare, but nothing higher.</summary>
    public const float DefaultJumpMargin = 0.012f;
    /// <summary>Share taken off the run speed, so that gaps that pass need no perfectly timed run-up.</summary>
    public const float DefaultRunMargin = 0.1f;

    /// <summary>A check for the given player (the shipped one when none is given), with margins below a perfect jump
    /// so that what passes needs none.</summary>
    public LevelReachCheck(TileCatalogue catalogue, PlayerTuning tuning = null, float jumpMargin = DefaultJumpMargin, float runMargin = DefaultRunMargin)
    {
        _catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        tuning ??= PlayerTuning.Shipped;
        _jumpSpeed = tuning.JumpMagnitude * (1 - jumpMargin);
        _gravity = tuning.Gravity;
        _fallGravityFactor = tuning.FallGravityFactor;
        _bounceSpeed = MathF.Sqrt(-2f * Objects.FixtureTemplates.TrampolineBoost * tuning.Gravity) * (1 - jumpMargin);
        _runSpeed = tuning.MaxSpeed * (1 - runMargin);
        _groundAcceleration = tuning.SpeedAccelerationOnGround;
        _airAcceleration = tuning.SpeedAccelerationInAir;
    }

    private enum Kind : byte { Empty, Solid, Ramp }

    private sealed class Walk
    {
        public LevelGrid Grid;
        public Kind[,] Kinds; // [x, y - BottomY]
        public readonly HashSet<(int, int)> Touched = new();
        public readonly HashSet<(int, int)> Bumped = new();
        public readonly List<Perch> Perches = new();
        public readonly List<PerchGroup> Groups = new();
        public readonly Dictionary<int, List<int>> PerchesByColumn = new();
        public readonly List<UnjudgedSpan> Unjudged = new();

        public Kind At(int x, int y)
        {
            int row = y - LevelGrid.BottomY;
            if (x < 0 || x >= Grid.Width) return Kind.Solid; // the level's sides are walls
            if (row < 0 || row >= Grid.Height) return Kind.Empty;
            return Kinds[x, row];
        }

        public UnjudgedSpan SpanAt(int x) => Unjudged.FirstOrDefault(s => s.Holds(x));
    }

    /// <summary>A place the walk reaches: a standing cell of the map, or one position of a platform.</summary>
    private readonly record struct Place(int X, int Y, int Perch = -1)
    {
        public bool IsPerch => Perch >= 0;
        public static Place OnPerch(int index) => new(0, 0, index);
    }

    /// <summary>Checks one level map from its text: its cells and the paths drawn for its moving platforms.</summary>
    /// <exception cref="FormatException">The text is not a map the game reads.</exception>
    public ReachReport Check(int level, string mapText) => Check(level, LevelGrid.Parse(mapText), MapPathReader.Read(mapText));

    /// <summary>Checks one level map; moving platforms without a path in <paramref name="paths"/> follow their template's.</summary>
    public ReachReport Check(int level, LevelGrid grid, IReadOnlyList<LevelLoader.MapPath> paths = null)
    {
        var walk = new Walk { Grid = grid, Kinds = new Kind[grid.Width, grid.Height] };
        (int x, int y)? start = null, gate = null;
        var itemBlocks = new List<(int x, int y, string item)>();
        var pickups = new List<(int x, int y, string item)>();
        var fixtures = new List<(int x, int y, string name)>();
        foreach (var (x, y, tile) in grid.Cells())
        {
            string name = _catalogue.TemplateName(tile);
            if (name == null) continue;
            if (SolidNames.Contains(name)) walk.Kinds[x, y - LevelGrid.BottomY] = Kind.Solid;
            else if (RampNames.Contains(name)) walk.Kinds[x, y - LevelGrid.BottomY] = Kind.Ramp;
            if (name == LevelTemplates.START_PLAYER) start ??= (x, y);
            if (name == "CastleGate") gate ??= (x, y);
            if (ItemBlockNames.TryGetValue(name, out var item)) itemBlocks.Add((x, y, item));
            if (PickupNames.TryGetValue(name, out var pickup)) pickups.Add((x, y, pickup));
            fixtures.Add((x, y, name));
        }
        AddPerches(walk, fixtures, paths ?? Array.Empty<LevelLoader.MapPath>());

        var problems = new List<ReachProblem>();
        var stands = new HashSet<(int, int)>();
        if (start is null)
        {
            problems.Add(new ReachProblem(level, 0, 0, "the map has no start marker"));
            return new ReachReport(level, false, gate, (0, 0), problems, stands, walk.Unjudged);
        }

        var reachedPerches = new bool[walk.Perches.Count];
        var visited = new HashSet<(int, int)>();
        var queue = new Queue<Place>();
        void Reach(Place place)
        {
            if (place.IsPerch)
            {
                if (reachedPerches[place.Perch]) return;
                reachedPerches[place.Perch] = true;
                foreach (var cell in walk.Perches[place.Perch].Cells()) stands.Add(cell);
                queue.Enqueue(place);
            }
            else if (visited.Add((place.X, place.Y)))
            {
                stands.Add((place.X, place.Y));
                queue.Enqueue(place);
            }
        }
        void Run()
        {
            var landings = new List<Place>();
            while (queue.Count > 0)
            {
                var place = queue.Dequeue();
                landings.Clear();
                if (place.IsPerch)
                {
                    var perch = walk.Perches[place.Perch];
                    // Riding: a platform reached in one place is reached wherever it takes the rider.
                    if (walk.Groups[perch.Group].Ride)
                        foreach (int other in walk.Groups[perch.Group].Perches) landings.Add(Place.OnPerch(other));
                    TouchRide(walk, perch);
                    PerchMoves(walk, perch, landings);
                }
                else
                {
                    walk.Touched.Add((place.X, place.Y));
                    CellMoves(walk, place.X, place.Y, landings);
                }
                foreach (var next in landings) Reach(next);
            }
        }

        // The start marker's cell, or the first cell below it the player drops onto.
        var first = DropFrom(walk, start.Value.x, start.Value.y);
        if (first is { } f) Reach(new Place(f.Item1, f.Item2));
        Run();
        bool GateTouched() => gate is { } g && (walk.Touched.Contains(g) || stands.Contains(g));
        if (gate is null) problems.Add(new ReachProblem(level, start.Value.x, start.Value.y, "the map has no castle gate"));

        // Where the way stops short of the gate: tell the break once, then walk on from the next place to stand.
        var furthest = Furthest(stands, start.Value);
        bool faultCrossed = false;
        var targets = gate is null ? null : StandTargets(walk);
        while (gate is { } g && !GateTouched())
        {
            var end = Furthest(stands, start.Value);
            var next = NextTarget(walk, targets, stands, reachedPerches, end);
            if (next is null)
            {
                problems.Add(Problem(walk, level, end.x, end.y,
                    $"the way to the castle gate at ({g.x}, {g.y}) ends here: there is nothing further right to stand on"));
                faultCrossed = true;
                break;
            }
            var problem = Stall(walk, level, end, next.Value.cell, g);
            problems.Add(problem);
            if (!problem.IsNote && !faultCrossed)
            {
                faultCrossed = true;
                furthest = end;
            }
            Reach(next.Value.place);
            Run();
        }
        bool gateReached = gate is not null && GateTouched() && !faultCrossed;
        if (!faultCrossed) furthest = Furthest(stands, start.Value);

        foreach (var (x, y, item) in itemBlocks)
        {
            // The mushroom leaves its block walking right: a wall there turns it back over the blocks.
            if (item == "mushroom" && walk.At(x + 1, y + 1) == Kind.Solid)
                problems.Add(Problem(walk, level, x + 1, y + 1, "the mushroom leaving the block below walks right into a wall here"));
            if (!walk.Bumped.Contains((x, y)))
                problems.Add(Problem(walk, level, x, y, $"the block holding a {item} cannot be bumped from below"));
            else if (!walk.Touched.Contains((x, y + 1)))
                problems.Add(Problem(walk, level, x, y + 1, $"the {item} risen onto its block cannot be reached"));
        }
        foreach (var group in ItemGroups(pickups.Where(p => !walk.Touched.Contains((p.x, p.y))).ToList()))
        {
            var (x, y, item) = group[0];
            string message = group.Count == 1 ? $"the {item} cannot be reached"
                : $"{group.Count} {item}s at x {group.Min(c => c.x)}..{group.Max(c => c.x)}, y {YRange(group)} cannot be reached";
            problems.Add(Problem(walk, level, x, y, message));
        }
        return new ReachReport(level, gateReached, gate, furthest, problems, stands, walk.Unjudged);
    }

    private static (int x, int y) Furthest(HashSet<(int, int)> stands, (int x, int y) start)
        => stands.Count == 0 ? start : stands.OrderByDescending(s => s.Item1).ThenBy(s => s.Item2).First();

    // A problem at a cell: a note when the cell lies in an unjudged span.
    private static ReachProblem Problem(Walk walk, int level, int x, int y, string message)
    {
        var span = walk.SpanAt(x);
        return span == null ? new ReachProblem(level, x, y, message) : new ReachProblem(level, x, y, $"{message} (not judged: {span.Reason})", IsNote: true);
    }

    // Items of one kind that touch each other (a row or an arc of coins) make one problem, told at the leftmost.
    private static List<List<(int x, int y, string item)>> ItemGroups(List<(int x, int y, string item)> items)
    {
        var groups = new List<List<(int x, int y, string item)>>();
        var left = new HashSet<(int x, int y, string item)>(items);
        foreach (var c in items.OrderBy(c => c.x).ThenBy(c => c.y))
        {
            if (!left.Remove(c)) continue;
            var group = new List<(int x, int y, string item)> { c };
            for (int i = 0; i < group.Count; i++)
                foreach (var n in left.Where(o => o.item == group[i].item && Math.Abs(o.x - group[i].x) <= 1 && Math.Abs(o.y - group[i].y) <= 1).ToList())
                {
                    left.Remove(n);
                    group.Add(n);
                }
            groups.Add(group);
        }
        return groups;
    }

    private static string YRange(List<(int x, int y, string item)> group)
    {
        int low = group.Min(c => c.y), high = group.Max(c => c.y);
        return low == high ? $"{low}" : $"{low}..{high}";
    }

    // The standing cell the player ends in when let go at cell (x, y): the cell itself when it has a floor.
    private static (int, int)? DropFrom(Walk walk, int x, int y)
    {
        for (int cy = y; cy >= LevelGrid.BottomY; cy--)
        {
            if (walk.At(x, cy) == Kind.Solid) return null;
            if (walk.At(x, cy) == Kind.Ramp || walk.At(x, cy - 1) == Kind.Solid) return (x, cy);
        }
        return null;
    }

    private static bool IsStand(Walk walk, int x, int y)
        => walk.At(x, y) != Kind.Solid && (walk.At(x, y) == Kind.Ramp || walk.At(x, y - 1) == Kind.Solid);
}
