using Game;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Tools.Levels;

namespace Vinedash.Tools.Play;

/// <summary>What to play and when to stop.</summary>
public sealed class PlayRequest
{
    public string AssetsDir { get; init; }
    public int Level { get; init; }
    public IReadOnlyList<ReplayEvent> Events { get; init; } = Array.Empty<ReplayEvent>();
    /// <summary>Solution frames to run at most; the play fails when the level is not cleared by then.</summary>
    public int MaxFrames { get; init; } = 6000;
    /// <summary>Engine frames allowed for start-up and the level build.</summary>
    public int MaxStartFrames { get; init; } = 1200;
    /// <summary>Record the player's position every frame in <see cref="PlayResult.Path"/>.</summary>
    public bool RecordPath { get; init; }
    /// <summary>End the play at the first death (a search has no use for what follows).</summary>
    public bool StopAtDeath { get; init; }
    /// <summary>End the play when the living player has not gained this many frames' worth of ground (0: never).</summary>
    public int StopWhenStuckFrames { get; init; }
    /// <summary>Once cleared, run on until the result (stars) is recorded; otherwise stop at the clear.</summary>
    public bool WaitForResult { get; init; } = true;
    /// <summary>Once the play cleared, measure the events' human margin (see <see cref="SolutionMargin"/>).</summary>
    public bool MeasureMargin { get; init; }
    /// <summary>When 1 or more: the first frame whose events may differ from plays this player ran before; the play
    /// may resume from a moment saved before it (<see cref="ResumingPlayer"/>). 0: a straight play in a new game.</summary>
    public int Diverge { get; init; }
    /// <summary>Plays with the same affinity (0 or more) go to the same worker, which keeps the moments they share; -1: any worker.</summary>
    public int Affinity { get; init; } = -1;
}

/// <summary>
/// Plays one level in this process exactly as the executable does headless (see <see cref="PlaySession"/>), feeding
/// the solution's events counted from the level's start, and watches the player every frame.
/// </summary>
public static class LevelPlay
{
    /// <summary>A level server address nobody listens on: the game falls back to its bundled copies at once.</summary>
    public const string RefusedServer = "http://127.0.0.1:9";
    /// <summary>Engine frames allowed after a clear for the result to be recorded.</summary>
    public const int ResultFrames = PlaySession.ResultFrames;

    public const string CastleGateTemplate = Lint.MapRules.CastleGateTemplate;

    public static PlayResult Play(PlayRequest request)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var session = PlaySession.Start(request.AssetsDir, request.Level, request.MaxStartFrames);
        var start = request.MeasureMargin && !session.Ended ? session.Save() : null;
        session.SetEvents(request.Events);
        var result = session.Run(request).Copy();
        if (start != null && result.Cleared)
        {
            session.Restore(start);
            var margin = SolutionMargin.Measure(session, request.Events, result);
            result.Margin = margin.Margin;
            result.MarginFailure = margin.Failure;
            result.MarginPlays = margin.Plays;
            result.MarginEvent = margin.Event;
            result.MarginShift = margin.Shift;
            result.MarginFailFrame = margin.FailFrame;
        }
        result.Seconds = clock.Elapsed.TotalSeconds;
        return result;
    }

    /// <summary>The star rule of the level result: 3 stars with at least 75 % of the time left, 2 with 50 %, else 1.</summary>
    public static int StarsOf(float timeLeft, float timeMax)
        => timeLeft >= 0.75f * timeMax ? 3 : timeLeft >= 0.5f * timeMax ? 2 : 1;

    /// <summary>Clears what a game run leaves in process-wide state, so the next play starts as a new process would.</summary>
    public static void ResetProcessState()
    {
        LevelLoader._instance = null;
        GameManager.ResetHubs();
        GameLaunch.Reset();
        Vinedash.Game.Services.ServiceState.ResetAll();
        Locator<GameData>.Set(null);
        GameData.instance = null;
        Locator<IGameEventManager>.Set(null);
        Application.ReachabilityOverride = null;
        Application.PersistentDataPath = null;
        Application.AssetsPath = null;
        Settings.Reload();
        PlayerPrefs.Reload();
    }
}
