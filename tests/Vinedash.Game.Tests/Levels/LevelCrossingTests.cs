using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Levels;

/// <summary>Each shipped level of world 1 is crossed from its start to the castle gate's cell by a kept replay.</summary>
public class LevelCrossingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_kept_replay_crosses_the_level_to_the_castle_gate(int level)
    {
        var feed = ReplayFeed.Load(GameRun.TestFile("Levels", "Replays", $"level{level}.replay"));
        Assert.Equal(level, feed.AnchorLevel);

        using var run = new LevelRun(level, seed: 1);
        run.WaitUntilPlaying();
        // Counted from the frame the level became ready, as the game counts an anchored replay.
        feed.Anchor(level, Time.FrameCount);
        run.Host.AddInputFeed(feed);

        var catalogue = TileCatalogue.LoadFile(Path.Combine(LevelRun.FindAssets(), "tiles", "catalogue.tsv"));
        int gateTile = catalogue.NumberOf("CastleGate");
        var gate = LevelGrid.Parse(MapReachTests.ShippedMap(level)).Cells().First(c => c.tile == gateTile);
        var gateCell = new Rect(gate.x - 0.5f, gate.y - 0.5f, 1, 1);

        var player = run.Player;
        var box = player.GetComponent<BoxCollider2D>();
        bool reached = false, died = false;
        int bound = feed.LastFrame + 600;
        for (int i = 0; i < bound && !reached && !died; i++)
        {
            run.Step();
            died = player.IsDead;
            // At the gate the player either overlaps its cell or has been taken out of play by the gate.
            reached = !player.GameObject.ActiveSelf || box.WorldRect.Overlaps(gateCell);
        }
        Assert.False(died, $"the player died at x {player.Transform.Position.X}, y {player.Transform.Position.Y}");
        Assert.True(reached, $"the player stopped at x {player.Transform.Position.X}, y {player.Transform.Position.Y}; the gate is at x {gate.x}");
    }
}
