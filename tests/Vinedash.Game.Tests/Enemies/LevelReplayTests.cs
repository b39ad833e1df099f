using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Tests.Enemies;

public class LevelReplayTests
{
    // Level 1: run right and stop under the coin block at x 17, bump it from below with a standing jump, and jump
    // straight up as the first walker comes close, landing on it. Frames count from the frame in which play begins.
    private static readonly string[] BumpAndStomp =
    {
        "1 right down",
        "80 right up",
        "110 jump down",
        "130 jump up",
        "540 jump down",
        "560 jump up",
    };

    // The replay lines moved to start at frame <paramref name="start"/>.
    private static IEnumerable<string> From(int start, IEnumerable<string> lines)
        => lines.Select(l => { var parts = l.Split(' ', 2); return (int.Parse(parts[0]) + start) + " " + parts[1]; });

    [Fact]
    public void ReplayingLevelOneBumpsACoinBlockIntoGotCoinAndStompsTheFirstWalker()
    {
        using var run = new LevelRun(1);
        run.WaitUntilPlaying();
        int start = Time.FrameCount;
        run.Host.AddInputFeed(ReplayFeed.Parse(From(start, BumpAndStomp)));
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
        run.Step(560);

        Assert.True(stompFrame > 0, "the walker was not beaten");
        Assert.Equal(0, walker.GetComponent<Health>().CurrentHealth);
        Assert.Equal(0f, walker.Transform.EulerAngles.Z);
        Assert.True(playerBottomAtStomp > walker.Transform.Position.Y + 0.5f, "the player was above the walker");
        Assert.True(coinFrame > 0 && coinFrame < stompFrame, "the coin block was not bumped");
        Assert.Equal(coinsBefore + 1, GameManager._gotCoin);
        Assert.Contains($"\"gotCoin\":{GameManager._gotCoin}", StatusLine.ToJson());
        Assert.False(run.Player.IsDead);
    }
}
