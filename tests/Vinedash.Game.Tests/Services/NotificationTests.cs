/*
 * Covers local reminders: scheduling them when the game goes to the background, cancelling them on
 * return, and showing those that fell due while it was closed. InitLocalPushJob starts a
 * LocalNotificationManager from a LocalPushConfig, and the manager works through
 * LocalNotificationService.DefaultInstance, which keeps its pending list in a file. Tests
 * therefore install their own service before running the job. A settable clock and a recording
 * Deliver replace real time and the desktop, and a new service on the same file plays the part of
 * a restarted process.
 */
using _Game.Scripts.Notification;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Services.Backends;
using Vinedash.Game.Services.Notification;

namespace Vinedash.Game.Tests.Services;

public class NotificationTests
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each entry in days is a delay in whole days, and each title becomes one text whose body is
    /// derived from it. Both lists may be empty.
    /// </summary>
    private static LocalPushConfig Config(int[] days, params string[] titles)
    {
        var config = ConfigAsset.CreateInstance<LocalPushConfig>();
        config.schedulePushTimes = days.ToList();
        config.notifications = titles.Select(t => new NotificationContent { title = t, body = t + " body" }).ToList();
        return config;
    }

    /// <summary>A notification service on a settable clock that records what it shows.</summary>
    private static (LocalNotificationService Service, List<string> Shown) Service(Func<DateTime> now)
    {
        var shown = new List<string>();
        var service = new LocalNotificationService { UtcNow = now, Deliver = c => shown.Add(c.title) };
        // The manager finds the service through this static, so it has to be replaced before Start
        // runs the job.
        LocalNotificationService.DefaultInstance = service;
        return (service, shown);
    }

    private static LocalNotificationManager Start(LocalPushConfig config)
    {
        new InitLocalPushJob { localPushConfig = config }.Run();
        return Locator<LocalNotificationManager>.Instance;
    }

    [Fact]
    public void GoingToTheBackgroundSchedulesOnePerDelayNeverWithTheLastTextAndReturningCancelsThem()
    {
        using var fx = new ServicesFixture();
        var (service, _) = Service(() => Noon);
        var manager = Start(Config(new[] { 1, 3, 7 }, "A", "B", "C"));
        Assert.Empty(service.PendingNotifications);

        var drawn = new HashSet<string>();
        // Three draws a round give 60 in all, so each allowed text is all but certain to turn up.
        // C, the last of the list, must never be drawn.
        for (int round = 0; round < 20; round++)
        {
            fx.Host.SetPaused(true);
            var pending = service.PendingNotifications;
            // Delays of 1, 3 and 7 days counted from the fixed clock are 24, 72 and 168 hours.
            // Exact equality holds because the clock does not move.
            Assert.Equal(new[] { 24.0, 72.0, 168.0 }, pending.Select(p => (p.fireTimeUtc - Noon).TotalHours));
            foreach (var p in pending) drawn.Add(p.content.title);
            fx.Host.SetPaused(false);
            Assert.Empty(service.PendingNotifications);
        }
        Assert.Equal(new[] { "A", "B" }, drawn.OrderBy(t => t));
        Assert.Same(manager.localPushConfig.notifications[0].title, "A");
    }

    [Fact]
    public void TheScheduleOutlastsTheProcessAndWhatFellDueMeanwhileIsShownOnce()
    {
        using var fx = new ServicesFixture();
        DateTime now = Noon;
        // The lambda reads the variable and not a copy, so assigning now later moves this clock.
        var (_, _) = Service(() => now);
        Start(Config(new[] { 1, 3 }, "A"));
        fx.Host.Shutdown(); // quitting counts as going to the background
        Assert.True(File.Exists(LocalNotificationService.FilePath));

        now = Noon.AddDays(2); // the game stayed closed for two days: the first reminder fell due
        // Two days on, the 1-day reminder is overdue and is shown, while the 3-day one still has a
        // day to go and is cancelled by the start.
        var (next, shown) = Service(() => now);
        Start(Config(new[] { 1, 3 }, "A"));
        Assert.Equal(new[] { "A" }, shown);
        Assert.Empty(next.PendingNotifications); // start-up cancels the rest, as a return does

        // Seven days after noon both reminders would be overdue. Nothing is shown, so the delivery
        // and the cancelling must both have reached the file.
        var (third, shownAgain) = Service(() => now.AddDays(5));
        third.Initialize();
        Assert.Empty(shownAgain);
    }

    [Fact]
    public void AnEmptyScheduleSchedulesNothingButAReturnStillCancelsEverything()
    {
        using var fx = new ServicesFixture();
        var (service, _) = Service(() => Noon);
        // Scheduled straight on the service, not by the manager: start-up must clear pending
        // entries whoever made them, even when its own list of delays is empty.
        service.ScheduleNotification(new NotificationContent { title = "left over" }, TimeSpan.FromDays(1));
        var manager = Start(Config(Array.Empty<int>(), "A"));
        Assert.Empty(service.PendingNotifications);
        manager.SchedulePush();
        Assert.Empty(service.PendingNotifications);
        service.ScheduleNotification(new NotificationContent { title = "other" }, TimeSpan.FromDays(1));
        fx.Host.SetPaused(true);
        fx.Host.SetPaused(false);
        Assert.Empty(service.PendingNotifications);
    }

    /// <summary>
    /// Take(0) leaves no texts and the draw gives null, which callers must allow for. With one
    /// text, leaving out the last would leave nothing, so that text is drawn after all.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(0, null)]
    public void ASingleTextIsAlwaysDrawnAndNoTextGivesNone(int count, string expected)
    {
        var config = Config(new[] { 1 }, new[] { "A" }.Take(count).ToArray());
        for (int i = 0; i < 5; i++) Assert.Equal(expected, config.GetRandomContent()?.title);
    }

    [Fact]
    public void AnUnreadablePendingFileIsReportedAndStartsEmpty()
    {
        using var fx = new ServicesFixture();
        File.WriteAllText(LocalNotificationService.FilePath, "{ torn");
        var (service, shown) = Service(() => Noon);
        service.Initialize();
        Assert.Empty(shown);
        Assert.Single(fx.Lines(LogLevel.Warning), l => l.StartsWith("Can not read the pending notifications"));
    }

    [Fact]
    public void TheDesktopNotifierPassesTheTextsAsArgumentsAfterTheEndOfOptions()
    {
        // Everything after "--" is plain text to the notifier, so a title starting with dashes is
        // not read as an option. Title and body each stay one argument, with no shell quoting or
        // expansion.
        var args = DesktopNotifier.Arguments(new NotificationContent { title = "--help; rm -rf ~", body = "$(boom)" });
        Assert.Equal(new[] { "--app-name=Vinedash", "--", "--help; rm -rf ~", "$(boom)" }, args);
    }
}

public class OverdueNotificationTests
{
    [Fact]
    public void OnlyTheNewestThreeOverdueAreShownAndIdsNeverWrap()
    {
        using var fx = new ServicesFixture();
        var noon = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // Entry i fell due i minutes before noon, which makes n1 the newest. Of the 2000, the
        // three newest are shown, oldest of them first, and one warning gives the total. The
        // property names must match those of the stored file.
        var pending = Enumerable.Range(1, 2000).Select(i => new { id = i, fireTimeUtc = noon.AddMinutes(-i), content = new { title = "n" + i } });
        File.WriteAllText(LocalNotificationService.FilePath,
            Newtonsoft.Json.JsonConvert.SerializeObject(new { nextId = int.MaxValue, pending }));

        var shown = new List<string>();
        var service = new LocalNotificationService { UtcNow = () => noon, Deliver = c => shown.Add(c.title) };
        service.Initialize();
        Assert.Equal(new[] { "n3", "n2", "n1" }, shown);
        Assert.Single(fx.Lines(LogLevel.Warning), l => l.StartsWith("2000 notifications fell due"));

        int a = service.ScheduleNotification(new NotificationContent { title = "a" }, TimeSpan.FromDays(1));
        int b = service.ScheduleNotification(new NotificationContent { title = "b" }, TimeSpan.FromDays(1));
        // The stored nextId is int.MaxValue, where counting on would overflow to a negative
        // number; numbering starts again from 1 instead.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void AnUnreadablePendingFileIsKeptAside()
    {
        using var fx = new ServicesFixture();
        File.WriteAllText(LocalNotificationService.FilePath, "{ torn");
        var service = new LocalNotificationService { Deliver = _ => { } };
        service.Initialize();
        // Scheduling writes the pending file anew, so the unreadable text survives only if it was
        // set aside before this.
        service.ScheduleNotification(new NotificationContent { title = "a" }, TimeSpan.FromDays(1));
        Assert.Equal("{ torn", File.ReadAllText(LocalNotificationService.FilePath + ".unreadable"));
    }
}
