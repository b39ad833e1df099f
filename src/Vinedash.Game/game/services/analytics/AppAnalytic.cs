using Vinedash.Game.Services.Backends;

namespace Vinedash.Scripts.Manager.Analytics;

/// <summary>The app analytics backend: named events, the level ones with the integer parameter "level".</summary>
public class AppAnalytic : IAnalytic
{
    public void Init() { }

    public void LogEvent(string id) => AppAnalyticsService.LogEvent(id);

    public void LogLevelStart(int level) => AppAnalyticsService.LogEvent("LevelStart", "level", level);

    public void LogLevelCompleted(int level) => AppAnalyticsService.LogEvent("LevelComplete", "level", level);

    public void LogLevelFailed(int level) => AppAnalyticsService.LogEvent("LevelFailed", "level", level);
}
