using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Actors;

/// <summary>A host that is dropped never destroys its objects: what a run left in class-wide slots must not reach the next run.</summary>
public class EndedRunTests
{
    [Fact]
    public void ALaterRunIsNeverHandedTheLevelObjectsOrTheKeptRecordOfAnEndedOne()
    {
        using (var ended = new LevelFixture(lives: 2))
        {
            new GameObject("LevelLoader").AddComponent<LevelLoader>().currentLevel = 7;
            ended.Run(1);
            Assert.NotNull(LevelManager.Instance);
            Assert.NotNull(CameraController.Instance);
            Assert.NotNull(LevelLoader.Current);
        }
        PlayerRecord.UseRecord(null);
        using (var first = new TestMap()) PlayerRecord.Current.life = 5;

        using var world = new PlayWorld();
        var events = new RecordingEvents();
        Locator<IGameEventManager>.Set(events);
        Assert.Null(LevelManager.Instance);
        Assert.Null(CameraController.Instance);
        Assert.Null(LevelLoader.Current);
        Assert.Equal(0, PlayerRecord.Current.life);

        // Out of health with no level manager in this run: nothing reports a death of the ended level.
        var player = world.AddPlayer(0, 0);
        player.TakeDamage(player.Health, null);
        world.Step(3);
        Assert.Empty(events.Tracked);
        Locator<IGameEventManager>.Set(null);
    }
}
