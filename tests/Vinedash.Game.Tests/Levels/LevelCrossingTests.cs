using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Levels;

/// <summary>Each shipped level of world 1 is crossed from its start to the castle gate's cell by a kept replay,
/// played in the whole game (start-up, services, ads and the level's interface) as <c>--replay</c> plays it.</summary>
public sealed class LevelCrossingTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vinedash-crossing-" + Guid.NewGuid().ToString("N"));
    private readonly bool _console = Debug.ConsoleEnabled;

    public void Dispose()
    {
        GameRun.Reset();
        Debug.ConsoleEnabled = _console;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheKeptReplayCrossesTheLevelToTheCastleGate(int level)
    {
        var feed = ReplayFeed.Load(GameRun.TestFile("Levels", "Replays", $"level{level}.replay"));
        Assert.Equal(level, feed.AnchorLevel);
        var catalogue = TileCatalogue.LoadFile(Path.Combine(LevelRun.FindAssets(), "tiles", "catalogue.tsv"));
        int gateTile = catalogue.NumberOf("CastleGate");
        var gate = LevelGrid.Parse(MapReachTests.ShippedMap(level)).Cells().First(c => c.tile == gateTile);
        var gateCell = new Rect(gate.x - 0.5f, gate.y - 0.5f, 1, 1);

        // The game as the executable starts it headless, with a refused level server.
        GameRun.Reset();
        Debug.ConsoleEnabled = false;
        Directory.CreateDirectory(_data);
        Application.PersistentDataPath = _data;
        Application.AssetsPath = GameRun.RepoAssets();
        Settings.Reload();
        Settings.Override("levelServer", GameRun.RefusedServer);
        PlayerPrefs.Reload();
        LevelLoader._instance = null;
        using var host = new EngineHost(new EngineOptions { Seed = 1, Clock = new FixedStepClock() });
        GameLaunch.Level = level;
        GameStartup.Start(host);
        // Start-up's services answer from worker threads: wait for the fact in wall time, not for a number of frames.
        Vinedash.Tests.HostWait.Until(host, () => LevelLoader._instance != null && LevelLoader._instance.LevelReady, "the level becoming ready");
        // Counted from the frame the level became ready, as the game counts an anchored replay.
        feed.Anchor(level, Time.FrameCount);
        host.AddInputFeed(feed);

        var player = LevelManager.Instance._player;
        var box = player.GetComponent<BoxCollider2D>();
        bool reached = false, died = false;
        int bound = feed.LastFrame + 600;
        for (int i = 0; i < bound && !reached && !died; i++)
        {
            host.Step();
            died = player.IsDead;
            // At the gate the player either overlaps its cell or has been taken out of play by the gate.
            reached = !player.GameObject.ActiveSelf || box.WorldRect.Overlaps(gateCell);
        }
        host.Shutdown();
        Assert.False(died, $"the player died at x {player.Transform.Position.X}, y {player.Transform.Position.Y}");
        Assert.True(reached, $"the player stopped at x {player.Transform.Position.X}, y {player.Transform.Position.Y}; the gate is at x {gate.x}");
    }
}
