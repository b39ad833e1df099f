/*
 * Translates AnalyticManager's calls into GameAnalyticsService events, sending a level's start,
 * completion and failure under the same progression name, so that only the status tells them
 * apart.
 */
using System.Globalization;
using Vinedash.Game.Services.Backends;

namespace Vinedash.Scripts.Manager.Analytics;

/// <summary>The game analytics backend: level progressions "Level {n}" with a status, and design events.</summary>
public class GameAnalytic : IAnalytic
{
    public void Init() => GameAnalyticsService.Initialize();

    public void LogEvent(string id) => GameAnalyticsService.NewDesignEvent(id);

    public void LogLevelStart(int level) => GameAnalyticsService.NewProgressionEvent(ProgressionStatus.Start, Progression(level));

    public void LogLevelCompleted(int level) => GameAnalyticsService.NewProgressionEvent(ProgressionStatus.Complete, Progression(level));

    public void LogLevelFailed(int level) => GameAnalyticsService.NewProgressionEvent(ProgressionStatus.Fail, Progression(level));

    /// <summary>
    /// The invariant culture keeps the number's form the same on every machine: level 3 gives
    /// "Level 3".
    /// </summary>
    private static string Progression(int level) => string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
}
