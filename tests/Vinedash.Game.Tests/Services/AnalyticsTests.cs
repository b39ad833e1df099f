/*
 * Checks how game events become JSON lines in the files of two analytics services. AnalyticInitJob
 * puts an AnalyticManager in the Locator; from its first frame the manager's tracker hears events
 * on the fixture's bus and passes them to both backends, each of which appends to its own
 * JsonLinesFile. The later tests skip the bus and write to a service or file directly, to pin down
 * what happens to torn, oversized and failed lines. The service files are static, so each test
 * builds a ServicesFixture first to start from clean state and a new folder.
 */
using System.Text.Json;
using Game;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Services.Backends;
using Vinedash.Scripts.Manager.Analytics;

namespace Vinedash.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Clone detaches each root element from its JsonDocument, so the returned elements stay usable
    /// after the documents are gone.
    /// </summary>
    private static List<JsonElement> Read(JsonLinesFile file)
        => file.ReadLines().Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Needs a live fixture, because the init job and the frame both work on its host. Without the
    /// Step, events tracked next would come before the tracker listens and would be lost.
    /// </summary>
    private static AnalyticManager StartAnalytics(ServicesFixture fx)
    {
        new AnalyticInitJob().Run();
        fx.Step(); // the tracker listens from its first frame
        return Locator<AnalyticManager>.Instance;
    }

    [Fact]
    public void LevelEventsReachBothServicesInTheirOwnFiles()
    {
        using var fx = new ServicesFixture();
        var manager = StartAnalytics(fx);
        Assert.IsType<GameAnalytic>(manager.Analytics[0]);
        Assert.IsType<AppAnalytic>(manager.Analytics[1]);

        fx.Events.Track(GameEvent.Game.LevelStart, 7);
        fx.Events.Track(GameEvent.Game.LevelCompleted, 5);
        fx.Events.Track(GameEvent.Game.LevelFailed, 12);
        // These events carry a valid integer, so it is the event id, not the payload, that keeps
        // them out of the files.
        foreach (int quiet in new[] { GameEvent.UI.GameOver, GameEvent.Game.PlayerDie, GameEvent.UI.HomeScreen, GameEvent.UI.MainGame, GameEvent.UI.LevelComplete })
            fx.Events.Track(quiet, 3);
        fx.Events.Track(GameEvent.Game.LevelStart, null); // no level number: nothing

        var game = Read(GameAnalyticsService.Events);
        Assert.Equal(new[] { "Start:Level 7", "Complete:Level 5", "Fail:Level 12" },
            game.Select(e => e.GetProperty("status").GetString() + ":" + e.GetProperty("progression").GetString()));
        Assert.All(game, e => Assert.Equal("progression", e.GetProperty("category").GetString()));

        var app = Read(AppAnalyticsService.Events);
        Assert.Equal(new[] { "LevelStart=7", "LevelComplete=5", "LevelFailed=12" },
            app.Select(e => e.GetProperty("name").GetString() + "=" + e.GetProperty("parameters").GetProperty("level").GetInt32()));
        Assert.StartsWith(Path.Combine(fx.DataFolder, "analytics-"), AppAnalyticsService.Events.FilePath);
    }

    /// <summary>
    /// A null level is dropped silently, but a string payload fails in the handler. The bus catches
    /// that and logs one Exception line, so Track itself does not throw into the caller.
    /// </summary>
    [Fact]
    public void ANonIntegerLevelIsLoggedByTheBusAndReachesNoService()
    {
        using var fx = new ServicesFixture();
        StartAnalytics(fx);
        fx.Events.Track(GameEvent.Game.LevelCompleted, "five");
        Assert.Single(fx.Lines(LogLevel.Exception));
        Assert.Empty(GameAnalyticsService.Events.ReadLines());
        Assert.Empty(AppAnalyticsService.Events.ReadLines());
    }

    [Fact]
    public void AnEventIdGoesToBothServicesAndTheTrackerStopsListeningWhenDestroyed()
    {
        using var fx = new ServicesFixture();
        var manager = StartAnalytics(fx);
        manager.LogEvent("shop_open");
        Assert.Equal("shop_open", Read(GameAnalyticsService.Events).Single().GetProperty("id").GetString());
        Assert.Equal("shop_open", Read(AppAnalyticsService.Events).Single().GetProperty("name").GetString());

        SceneObject.Destroy(manager.GameObject);
        fx.Step();
        // Tracked one frame after the destroy; the count stays at the single "shop_open" line
        // written before it.
        fx.Events.Track(GameEvent.Game.LevelStart, 1);
        Assert.Single(GameAnalyticsService.Events.ReadLines());
    }

    [Fact]
    public void ALineTornByACrashIsEndedSoTheNextEventStaysReadable()
    {
        using var fx = new ServicesFixture();
        var file = AppAnalyticsService.Events;
        AppAnalyticsService.LogEvent("LevelStart", "level", 1);
        // Lines are written in the background, so the first must be on disk before the raw append,
        // or the fragment could land ahead of it.
        Assert.True(JsonLinesFile.WaitForPendingLines(TimeSpan.FromSeconds(30)));
        File.AppendAllText(file.FilePath, "{\"time\":\"2026-01-01T00:00:0"); // the process died mid-line
        AppAnalyticsService.LogEvent("LevelStart", "level", 2);
        Assert.True(JsonLinesFile.WaitForPendingLines(TimeSpan.FromSeconds(30)));

        var lines = File.ReadAllLines(file.FilePath);
        Assert.Equal(3, lines.Length);
        Assert.Equal(2, JsonDocument.Parse(lines[2]).RootElement.GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.EndsWith("\n", File.ReadAllText(file.FilePath));
    }

    [Fact]
    public void AFileGrownPastItsCapIsMovedAsideAndANewOneBegun()
    {
        using var fx = new ServicesFixture();
        var file = AppAnalyticsService.Events;
        Directory.CreateDirectory(Path.GetDirectoryName(file.FilePath));
        // Newline, the nine characters of the old record and another newline put the file 11 bytes
        // over MaxBytes. The next append moves it whole to ".old" and starts again with level 3
        // alone.
        File.WriteAllText(file.FilePath, new string('x', (int)JsonLinesFile.MaxBytes) + "\n{\"old\":1}\n");
        AppAnalyticsService.LogEvent("LevelStart", "level", 3);

        Assert.Contains("\"level\":3", Assert.Single(file.ReadLines()));
        Assert.EndsWith("{\"old\":1}\n", File.ReadAllText(file.FilePath + ".old"));
    }

    [Fact]
    public void ALineTheWriterFailsToMakeIsLoggedAndTheNextLinesStillGoOn()
    {
        using var fx = new ServicesFixture();
        var file = AppAnalyticsService.Events;
        // A maker that throws and one that returns null count alike: each costs its own line and
        // logs one warning naming the file.
        file.Append(() => throw new InvalidOperationException("broken maker"));
        file.Append(() => null);
        AppAnalyticsService.LogEvent("LevelStart", "level", 4);

        Assert.Contains("\"level\":4", Assert.Single(file.ReadLines()));
        Assert.Equal(2, fx.Lines(LogLevel.Warning).Count(l => l.Contains(file.FileName)));
    }

    [Fact]
    public void GameAnalyticsDropsEventsBeforeItIsInitialised()
    {
        using var fx = new ServicesFixture();
        // Built directly, without the init job, so the service was never initialised: the event is
        // dropped with one warning and is not queued for later.
        new GameAnalytic().LogLevelStart(1);
        Assert.Empty(GameAnalyticsService.Events.ReadLines());
        Assert.Single(fx.Lines(LogLevel.Warning));
    }
}
