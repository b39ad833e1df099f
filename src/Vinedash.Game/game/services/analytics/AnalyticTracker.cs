using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;

namespace Vinedash.Scripts.Manager.Analytics;

/// <summary>Turns the level's start, completion and failure into analytics calls; listens from its first frame until destroyed.</summary>
public class AnalyticTracker : GameEventListener
{
    public AnalyticManager analytic => Locator<AnalyticManager>.Instance;

    protected override void OnGameEvent(int eventId, object data)
    {
        if (data == null) return;
        switch (eventId)
        {
            case GameEvent.Game.LevelStart:
                analytic?.LogLevelStart((int)data);
                break;
            case GameEvent.Game.LevelCompleted:
                analytic?.LogLevelCompleted((int)data);
                break;
            case GameEvent.Game.LevelFailed:
                analytic?.LogLevelFailed((int)data);
                break;
        }
    }
}
