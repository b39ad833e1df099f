using System.Text.Json.Nodes;

namespace Vinedash.Game.Services.Backends;

/// <summary>
/// Our app analytics service: named events, optionally with one integer parameter, written as JSON lines to
/// "analytics-app.jsonl" in the data folder while collection is on (it is on unless switched off).
/// A line reads <c>{"time":"...","name":"LevelStart","parameters":{"level":3}}</c>.
/// </summary>
public static class AppAnalyticsService
{
    public const string FileName = "analytics-app.jsonl";

    private static readonly JsonLinesFile File = new(FileName);
    private static volatile bool _collectionEnabled = true;

    /// <summary>The file the events go to.</summary>
    public static JsonLinesFile Events => File;

    public static bool CollectionEnabled => _collectionEnabled;

    public static void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;

    /// <summary>Switches collection back on (a new game in the same process, tests).</summary>
    public static void Reset() => _collectionEnabled = true;

    public static void LogEvent(string name) => Write(name, null);

    public static void LogEvent(string name, string parameterName, int value)
        => Write(name, new JsonObject { [parameterName ?? "value"] = value });

    private static void Write(string name, JsonObject parameters)
    {
        if (!_collectionEnabled || string.IsNullOrEmpty(name)) return;
        var line = new JsonObject
        {
            ["time"] = DateTime.UtcNow.ToString("O"),
            ["name"] = name,
        };
        if (parameters != null) line["parameters"] = parameters;
        File.Append(line);
    }
}
