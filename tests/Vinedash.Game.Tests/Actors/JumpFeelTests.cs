using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Actors;

/// <summary>The shipped player's jump: its measured arc and reach, and the comforts (coyote time, jump buffer,
/// jump cut), each checked against the bare rules, where they are off.</summary>
public class JumpFeelTests
{
    private static LevelFixture Level(bool shipped, Action<TestMap> build = null)
    {
        var level = new LevelFixture(buildLevel: build, tuning: shipped ? PlayerTuning.Shipped : PlayerTuning.ConstructionDefaults);
        level.Run(30);
        Assert.True(level.Player.Controller.State.IsGrounded);
        return level;
    }

    private static float Feet(Player p) => p.GetComponent<BoxCollider2D>().WorldRect.YMin;

    [Fact]
    public void TheShippedJumpRisesAboutFourTilesInAbout08SAndARunningJumpCoversEightTiles()
    {
        using var level = Level(shipped: true);
        var player = level.Player;
        float ground = Feet(player), top = ground;
        level.Press("jump");
        int air = 0;
        level.Run(2);
        while (!player.Controller.State.IsGrounded && air < 200)
        {
            level.Run(1);
            air++;
            top = MathF.Max(top, Feet(player));
        }
        Assert.InRange(top - ground, 4.0f, 4.5f);
        Assert.InRange((air + 2) / 60f, 0.75f, 0.9f);
        level.Release("jump");

        // Running at full speed, then a held jump: speed is back within 0.15 s and the jump covers 8 tiles or more.
        level.Press("right");
        level.Run(60);
        float speed = player.Controller.Velocity.X;
        Assert.Equal(player.MaxSpeed, speed, 1);
        float takeOff = player.Transform.Position.X;
        level.Press("jump");
        int frames = 0, backToSpeed = -1;
        level.Run(2);
        frames = 2;
        while (!player.Controller.State.IsGrounded && frames < 200)
        {
            level.Run(1);
            frames++;
            if (backToSpeed < 0 && player.Controller.Velocity.X >= 0.95f * speed) backToSpeed = frames;
        }
        Assert.InRange(backToSpeed / 60f, 0f, 0.15f);
        Assert.True(player.Transform.Position.X - takeOff >= 8f, $"running jump covered {player.Transform.Position.X - takeOff}");
    }

    [Theory]
    [InlineData(true, 4, true)]   // 0.07 s after leaving the ledge: still a jump
    [InlineData(true, 10, false)] // 0.17 s: too late
    [InlineData(false, 1, false)] // the bare rule: only while grounded
    public void AJumpShortlyAfterRunningOffALedgeIsAllowedOnlyWithinTheCoyoteTime(bool shipped, int framesAfter, bool jumps)
    {
        using var level = Level(shipped, map => map.Box(-10, -1, 20, 1, "Ledge"));
        var player = level.Player;
        level.Press("right");
        for (int i = 0; i < 300 && player.Controller.State.IsGrounded; i++) level.Run(1);
        Assert.False(player.Controller.State.IsGrounded);
        level.Run(framesAfter - 1);
        level.Press("jump");
        level.Run(1);
        Assert.Equal(jumps, player.Controller.Velocity.Y > 0);
        // Only one jump per ledge: a second press in the air does nothing.
        level.Release("jump");
        level.Run(1);
        level.Press("jump");
        level.Run(1);
        if (jumps) Assert.True(player.Controller.Velocity.Y < player.Controller.Parameters.JumpMagnitude - 1f);
    }

    // Level 1's second pit: the ground's last tile (GroundTopRight) is the cell x 63, the pit is x 64-65.
    private const float Level1LedgeEdge = 63.5f;

    private static void RunOffLevel1sLedge(LevelRun run)
    {
        run.WaitUntilPlaying();
        var p = run.Player;
        p.IsImmortal = true;
        p.Transform.Position = new Vector3(Level1LedgeEdge - 6f, 0.5f + p.GetComponent<BoxCollider2D>().Size.Y / 2, 0);
        run.Step(5);
        Assert.True(p.Controller.State.IsGrounded);
        Assert.Equal("GroundTop", p.Controller.StandingOn?.Name);
        run.Host.InputState.SetButton("right", true, InputSource.Script);
        for (int i = 0; i < 120 && p.Controller.State.IsGrounded; i++) run.Step();
        Assert.False(p.Controller.State.IsGrounded);
        Assert.InRange(p.GetComponent<BoxCollider2D>().WorldRect.XMin, Level1LedgeEdge - 0.1f, Level1LedgeEdge + 0.2f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]  // 0.1 s: the last frame of the coyote time
    [InlineData(7, false)]
    public void AJumpUpToSixFramesAfterRunningOffATileLedgeOfLevel1Jumps(int framesAfter, bool jumps)
    {
        using var run = new LevelRun(1, seed: 1);
        RunOffLevel1sLedge(run);
        var c = run.Player.Controller;
        run.Step(framesAfter - 1);
        Assert.True(c.Velocity.Y < 0, "falling into the pit");
        run.Host.InputState.SetButton("jump", true, InputSource.Script);
        run.Step();
        Assert.Equal(jumps, c.Velocity.Y > 0);
    }

    [Fact]
    public void AJumpPressedJustBeforeLandingOnLevel1sTilesIsCarriedOutOnLanding()
    {
        using var run = new LevelRun(1, seed: 1);
        run.WaitUntilPlaying();
        var p = run.Player;
        var c = p.Controller;
        p.IsImmortal = true;
        // A drop onto the flat ground at x 45-54, timed so the press comes 3 frames before the feet touch.
        p.Transform.Position = new Vector3(50, 3f, 0);
        run.Step(1);
        int landing = 0;
        while (!c.State.IsGrounded && landing < 120) { run.Step(); landing++; }
        Assert.Equal("GroundTop", c.StandingOn?.Name);

        p.Transform.Position = new Vector3(50, 3f, 0);
        c.SetForce(Vector2.Zero);
        run.Step(landing - 2);
        Assert.False(c.State.IsGrounded);
        run.Host.InputState.SetButton("jump", true, InputSource.Script);
        bool landed = false, jumped = false;
        for (int i = 0; i < 10 && !jumped; i++)
        {
            run.Step();
            run.Host.InputState.SetButton("jump", false, InputSource.Script);
            landed |= c.State.IsGrounded;
            jumped = landed && c.Velocity.Y > 0;
        }
        Assert.True(jumped, "the press kept for the landing jumped");
    }

    /// <summary>Kinds of ground besides tiles and boxes, each built as a ledge to run off to the right: its edge
    /// and the ground's top.</summary>
    public static TheoryData<string> GroundKinds => new() { "slope top", "moving platform", "brick blocks", "falling platform" };

    [Theory]
    [MemberData(nameof(GroundKinds))]
    public void CoyoteTimeFollowsEveryKindOfGround(string kind)
    {
        float startX = 0, startFeet = 0;
        using var level = new LevelFixture(buildLevel: map =>
        {
            switch (kind)
            {
                case "slope top":
                    // Flat ground to x 4, then a slope up to x 10 (1 in 3) ending in a drop: the ground left is
                    // walked up, rising.
                    map.Box(-10, -1, 14, 1, "Ground");
                    map.Slope(4, 0, 6, 2, risesToRight: true);
                    startX = 1;
                    startFeet = 0;
                    break;
                case "moving platform":
                    PlatformTemplates.MovingHorizontal().Instantiate(new Vector3(4, 0, 0));
                    startX = 3;
                    startFeet = 0.5f;
                    break;
                case "brick blocks":
                    var kit = ObjectTemplates.MakeKit(1);
                    var brick = ObjectTemplates.BlockTemplate("Brick", kit, Block.BLOCK_TYPE.DESTROYABLE_BLOCK, Block.ITEM_GENERATE_TYPE.NONE, 1);
                    for (int x = 0; x < 4; x++) brick.Instantiate(new Vector3(x, 0, 0));
                    startX = 0;
                    startFeet = 0.5f;
                    break;
                case "falling platform":
                    // It sinks with the player from the first touch.
                    PlatformTemplates.Falling().Instantiate(new Vector3(0, 0, 0));
                    startX = 0;
                    startFeet = 0.5f;
                    break;
            }
        }, tuning: PlayerTuning.Shipped);
        var p = level.Player;
        var c = p.Controller;
        p.Transform.Position = new Vector3(startX, startFeet + p.GetComponent<BoxCollider2D>().Size.Y / 2 + 0.01f, 0);
        for (int i = 0; i < 30 && !c.State.IsGrounded; i++) level.Run(1);
        Assert.True(c.State.IsGrounded, $"standing on the {kind}");
        level.Press("right");
        for (int i = 0; i < 200 && c.State.IsGrounded; i++) level.Run(1);
        Assert.False(c.State.IsGrounded);
        level.Run(3);
        level.Press("jump");
        level.Run(1);
        Assert.True(c.Velocity.Y > 0, $"a jump 4 frames after leaving the {kind}");
    }

    [Theory]
    [InlineData(true, 3, true)]    // pressed 0.05 s before landing: jumps on landing
    [InlineData(true, 12, false)]  // 0.2 s before: dropped
    [InlineData(false, 3, false)]  // the bare rule drops a press in the air
    public void AJumpPressedJustBeforeLandingIsCarriedOutOnLanding(bool shipped, int framesBefore, bool jumps)
    {
        // Find the landing frame of a jump, then press again that many frames before it.
        int LandingFrame()
        {
            using var probe = Level(shipped);
            probe.Press("jump");
            probe.Run(2);
            int f = 2;
            while (!probe.Player.Controller.State.IsGrounded && f < 300) { probe.Run(1); f++; }
            return f;
        }
        int landing = LandingFrame();

        using var level = Level(shipped);
        var c = level.Player.Controller;
        level.Press("jump");
        level.Run(landing - framesBefore - 1);
        level.Release("jump");
        level.Run(1);
        level.Press("jump");
        bool jumped = false;
        for (int i = 0; i < framesBefore + 6; i++)
        {
            level.Run(1);
            if (c.State.IsGrounded) continue;
            if (i > framesBefore - 2 && c.Velocity.Y > 0) jumped = true;
        }
        Assert.Equal(jumps, jumped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleasingJumpEarlyCutsTheRiseOnlyWithTheJumpCut(bool shipped)
    {
        float Peak(int holdFrames)
        {
            using var level = Level(shipped);
            float ground = Feet(level.Player), top = ground;
            level.Press("jump");
            for (int i = 0; i < 120; i++)
            {
                if (i == holdFrames) level.Release("jump");
                level.Run(1);
                top = MathF.Max(top, Feet(level.Player));
            }
            return top - ground;
        }
        float tap = Peak(4), hold = Peak(60);
        if (shipped) Assert.True(tap < hold * 0.6f, $"tap {tap}, hold {hold}");
        else Assert.Equal(hold, tap, 3);
    }
}
