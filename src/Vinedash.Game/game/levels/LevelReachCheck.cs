using Vinedash.Game.Actors;

namespace Vinedash.Game.Levels;

/// <summary>Something in a level the player cannot reach: the level, the world cell and what is wrong there.</summary>
public sealed record ReachProblem(int Level, int X, int Y, string Message)
{
    public override string ToString() => $"level {Level}, cell ({X}, {Y}): {Message}";
}

/// <summary>What <see cref="LevelReachCheck.Check"/> found in one level.</summary>
public sealed class ReachReport
{
    internal ReachReport(int level, bool gateReached, (int x, int y)? gate, (int x, int y) furthest, IReadOnlyList<ReachProblem> problems,
        IReadOnlySet<(int, int)> stands)
    {
        Level = level;
        GateReached = gateReached;
        Gate = gate;
        Furthest = furthest;
        Problems = problems;
        Stands = stands;
    }

    public int Level { get; }
    /// <summary>True when the castle gate's cell is reached from the start.</summary>
    public bool GateReached { get; }
    /// <summary>The castle gate's cell, or null when the map has none.</summary>
    public (int x, int y)? Gate { get; }
    /// <summary>The reachable standing cell furthest to the right.</summary>
    public (int x, int y) Furthest { get; }
    /// <summary>Every problem: the gate out of reach (with the cell where the way ends), items out of reach.</summary>
    public IReadOnlyList<ReachProblem> Problems { get; }
    /// <summary>Every cell the player can stand in (feet in the cell).</summary>
    public IReadOnlySet<(int, int)> Stands { get; }
    public bool Passed => Problems.Count == 0;
}

/// <summary>
/// The map check: walks a level map by the player's reach, without building the level. From the start marker it
/// finds every cell the player can stand in by walking, falling and jumping, with the shipped player's jump
/// (its speed, gravity and air control, on the fixed 1/60 s step) run against the map's solid cells with a small
/// margin below a perfect jump (the level design rules of assets/levels/README.md). The castle gate's cell must be
/// reached; every item must be reachable: coins and loose power-ups touched, blocks with a power-up bumped from
/// below and the risen item touched, and a mushroom must have room to walk off to the right. Enemies, moving platforms and physics volumes are not taken into account.
/// </summary>
public sealed class LevelReachCheck
{
    private const float Dt = 1f / 60f;
    private const float HalfWidth = 0.4f, BodyHeight = 0.95f;
    private const int MaxFrames = 240;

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
    private readonly float _jumpSpeed, _gravity, _fallGravityFactor, _runSpeed, _groundAcceleration, _airAcceleration;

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

        public Kind At(int x, int y)
        {
            int row = y - LevelGrid.BottomY;
            if (x < 0 || x >= Grid.Width) return Kind.Solid; // the level's sides are walls
            if (row < 0 || row >= Grid.Height) return Kind.Empty;
            return Kinds[x, row];
        }
    }

    /// <summary>Checks one level map.</summary>
    public ReachReport Check(int level, LevelGrid grid)
    {
        var walk = new Walk { Grid = grid, Kinds = new Kind[grid.Width, grid.Height] };
        (int x, int y)? start = null, gate = null;
        var itemBlocks = new List<(int x, int y, string item)>();
        var pickups = new List<(int x, int y, string item)>();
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
        }

        var problems = new List<ReachProblem>();
        var stands = new HashSet<(int, int)>();
        if (start is null)
        {
            problems.Add(new ReachProblem(level, 0, 0, "the map has no start marker"));
            return new ReachReport(level, false, gate, (0, 0), problems, stands);
        }

        var queue = new Queue<(int, int)>();
        void Reach((int x, int y) cell)
        {
            if (stands.Add(cell)) queue.Enqueue(cell);
        }
        // The start marker's cell, or the first cell below it the player drops onto.
        var first = DropFrom(walk, start.Value.x, start.Value.y);
        if (first is { } f) Reach(f);
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            walk.Touched.Add((x, y));
            foreach (var next in Moves(walk, x, y)) Reach(next);
        }

        var furthest = stands.Count == 0 ? start.Value : stands.OrderByDescending(s => s.Item1).ThenBy(s => s.Item2).First();
        bool gateReached = gate is { } g && (walk.Touched.Contains(g) || stands.Contains(g));
        if (gate is null) problems.Add(new ReachProblem(level, start.Value.x, start.Value.y, "the map has no castle gate"));
        else if (!gateReached)
            problems.Add(new ReachProblem(level, furthest.Item1, furthest.Item2,
                $"the way to the castle gate at ({gate.Value.x}, {gate.Value.y}) ends here: the next step or gap is beyond the player's reach"));

        foreach (var (x, y, item) in itemBlocks)
        {
            // The mushroom leaves its block walking right: a wall there turns it back over the blocks.
            if (item == "mushroom" && walk.At(x + 1, y + 1) == Kind.Solid)
                problems.Add(new ReachProblem(level, x + 1, y + 1, "the mushroom leaving the block below walks right into a wall here"));
            if (!walk.Bumped.Contains((x, y)))
                problems.Add(new ReachProblem(level, x, y, $"the block holding a {item} cannot be bumped from below"));
            else if (!walk.Touched.Contains((x, y + 1)))
                problems.Add(new ReachProblem(level, x, y + 1, $"the {item} risen onto its block cannot be reached"));
        }
        foreach (var (x, y, item) in pickups)
            if (!walk.Touched.Contains((x, y)))
                problems.Add(new ReachProblem(level, x, y, $"the {item} cannot be reached"));
        return new ReachReport(level, gateReached, gate, furthest, problems, stands);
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

    private IEnumerable<(int, int)> Moves(Walk walk, int x, int y)
    {
        // Walking to a neighbour on the same floor, or up and down the gentle slopes.
        foreach (int d in new[] { -1, 1 })
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dy != 0 && walk.At(x, y) != Kind.Ramp && walk.At(x + d, y + dy) != Kind.Ramp) continue;
                if (IsStand(walk, x + d, y + dy) && walk.At(x + d, y) != Kind.Solid) yield return (x + d, y + dy);
            }
        }
        // Jumps and falls, in both directions, at several horizontal speeds, taking off from the cell's middle and
        // from its front edge; a standing jump straight up.
        foreach (int d in new[] { -1, 1 })
            foreach (float share in new[] { 1f, 0.7f, 0.45f, 0.25f })
                foreach (float offset in new[] { 0f, 0.45f })
                {
                    float px = x + d * offset;
                    if (Fly(walk, px, y - 0.5f, d * share * _runSpeed, jump: true) is { } landed) yield return landed;
                    if (Fly(walk, x + d * 0.55f, y - 0.5f, d * share * _runSpeed, jump: false) is { } fell) yield return fell;
                }
        if (Fly(walk, x, y - 0.5f, 0, jump: true) is { } up) yield return up;
    }

    // One jump (or fall off an edge) with the player's physics against the map's cells: the horizontal speed is
    // zeroed by the jump and rebuilt towards the target with the ground, then the air acceleration; head bumps
    // end the rise (and bump the block hit); walls stop the horizontal move. Returns the standing cell landed in.
    private (int, int)? Fly(Walk walk, float px, float feet, float targetSpeed, bool jump)
    {
        float vx = jump ? 0 : targetSpeed, vy = jump ? _jumpSpeed : 0;
        if (jump) vx += (targetSpeed - vx) * MathF.Min(1, _groundAcceleration * Dt);
        if (Overlaps(walk, px, feet + 0.01f)) return null;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            if (frame > 0) vx += (targetSpeed - vx) * MathF.Min(1, _airAcceleration * Dt);
            vy += (vy > 0 ? _gravity : _gravity * _fallGravityFactor) * Dt;
            float nx = px + vx * Dt;
            if (Overlaps(walk, nx, feet + 0.01f)) vx = 0;
            else px = nx;

            float ny = feet + vy * Dt;
            if (vy > 0)
            {
                if (Overlaps(walk, px, ny))
                {
                    MarkBump(walk, px, ny + BodyHeight);
                    vy = 0;
                }
                else feet = ny;
            }
            else
            {
                // Landing on a floor cell's top or on a gentle slope.
                if (LandsOn(walk, px, feet, ny, out int standX, out int standY)) return (standX, standY);
                feet = ny;
                if (feet < LevelGrid.BottomY - 2) return null;
            }
            Touch(walk, px, feet);
        }
        return null;
    }

    private static bool LandsOn(Walk walk, float px, float feet, float newFeet, out int standX, out int standY)
    {
        standY = 0;
        standX = 0;
        int fromRow = (int)MathF.Floor(feet + 0.5f), toRow = (int)MathF.Floor(newFeet + 0.5f);
        for (int row = fromRow; row >= toRow; row--)
        {
            // The floor under the box: the solid cell the box's bottom crosses, nearest the box's middle first.
            int centre = (int)MathF.Round(px);
            foreach (int cx in new[] { centre, (int)MathF.Round(px - HalfWidth + 0.02f), (int)MathF.Round(px + HalfWidth - 0.02f) })
            {
                float cellTop = row - 1 + 0.5f;
                if (walk.At(cx, row - 1) == Kind.Solid && feet >= cellTop - 1e-3f && newFeet <= cellTop + 1e-3f
                    && walk.At(cx, row) != Kind.Solid)
                {
                    standY = row;
                    standX = cx;
                    return true;
                }
                if (walk.At(cx, row) == Kind.Ramp && newFeet <= row + 0.1f && cx == centre)
                {
                    standY = row;
                    standX = cx;
                    return true;
                }
            }
        }
        return false;
    }

    private static bool Overlaps(Walk walk, float px, float feet)
    {
        float left = px - HalfWidth, right = px + HalfWidth, bottom = feet, topY = feet + BodyHeight;
        int x0 = (int)MathF.Round(left), x1 = (int)MathF.Round(right);
        int y0 = (int)MathF.Round(bottom), y1 = (int)MathF.Round(topY);
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                if (walk.At(cx, cy) != Kind.Solid) continue;
                if (left < cx + 0.5f - 1e-4f && right > cx - 0.5f + 1e-4f && bottom < cy + 0.5f - 1e-4f && topY > cy - 0.5f + 1e-4f)
                    return true;
            }
        return false;
    }

    private static void MarkBump(Walk walk, float px, float head)
    {
        int cy = (int)MathF.Round(head + 0.02f);
        for (int cx = (int)MathF.Round(px - HalfWidth + 0.02f); cx <= (int)MathF.Round(px + HalfWidth - 0.02f); cx++)
            if (walk.At(cx, cy) == Kind.Solid) walk.Bumped.Add((cx, cy));
    }

    private static void Touch(Walk walk, float px, float feet)
    {
        int x0 = (int)MathF.Round(px - HalfWidth), x1 = (int)MathF.Round(px + HalfWidth);
        int y0 = (int)MathF.Round(feet), y1 = (int)MathF.Round(feet + BodyHeight);
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                walk.Touched.Add((cx, cy));
    }
}
