/*
 * Runs a player off the end of a floor into a pit and checks how far below the view the feet are
 * at death, then how high the dying body rises.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

public class PitDeathTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFallIntoAPitDiesJustBelowTheViewAndTheDeathHopRisesBackIntoView(bool shipped)
    {
        // The floor spans x -10 to 6 with its top at y 0, so holding right carries the player over
        // its end.
        using var level = new LevelFixture(lives: 1, buildLevel: map => map.Box(-10, -1, 16, 1, "Floor"),
            tuning: shipped ? PlayerTuning.Shipped : PlayerTuning.ConstructionDefaults);
        level.StartGame();
        level.Run(5);
        var p = level.Player;
        var camera = Camera.Main;
        float viewBottom = camera.Transform.Position.Y - camera.OrthographicSize;

        level.Press("right");
        // The cap of 600 frames makes a player that never dies fail the next assertion instead of
        // looping forever.
        for (int i = 0; i < 600 && !p.IsDead; i++) level.Run(1);
        Assert.True(p.IsDead);
        float feetAtDeath = p.GetComponent<BoxCollider2D>().WorldRect.YMin;
        Assert.InRange(feetAtDeath, viewBottom - 1f, viewBottom);

        // During the pause before the respawn the body is seen rising above the view's bottom edge.
        float highestTop = float.NegativeInfinity;
        for (int i = 0; i < 100 && p.IsDead; i++)
        {
            level.Run(1);
            highestTop = MathF.Max(highestTop, p.GetComponent<BoxCollider2D>().WorldRect.YMax);
        }
        Assert.True(highestTop > viewBottom + 0.5f, $"the body's top reached {highestTop}, the view starts at {viewBottom}");
    }
}
