using Vinedash.Engine;

namespace Vinedash.Scripts.Manager.Analytics;

/// <summary>
/// Forwards analytics calls to every backend in order (game analytics first), on the persistent object
/// "AnalyticManager". A backend's error ends the call there and reaches the caller.
/// </summary>
public class AnalyticManager : Behaviour
{
    protected List<IAnalytic> _analytics = new();

    /// <summary>The backends, in call order.</summary>
    public IReadOnlyList<IAnalytic> Analytics => _analytics;

    /// <summary>Adds the game and app analytics backends and initialises them; called once at start-up.</summary>
    public virtual void Init()
    {
        _analytics.Add(new GameAnalytic());
        _analytics.Add(new AppAnalytic());
        foreach (var analytic in _analytics) analytic.Init();
    }

    public virtual void LogEvent(string id)
    {
        foreach (var analytic in _analytics) analytic.LogEvent(id);
    }

    public virtual void LogLevelStart(int level)
    {
        foreach (var analytic in _analytics) analytic.LogLevelStart(level);
    }

    public virtual void LogLevelCompleted(int level)
    {
        foreach (var analytic in _analytics) analytic.LogLevelCompleted(level);
    }

    public virtual void LogLevelFailed(int level)
    {
        foreach (var analytic in _analytics) analytic.LogLevelFailed(level);
    }
}
