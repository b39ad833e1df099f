/*
 * Lets AnalyticManager call its backends alike, in list order; an exception skips the remaining
 * ones.
 */
namespace Vinedash.Scripts.Manager.Analytics;

/// <summary>One analytics backend.</summary>
public interface IAnalytic
{
    void Init();
    void LogEvent(string id);
    void LogLevelStart(int level);
    void LogLevelCompleted(int level);
    void LogLevelFailed(int level);
}
