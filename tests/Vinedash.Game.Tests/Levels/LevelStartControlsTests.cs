/*
 * Checks that a direction button held during loading leaves the player still until the level is
 * ready, by stepping a whole run frame by frame and comparing velocity, then position.
 */
using Vinedash.Engine;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Levels;

public class LevelStartControlsTests
{
    [Fact]
    public void ADirectionHeldWhileTheLevelLoadsDoesNotMoveThePlayerUntilPlayBeginsAndThenRunsAtOnce()
    {
        using var run = new LevelRun(1, seed: 1);
        run.Host.InputState.SetButton("right", true, InputSource.Keyboard);
        // The start marker places the player while the level is built; the held button moves nothing meanwhile.
        for (int i = 0; i < 600 && !(run.Loader != null && run.Loader.LevelReady); i++)
        {
            run.Step();
            Assert.Equal(0f, run.Player.Controller.Velocity.X);
        }
        // The loop above also ends after 600 frames, so this tells a ready level from a timeout.
        Assert.True(run.Loader.LevelReady);
        float x = run.Player.Transform.Position.X;
        run.Step(10);
        Assert.True(run.Player.Transform.Position.X > x + 0.5f, "the held direction runs once play begins, without a new press");
    }
}
