/*
 * Exercises the event bus through its public calls: a GameEventManager component is put on a new
 * object, handlers are subscribed with Listen, events are fired with Track, and the calls the
 * handlers recorded are compared. A handler subscribed without ids goes into an all-events list,
 * one subscribed with ids into a list for each id, and Track walks the all-events list first. Most
 * tests pin how these lists behave with duplicates, removal and throwing handlers. The last one
 * needs no bus and only guards the id constants.
 */
using Lodestar.Event;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Framework;

public class GameEventManagerTests
{
    private static GameEventManager CreateBus() => new GameObject("GameEventManager").AddComponent<GameEventManager>();

    [Fact]
    public void AllEventsListenerHearsEveryIdIncludingUnknownOnes()
    {
        using var fx = new FrameworkFixture();
        IGameEventManager bus = CreateBus();
        var heard = new List<(int, object)>();
        bus.Listen((id, data) => heard.Add((id, data)));

        foreach (int id in GameEvent.All.Keys) bus.Track(id, null);
        bus.Track(12345, "x");

        // The 10 ids in GameEvent.All plus the unregistered 12345 make 11 calls.
        Assert.Equal(11, heard.Count);
        Assert.Equal(GameEvent.All.Keys.Append(12345), heard.Select(h => h.Item1));
        Assert.Equal("x", heard[^1].Item2);
    }

    [Fact]
    public void AllEventsListenersRunBeforeIdListenersAndDoubleSubscriptionsRunTwice()
    {
        using var fx = new FrameworkFixture();
        var bus = CreateBus();
        var heard = new List<string>();
        // Held in a variable because the same delegate is subscribed several times below.
        OnEvent handler = (id, data) => heard.Add($"h:{data}");
        bus.Listen((id, data) => heard.Add($"other:{data}"), GameEvent.Game.LevelStart);
        bus.Listen(handler, GameEvent.Game.LevelStart);
        // Subscribed after the two LevelStart handlers, yet expected to run before them.
        bus.Listen(handler);
        bus.Listen(handler, GameEvent.Game.LevelFailed, GameEvent.Game.LevelFailed);

        bus.Track(GameEvent.Game.LevelStart, 3);
        // The first "h:3" comes from the all-events list; "other:3" and the second "h:3" follow in
        // the order they were subscribed to LevelStart.
        Assert.Equal(new[] { "h:3", "other:3", "h:3" }, heard);

        heard.Clear();
        bus.Track(GameEvent.Game.LevelFailed, 4);
        // One call comes from the all-events list and two from naming LevelFailed twice in a
        // single Listen call.
        Assert.Equal(new[] { "h:4", "h:4", "h:4" }, heard);
    }

    [Fact]
    public void UnlistenWithAnIdAlsoDropsTheAllEventsSubscription()
    {
        using var fx = new FrameworkFixture();
        var bus = CreateBus();
        int calls = 0;
        OnEvent handler = (id, data) => calls++;
        bus.Listen(handler);
        bus.Listen(handler, GameEvent.Game.LevelStart);

        bus.Unlisten(handler, GameEvent.Game.LevelStart);
        bus.Track(GameEvent.Game.LevelStart, 1);
        // HomeScreen could reach the handler only through the all-events subscription, so silence
        // here shows that it went too, although Unlisten named just LevelStart.
        bus.Track(GameEvent.UI.HomeScreen, null);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void UnlistenWithoutIdsDropsTheHandlerFromEveryIdAndRemovesOneOccurrence()
    {
        using var fx = new FrameworkFixture();
        var bus = CreateBus();
        int calls = 0;
        OnEvent handler = (id, data) => calls++;
        bus.Listen(handler, GameEvent.UI.GameOver, GameEvent.UI.MainGame, GameEvent.UI.MainGame);

        // Each id's list loses one occurrence: GameOver goes from 1 to 0, MainGame from 2 to 1.
        bus.Unlisten(handler);
        bus.Track(GameEvent.UI.GameOver, null);
        bus.Track(GameEvent.UI.MainGame, null);

        Assert.Equal(1, calls); // one of the two MainGame subscriptions is left
    }

    [Fact]
    public void ListenerErrorIsLoggedAndSkipsOnlyTheListenersAfterItInThatList()
    {
        using var fx = new FrameworkFixture();
        var bus = CreateBus();
        var heard = new List<string>();
        bus.Listen((id, data) => heard.Add("before"), GameEvent.Game.PlayerDie);
        bus.Listen((id, data) => throw new InvalidOperationException("listener boom"), GameEvent.Game.PlayerDie);
        bus.Listen((id, data) => heard.Add("after"), GameEvent.Game.PlayerDie);
        bus.Listen((id, data) => throw new InvalidOperationException("all boom"));
        bus.Listen((id, data) => heard.Add("all after"));

        bus.Track(GameEvent.Game.PlayerDie, 2);

        // The all-events list runs first and breaks off at "all boom", so "all after" is missing;
        // the PlayerDie list still starts, adds "before" and breaks off at "listener boom".
        Assert.Equal(new[] { "before" }, heard);
        var logged = fx.Lines(LogLevel.Exception).ToList();
        Assert.Contains(logged, l => l.Contains("listener boom"));
        Assert.Contains(logged, l => l.Contains("all boom"));
    }

    [Fact]
    public void EventIdsKeepTheirFixedValues()
    {
        // The numbers are written out instead of being derived, so a change to any of these ids
        // fails here.
        Assert.Equal(-1243661026, GameEvent.UI.HomeScreen);
        Assert.Equal(-1110989483, GameEvent.UI.SelectLevelScreen);
        Assert.Equal(371373511, GameEvent.UI.ChangeWorld);
        Assert.Equal(599806270, GameEvent.UI.MainGame);
        Assert.Equal(77568386, GameEvent.UI.LevelComplete);
        Assert.Equal(1078476379, GameEvent.UI.GameOver);
        Assert.Equal(-605531717, GameEvent.Game.LevelStart);
        Assert.Equal(-2014811142, GameEvent.Game.LevelCompleted);
        Assert.Equal(-1190702944, GameEvent.Game.LevelFailed);
        Assert.Equal(374006514, GameEvent.Game.PlayerDie);
        Assert.Equal("PlayerDie", GameEvent.All[GameEvent.Game.PlayerDie]);
        Assert.Equal(10, GameEvent.All.Count);
    }
}
