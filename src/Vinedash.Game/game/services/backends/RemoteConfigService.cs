using System.Globalization;
using System.Text.Json;
using Vinedash.Engine;
using Vinedash.Engine.Networking;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Services.Backends;

/// <summary>Whether the remote configuration service can be used.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>How the last fetch went.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>The state of the last fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;
    public string LastFetchError { get; internal set; }
}

/// <summary>A remote value as text, read as the type the caller asks for.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string text, bool isSet)
    {
        StringValue = text ?? string.Empty;
        IsSet = isSet;
    }

    public string StringValue { get; }

    /// <summary>False when neither a default nor an activated value holds the key.</summary>
    public bool IsSet { get; }

    /// <summary>"true", "1", "yes", "on" read as true (any case); anything else as false.</summary>
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    public long LongValue => long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    public double DoubleValue => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
}

/// <summary>
/// Our remote configuration service: a JSON object of key-value pairs fetched over HTTP from the address in the setting
/// "remoteConfigUrl" (empty: the level server's "/remote-config.json"; "none" switches the service off). Defaults answer
/// until fetched values are activated. The asynchronous operations complete off the main thread; callers hand their
/// continuations to the main thread.
/// </summary>
public sealed class RemoteConfigService
{
    public const string AddressSettingKey = "remoteConfigUrl";
    public const string DisabledAddress = "none";
    public const string DefaultPath = "/remote-config.json";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(8);

    private static RemoteConfigService _instance;

    private readonly object _lock = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private DateTime _lastFetchUtc = DateTime.MinValue;

    /// <summary>The service the game uses.</summary>
    public static RemoteConfigService DefaultInstance
    {
        get => _instance ??= new RemoteConfigService();
        set => _instance = value;
    }

    /// <summary>Forgets every value (a new game in the same process, tests).</summary>
    public static void Reset() => _instance = null;

    public ConfigInfo Info { get; } = new();

    /// <summary>The address the values are fetched from, or null when the service is off or not configured.</summary>
    public static string ConfiguredAddress(out DependencyStatus status)
    {
        string setting = Settings.GetString(AddressSettingKey, string.Empty)?.Trim();
        if (string.Equals(setting, DisabledAddress, StringComparison.OrdinalIgnoreCase))
        {
            status = DependencyStatus.UnavailableDisabled;
            return null;
        }
        string address = string.IsNullOrEmpty(setting)
            ? (DownloadManager.ServerBase ?? string.Empty).Trim().TrimEnd('/') + DefaultPath
            : setting;
        if (address == DefaultPath)
        {
            status = DependencyStatus.UnavailableMissing;
            return null;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            status = DependencyStatus.UnavailableInvalid;
            return null;
        }
        status = DependencyStatus.Available;
        return address;
    }

    /// <summary>Succeeds (<see cref="DependencyStatus.Available"/>) when an http or https address is configured.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ConfiguredAddress(out var status);
        return Task.FromResult(status);
    }

    /// <summary>The values that answer for keys without an activated value.</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (defaults != null)
            foreach (var (key, value) in defaults) table[key] = ToText(value);
        lock (_lock) _defaults = table;
        return Task.CompletedTask;
    }

    /// <summary>Fetches the values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_lock)
        {
            if (_fetched != null && DateTime.UtcNow - _lastFetchUtc < cacheExpiration)
            {
                Info.LastFetchStatus = LastFetchStatus.Success;
                return Task.CompletedTask;
            }
            Info.LastFetchStatus = LastFetchStatus.Pending;
        }
        string address = ConfiguredAddress(out var status);
        if (address == null)
        {
            Fail(FetchFailureReason.Invalid, "No remote configuration address: " + status);
            return Task.CompletedTask;
        }
        string cacheFolder = Path.Combine(Application.TemporaryCachePath, "remote-config");
        return Task.Run(async () =>
        {
            using var client = new CachedHttpClient(cacheFolder, RequestTimeout, 1024 * 1024);
            var response = await client.GetAsync(address).ConfigureAwait(false);
            if (!response.IsSuccess)
            {
                Fail(FetchFailureReason.Error, response.Error ?? "HTTP " + response.StatusCode);
                return;
            }
            var values = Parse(response.Text, out string error);
            if (values == null)
            {
                Fail(FetchFailureReason.Invalid, error);
                return;
            }
            lock (_lock)
            {
                _fetched = values;
                _lastFetchUtc = DateTime.UtcNow;
                Info.LastFetchStatus = LastFetchStatus.Success;
                Info.LastFetchError = null;
            }
        });
    }

    /// <summary>Makes the fetched values the active ones; false when nothing new was fetched.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_lock)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    /// <summary>The activated value of <paramref name="key"/>, else its default.</summary>
    public ConfigValue GetValue(string key)
    {
        if (key == null) return new ConfigValue(null, false);
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var value)) return new ConfigValue(value, true);
            if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, true);
        }
        return new ConfigValue(null, false);
    }

    private void Fail(FetchFailureReason reason, string error)
    {
        lock (_lock)
        {
            Info.LastFetchStatus = LastFetchStatus.Failure;
            Info.LastFetchFailureReason = reason;
            Info.LastFetchError = error;
        }
    }

    /// <summary>A flat JSON object; nested values are kept as their JSON text.</summary>
    internal static Dictionary<string, string> Parse(string json, out string error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json ?? string.Empty);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "The remote configuration is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
                values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : member.Value.GetRawText();
            return values;
        }
        catch (JsonException e)
        {
            error = "The remote configuration is not valid JSON: " + e.Message;
            return null;
        }
    }

    private static string ToText(object value) => value switch
    {
        null => string.Empty,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
