using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Actors;

/// <summary>
/// Measures how the shipped player moves, headless on the fixed 1/60 s step, with the whole player (controls,
/// controller, tuning) on hand-built ground: run-up, jump arc, tap, running jump, the reach of a perfect running
/// jump to each landing height, and the stomp bounce. The level design rules of assets/levels/README.md are these
/// figures; the tests compare the two, and print every figure.
/// </summary>
internal static class MovementMeasurements
{
    /// <summary>The ground top of the measuring floors.</summary>
    private const float Ground = 0f;

    /// <summary>Frames from rest until the run speed first reaches <paramref name="share"/> of the top speed
    /// (the press of the direction counts in the first frame).</summary>
    public static int FramesToRunSpeed(float share)
    {
        using var level = Standing();
        var p = level.Player;
        level.Press("right");
        for (int frame = 1; frame <= 120; frame++)
        {
            level.Run(1);
            if (p.Controller.Velocity.X >= share * p.MaxSpeed) return frame;
        }
        return -1;
    }

    /// <summary>Frames after a held jump taken at full run speed until the body runs at 95 % of it again (the jump
    /// zeroes the horizontal speed).</summary>
    public static int FramesBackToRunSpeedAfterTakeOff()
    {
        using var level = Standing();
        var p = level.Player;
        level.Press("right");
        level.Run(60);
        level.Press("jump");
        for (int frame = 1; frame <= 60; frame++)
        {
            level.Run(1);
            if (frame > 1 && p.Controller.Velocity.X >= 0.95f * p.MaxSpeed) return frame;
        }
        return -1;
    }

    /// <summary>A jump from standing, the button held <paramref name="holdFrames"/> frames (pressed in the first).</summary>
    public readonly record struct Arc(float Height, int RiseFrames, int FallFrames)
    {
        public int AirFrames => RiseFrames + FallFrames;
    }

    public static Arc JumpArc(int holdFrames = int.MaxValue)
    {
        using var level = Standing();
        var p = level.Player;
        float ground = Feet(p), top = ground;
        int peakFrame = 0, frame = 0;
        level.Press("jump");
        do
        {
            if (frame == holdFrames) level.Release("jump");
            level.Run(1);
            frame++;
            if (Feet(p) > top) { top = Feet(p); peakFrame = frame; }
        }
        while (frame < 300 && (frame < 2 || !p.Controller.State.IsGrounded));
        return new Arc(top - ground, peakFrame, frame - peakFrame);
    }

    /// <summary>How far the body travels in a held jump taken at full run speed, from take-off to landing on flat ground.</summary>
    public static float RunningJumpTravel()
    {
        using var level = Standing();
        var p = level.Player;
        level.Press("right");
        level.Run(60);
        float takeOff = p.Transform.Position.X;
        level.Press("jump");
        int frame = 0;
        do { level.Run(1); frame++; }
        while (frame < 300 && (frame < 2 || !p.Controller.State.IsGrounded));
        return p.Transform.Position.X - takeOff;
    }

    /// <summary>
    /// The reach of a perfect running jump (full speed, held, taken off in the last frame the body is over the ledge)
    /// to each landing height, in tiles from the ledge's edge to the edge of the ground landed on: the widest gap such
    /// a jump crosses. Flown for real off a ledge over a pit; the body lands where its front edge, less the rays' skin,
    /// is past the landing ground's edge in the frame its feet come down through the landing height.
    /// </summary>
    public static Dictionary<int, float> PerfectJumpReach(IEnumerable<int> landingHeights)
    {
        const float edge = 30f;
        using var level = new LevelFixture(buildLevel: m => m.Box(-10, Ground - 1, edge + 10, 1, "Ledge"), tuning: PlayerTuning.Shipped);
        level.Run(30);
        var p = level.Player;
        var box = p.GetComponent<BoxCollider2D>();
        float skin = CharacterController2D.skinWidth;
        level.Press("right");
        // Full speed, then the jump in the last frame whose move would still leave the back ray over the ledge.
        level.Run(1);
        while (box.WorldRect.XMin + skin + p.Controller.Velocity.X / 60f < edge) level.Run(1);
        float takeOffBack = box.WorldRect.XMin + skin;
        level.Press("jump");
        var path = new List<(float front, float feet, float vy)>();
        for (int i = 0; i < 200; i++)
        {
            level.Run(1);
            path.Add((box.WorldRect.XMax - skin, Feet(p), p.Controller.Velocity.Y));
        }
        var reach = new Dictionary<int, float>();
        foreach (int h in landingHeights)
        {
            // The first frame of the fall in which the feet are below the landing height, having been above it.
            bool above = false;
            foreach (var (front, feet, vy) in path)
            {
                if (feet >= Ground + h) above = true;
                else if (above && vy < 0)
                {
                    // A perfect take-off has the back ray exactly at the edge: the jump was taken this much earlier.
                    reach[h] = front - takeOffBack;
                    break;
                }
            }
        }
        return reach;
    }

    private const int PressInFallFrame = 8;

    /// <summary>How the stomp ends: the feet's peak above the enemy's top after the bounce.</summary>
    public enum JumpButton { Up, Held, ReleasedEarly, PressedJustAfter }

    /// <summary>
    /// The player falls onto a walker from <paramref name="dropHeight"/> tiles above its top; returns the peak of
    /// the feet above the walker's top after the stomp and the frames from the stomp to landing again. The jump
    /// button is up, held from before the stomp (pressed in the fall, past the coyote time), held and let go
    /// <paramref name="frames"/> frames after the stomp, or up at the stomp and pressed that many frames after it.
    /// </summary>
    public static (float Height, int AirFrames) StompBounce(JumpButton button, float dropHeight = 2f, int frames = 4)
    {
        GameObject walker = null;
        using var level = new LevelFixture(buildLevel: m =>
        {
            m.Box(-10, Ground - 1, 40, 1, "Floor");
            walker = EnemyTemplates.Walker().Instantiate(new Vector3(8, Ground + 0.5f, 0));
            // It stands still, so the bounce is straight up.
            walker.GetComponent<SimpleWalk>().Speed = 0;
        }, tuning: PlayerTuning.Shipped);
        level.Run(30);
        var p = level.Player;
        var enemyBox = walker.GetComponent<BoxCollider2D>();
        float enemyTop = enemyBox.WorldRect.YMax;
        var body = p.GetComponent<BoxCollider2D>();
        float halfHeight = body.Size.Y / 2;
        p.Transform.Position = new Vector3(walker.Transform.Position.X, enemyTop + dropHeight + halfHeight, 0);
        p.Controller.SetForce(Vector2.Zero);
        int stompFrame = -1, frame = 0;
        float top = float.NegativeInfinity;
        for (; frame < 400; frame++)
        {
            // Pressed in the fall, once a press would no longer jump off the ground just left.
            if (frame == PressInFallFrame && button is JumpButton.Held or JumpButton.ReleasedEarly) level.Press("jump");
            if (stompFrame >= 0 && frame == stompFrame + frames)
            {
                if (button == JumpButton.ReleasedEarly) level.Release("jump");
                if (button == JumpButton.PressedJustAfter) level.Press("jump");
            }
            level.Run(1);
            if (stompFrame < 0 && p.Controller.Velocity.Y > 0) stompFrame = frame;
            if (stompFrame >= 0)
            {
                top = MathF.Max(top, Feet(p));
                if (p.Controller.State.IsGrounded) break;
            }
        }
        Assert.True(stompFrame >= 0, "the player never bounced off the walker");
        return (top - enemyTop, frame - stompFrame);
    }

    /// <summary>The longest gap, in empty cells, that the map check (<see cref="LevelReachCheck"/>, the level design
    /// rules) lets the player cross to ground <paramref name="landingHeight"/> tiles above the take-off.</summary>
    public static int LongestGapByTheRules(int landingHeight, PlayerTuning tuning = null)
    {
        for (int gap = 14; gap >= 1; gap--)
            if (RulesCross(gap, landingHeight, tuning)) return gap;
        return 0;
    }

    /// <summary>The highest wall, in cells, that the map check lets the player climb from flat ground.</summary>
    public static int HighestStepByTheRules()
    {
        for (int step = 8; step >= 1; step--)
            if (RulesCross(0, step)) return step;
        return 0;
    }

    // Ground to x 7 with its top cell in row 6, a pit of `gap` cells, then ground to the castle gate with its top
    // `rise` rows higher (with no pit: a wall to climb).
    private static bool RulesCross(int gap, int rise, PlayerTuning tuning = null)
    {
        var cat = TileCatalogue.LoadFile(Path.Combine(LevelRun.FindAssets(), "tiles", "catalogue.tsv"));
        const int takeOffTop = 6, height = 22;
        int width = 8 + gap + 8, landingTop = takeOffTop + rise;
        var rows = new List<string>();
        for (int y = height - 2; y >= LevelGrid.BottomY; y--)
        {
            var cells = new int[width];
            for (int x = 0; x < width; x++)
            {
                bool takeOff = x < 8, landing = x >= 8 + gap;
                if (takeOff && y <= takeOffTop || landing && y <= landingTop) cells[x] = cat.NumberOf("GroundMid");
                else if (x == 3 && y == takeOffTop + 1) cells[x] = cat.NumberOf("StartPlayer");
                else if (x == width - 2 && y == landingTop + 1) cells[x] = cat.NumberOf("CastleGate");
            }
            rows.Add(string.Join(",", cells));
        }
        var grid = LevelGrid.Parse($"<map width=\"{width}\" height=\"{height}\"><layer><data encoding=\"csv\">{string.Join(",\n", rows)}</data></layer></map>");
        return new LevelReachCheck(cat, tuning).Check(0, grid).GateReached;
    }

    private static LevelFixture Standing()
    {
        var level = new LevelFixture(buildLevel: m => m.Box(-10, Ground - 1, 400, 1, "Floor"), tuning: PlayerTuning.Shipped);
        level.Run(30);
        Assert.True(level.Player.Controller.State.IsGrounded);
        return level;
    }

    private static float Feet(Player p) => p.GetComponent<BoxCollider2D>().WorldRect.YMin;
}
