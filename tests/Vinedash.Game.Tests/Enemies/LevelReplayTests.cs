using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Tests.Enemies;

public class LevelReplayTests
{
    // Level 1: wait for the first walker, run at it and land on it, then bump the coin block at x 17 from below.
    private static readonly string[] StompAndCoinBlock =
    {
        "624 right down",
        "644 jump down",
        "647 jump up",
        "746 jump down",
        "749 jump up",
        "785 right up",
    };

    [Fact]
    public void Replaying_level_one_stomps_the_first_walker_and_a_bumped_coin_block_adds_to_gotCoin()
    {
        using var run = new LevelRun(1);
        run.Host.AddInputFeed(ReplayFeed.Parse(StompAndCoinBlock));
        run.WaitUntilPlaying();
        var walker = SceneObject.FindObjectsOfType<SimpleWalk>().OrderBy(w => w.Transform.Position.X).First().GameObject;
        var coinBlock = SceneObject.FindObjectsOfType<Block>().Single(b => b.Transform.Position.X == 17f);
        Assert.Equal(Block.ITEM_GENERATE_TYPE.COIN, coinBlock.currentItemGenerateType);

        int stompFrame = -1, coinFrame = -1, coinsBefore = -1;
        float playerBottomAtStomp = 0;
        int lastCoins = GameManager._gotCoin;
        run.Host.FrameEnded += () =>
        {
            if (stompFrame < 0 && PlayWorld.IsDead(walker))
            {
                stompFrame = Time.FrameCount;
                playerBottomAtStomp = run.Player.GetComponent<BoxCollider2D>().WorldRect.YMin;
            }
            if (coinFrame < 0 && coinBlock.numberOfHitsLeft == 0)
            {
                coinFrame = Time.FrameCount;
                coinsBefore = lastCoins;
            }
            lastCoins = GameManager._gotCoin;
        };
        run.Step(800 - Time.FrameCount);

        Assert.True(stompFrame > 0, "the walker was not beaten");
        Assert.Equal(0, walker.GetComponent<Health>().CurrentHealth);
        Assert.Equal(0f, walker.Transform.EulerAngles.Z);
        Assert.True(playerBottomAtStomp > walker.Transform.Position.Y + 0.5f, "the player was above the walker");
        Assert.True(coinFrame > stompFrame, "the coin block was not bumped after the stomp");
        Assert.Equal(coinsBefore + 1, GameManager._gotCoin);
        Assert.Contains($"\"gotCoin\":{GameManager._gotCoin}", StatusLine.ToJson());
        Assert.False(run.Player.IsDead);
    }
}
