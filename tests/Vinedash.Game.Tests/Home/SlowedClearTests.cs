/*
 * Plays half a second of level 1 at a given GameSpeed, forces the clear through the UI manager,
 * then checks the kept best run and the speed mark together. GameSpeed is static and outlives the
 * HomeGame, so the finally block puts it back to 100 for later tests.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>A best run is a full-speed run: a clear at a reduced game speed is marked and not kept.</summary>
public class SlowedClearTests
{
    [Theory]
    [InlineData(100, true)]
    [InlineData(80, false)]
    [InlineData(60, false)]
    public void AClearIsKeptAsTheLevelsBestRunOnlyAtFullGameSpeed(int speed, bool kept)
    {
        using var game = new HomeGame();
        try
        {
            GameOptions.GameSpeed = speed;
            PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, 1);
            SceneManager.LoadScene("Game");
            // Waits for the run keeper as well as the level, so the clear is not triggered before
            // level 1's run is being followed.
            game.StepUntil(() => SceneObject.FindObjectOfType<LevelLoader>() is { LevelReady: true } && BestRunKeeper.Current?.Level == 1, "level 1 ready");
            float start = Time.CurrentTime;
            game.StepUntil(() => Time.CurrentTime > start + 0.5f, "half a second of play");
            GameManager._UIManager.LevelClear();
            game.StepUntil(() => GameManager._UIManager.ShownPanel == "levelClearPanel", "the result");
            Assert.Equal(kept, BestRuns.BestFrames(1) is not null);
            Assert.Equal(kept ? "" : $"PLAYED AT {speed}% SPEED", GameManager._UIManager.speedMark.Value);
        }
        finally
        {
            GameOptions.GameSpeed = 100;
        }
    }
}
