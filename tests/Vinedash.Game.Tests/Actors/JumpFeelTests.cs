using Vinedash.Engine;
using Vinedash.Game.Actors;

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
