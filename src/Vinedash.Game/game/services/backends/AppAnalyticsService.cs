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

    public static void LogEvent(string name) => Write(name, null, 0, hasParameter: false);

    public static void LogEvent(string name, string parameterName, int value)
        => Write(name, parameterName ?? "value", value, hasParameter: true);

    // The line is made on the writer thread from the values taken here.
    private static void Write(string name, string parameterName, int value, bool hasParameter)
    {
        if (!_collectionEnabled || string.IsNullOrEmpty(name)) return;
        var time = DateTime.UtcNow;
        File.Append(() =>
        {
            var line = new JsonObject
            {
                ["time"] = time.ToString("O"),
                ["name"] = name,
            };
            if (hasParameter) line["parameters"] = new JsonObject { [parameterName] = value };
            return line;
        });
    }
}
