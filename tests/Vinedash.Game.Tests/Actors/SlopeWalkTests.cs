using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

/// <summary>The player on slopes: climbing speed, feet on the surface, jumping from a slope.</summary>
public class SlopeWalkTests
{
    // Flat ground, a slope rising to the right from x 4 to x 4 + run, then a plateau.
    private static LevelFixture SlopeLevel(float angle, bool shipped, float run = 6)
    {
        float height = run * MathF.Tan(angle * Mathf.Deg2Rad);
        var level = new LevelFixture(buildLevel: map =>
        {
            map.Box(-10, -1, 14, 1, "Floor");
            map.Box(4, -1, run, 1, "UnderSlope");
            map.Slope(4, 0, run, height, risesToRight: true);
            map.Box(4, -1, run + 30, 1 + 0.0f, "Base");
            map.Box(4 + run, 0, 30, height, "Plateau");
        }, tuning: shipped ? PlayerTuning.Shipped : PlayerTuning.ConstructionDefaults);
        level.Run(20);
        return level;
    }

    [Theory]
    [InlineData(26.57f, true)]  // the gentle two-tile slopes of the tile set
    [InlineData(26.57f, false)]
    [InlineData(15f, true)]
    [InlineData(30f, false)]
    public void UphillThePlayerKeepsAtLeast85PercentOfItsFlatSpeed(float angle, bool shipped)
    {
        using var level = SlopeLevel(angle, shipped);
        var p = level.Player;
        level.Press("right");
        // Up to speed on the flat first.
        for (int i = 0; i < 600 && p.Transform.Position.X < 4.6f; i++) level.Run(1);
        Assert.Equal(p.MaxSpeed, p.Controller.Velocity.X, 0);
        for (int i = 0; i < 600 && p.Transform.Position.X < 6f; i++) level.Run(1);
        float x0 = p.Transform.Position.X;
        int frames = 0;
        bool grounded = true;
        while (p.Transform.Position.X < 9f && frames < 600)
        {
            level.Run(1);
            frames++;
            grounded &= p.Controller.State.IsGrounded;
        }
        float speed = (p.Transform.Position.X - x0) / (frames / 60f);
        Assert.True(speed >= 0.85f * p.MaxSpeed, $"climbed at {speed} of {p.MaxSpeed}");
        Assert.True(grounded, "walking up a slope is standing on it");
    }

    [Fact]
    public void OnASlopeTheDrawnFeetTouchTheSurfaceAndAJumpFromItRisesFully()
    {
        using var level = SlopeLevel(26.57f, shipped: true);
        var p = level.Player;
        var look = p.Animator.Transform;
        level.Press("right");
        for (int i = 0; i < 600 && p.Transform.Position.X < 6.5f; i++) level.Run(1);
        level.Release("right");
        level.Run(60);
        float surface = 0.5f * (p.Transform.Position.X - 4f);
        Assert.Equal(surface, look.Position.Y, 1);
        Assert.True(p.Controller.State.IsGrounded);

        // Jumping while walking uphill: the jump is not flattened onto the slope.
        level.Press("right");
        level.Run(5);
        float start = p.Transform.Position.Y, top = start;
        level.Press("jump");
        level.Run(30, () => top = MathF.Max(top, p.Transform.Position.Y));
        Assert.True(top - start > 3.5f, $"rose {top - start}");
    }
}
