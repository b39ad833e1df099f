using System.Text.Json.Nodes;
using Vinedash.Engine;

namespace Vinedash.Game.Services.Backends;

/// <summary>The status of a progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>
/// Our game analytics service: progression and design events written as JSON lines to "analytics-game.jsonl" in the
/// data folder, each with the time (UTC) and the session it belongs to. Events sent before
/// <see cref="Initialize"/> are dropped with a warning.
/// </summary>
public static class GameAnalyticsService
{
    public const string FileName = "analytics-game.jsonl";

    private static readonly JsonLinesFile File = new(FileName);
    private static string _session;

    public static bool IsInitialized => _session != null;

    /// <summary>The file the events go to.</summary>
    public static JsonLinesFile Events => File;

    /// <summary>Starts a session.</summary>
    public static void Initialize() => _session = Guid.NewGuid().ToString("N");

    /// <summary>Ends the session (a new game in the same process, tests).</summary>
    public static void Reset() => _session = null;

    public static void NewProgressionEvent(ProgressionStatus status, string progression)
        => Write(() => new JsonObject
        {
            ["category"] = "progression",
            ["status"] = status.ToString(),
            ["progression"] = progression,
        });

    public static void NewDesignEvent(string eventId)
        => Write(() => new JsonObject
        {
            ["category"] = "design",
            ["id"] = eventId,
        });

    // The line is made on the writer thread from the event's fields and the time and session taken here.
    private static void Write(Func<JsonObject> fields)
    {
        string session = _session;
        if (session == null)
        {
            Debug.LogWarning("Game analytics is not initialised; event dropped: " + fields().ToJsonString());
            return;
        }
        var time = DateTime.UtcNow;
        File.Append(() =>
        {
            var line = new JsonObject
            {
                ["time"] = time.ToString("O"),
                ["session"] = session,
            };
            foreach (var (key, value) in fields()) line[key] = value?.DeepClone();
            return line;
        });
    }
}
