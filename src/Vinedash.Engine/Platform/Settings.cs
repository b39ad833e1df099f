using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vinedash.Engine;

/// <summary>
/// The game's settings file, <c>settings.json</c> in the data folder: a flat JSON object of named values
/// (level server address, cipher key, ads switches, key bindings, volumes, fullscreen...).
/// Reading a key with a default records the default, so that <see cref="Save"/> writes every known setting
/// and players find them all in the file. Values set on the command line override the file for this run only.
/// Saves are written by the disk worker (see <see cref="WriteBehind"/>; one that fails there is made again at the next
/// save). Every write keeps the previous file as <c>settings.json.bak</c>, which is read when the file is missing or can not be
/// read. A file that can not be read, with no good backup, is left untouched for the whole run (a copy is kept aside
/// as <c>settings.json.unreadable</c>): it may hold the save key, which defaults must never replace.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";
    private static readonly object _lock = new();
    private static JsonObject _values;
    private static readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private static bool _dirty;
    private static string _loadedFrom;
    private static bool _writeBlocked;
    private static string _failedWrite; // the file of a save that failed on the disk worker

    // On the disk worker: logged and noted here, nothing waited for (the caller's lock may be held by a load waiting
    // for this very save).
    private static readonly Action<string, Exception> OnWriteFailed = (path, e) =>
    {
        Debug.LogWarning(WriteBehind.FailureLine(path, e));
        Volatile.Write(ref _failedWrite, path);
    };
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal); // keys warned about this run
    // Stored switches already read, for the values object they were read from (switches are read every frame, and
    // reading one from its JSON node allocates).
    private static readonly Dictionary<string, bool> _storedBools = new(StringComparer.Ordinal);
    private static JsonObject _storedBoolsOf;

    /// <summary>Path of the settings file.</summary>
    public static string FilePath => DataFile.Path;

    private static readonly DataFolderFile DataFile = new(FileName);

    /// <summary>Overrides a setting for this run without writing it to the file (command-line options).</summary>
    public static void Override(string key, string value)
    {
        lock (_lock) _overrides[key] = value;
    }

    public static string GetString(string key, string defaultValue)
    {
        lock (_lock)
        {
            if (_overrides.TryGetValue(key, out var o)) return o;
            var values = Values();
            if (values[key] is JsonValue v && v.TryGetValue(out string s)) return s;
            if (values[key] is JsonValue other) return other.ToJsonString().Trim('"');
            values[key] = defaultValue;
            _dirty = true;
            return defaultValue;
        }
    }

    /// <summary>An integer setting; one that is not a whole number gives the default, with one warning per run.</summary>
    public static int GetInt(string key, int defaultValue)
    {
        string s = GetRaw(key, defaultValue);
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r)) return r;
        return NotUsable(key, s, "a whole number", defaultValue.ToString(CultureInfo.InvariantCulture), defaultValue);
    }

    /// <summary>A number setting; one that is not a number (NaN included) gives the default, with one warning per run.</summary>
    public static float GetFloat(string key, float defaultValue)
    {
        string s = GetRaw(key, defaultValue);
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) && !float.IsNaN(r)) return r;
        return NotUsable(key, s, "a number", defaultValue.ToString(CultureInfo.InvariantCulture), defaultValue);
    }

    /// <summary>An integer setting kept within [<paramref name="min"/>, <paramref name="max"/>]: a value outside is
    /// clamped, and one that is not a number gives the default, each with one warning per run.</summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        string s = GetRaw(key, defaultValue);
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) || double.IsNaN(r))
            return NotUsable(key, s, "a number", defaultValue.ToString(CultureInfo.InvariantCulture), defaultValue);
        int clamped = (int)Math.Round(Math.Clamp(r, min, max));
        if (r < min || r > max) WarnClamped(key, s, clamped.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <summary>A number setting kept within [<paramref name="min"/>, <paramref name="max"/>]: a value outside
    /// (infinities included) is clamped, and one that is not a number (NaN included) gives the default, each with one
    /// warning per run.</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max)
    {
        string s = GetRaw(key, defaultValue);
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) || double.IsNaN(r))
            return NotUsable(key, s, "a number", defaultValue.ToString(CultureInfo.InvariantCulture), defaultValue);
        float clamped = (float)Math.Clamp(r, min, max);
        if (r < min || r > max) WarnClamped(key, s, clamped.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    private static void WarnClamped(string key, string given, string used, string min, string max)
    {
        lock (_lock) if (!_warned.Add(key)) return;
        Debug.LogWarning($"Setting \"{key}\" is {Echo.Of(given)}, outside {min} to {max}; using {used}");
    }

    // A value of the wrong kind: the default is used, and said once per run.
    private static T NotUsable<T>(string key, string given, string kind, string shownDefault, T defaultValue)
    {
        bool first;
        lock (_lock) first = _warned.Add(key);
        if (first) Debug.LogWarning($"Setting \"{key}\" is \"{Echo.Of(given)}\", not {kind}; using the default {shownDefault}");
        return defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        // A stored true or false is read as it is: no text is made for it (some switches are read every frame).
        lock (_lock)
        {
            if (!_overrides.ContainsKey(key))
            {
                var values = Values();
                if (ReferenceEquals(_storedBoolsOf, values) && _storedBools.TryGetValue(key, out bool known)) return known;
                if (values[key] is JsonValue v && v.TryGetValue(out bool stored))
                {
                    if (!ReferenceEquals(_storedBoolsOf, values))
                    {
                        _storedBools.Clear();
                        _storedBoolsOf = values;
                    }
                    _storedBools[key] = stored;
                    return stored;
                }
            }
        }
        string s = GetRaw(key, defaultValue);
        if (bool.TryParse(s, out bool r)) return r;
        return NotUsable(key, s, "true or false", defaultValue ? "true" : "false", defaultValue);
    }

    /// <summary>True when the settings hold a value for <paramref name="key"/> (stored or overridden); reading an
    /// absent key stores its default, so this asks without reading.</summary>
    public static bool Has(string key)
    {
        lock (_lock) return _overrides.ContainsKey(key) || Values()[key] is not null;
    }

    /// <summary>Notes that <paramref name="key"/> was warned about in this run, so the readers warn no more about it.</summary>
    public static void NoteWarned(string key)
    {
        lock (_lock) _warned.Add(key);
    }

    /// <summary>The keys the file holds (and defaults recorded since it was read), in file order.</summary>
    public static IReadOnlyList<string> StoredKeys()
    {
        lock (_lock) return Values().Select(p => p.Key).ToList();
    }

    /// <summary>The JSON kind of the value stored for <paramref name="key"/> (<see cref="JsonValueKind.Undefined"/>
    /// when there is none); command-line overrides are not looked at.</summary>
    public static JsonValueKind StoredKind(string key)
    {
        lock (_lock) return Values()[key]?.GetValueKind() ?? (Values().ContainsKey(key) ? JsonValueKind.Null : JsonValueKind.Undefined);
    }

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public static void SetBool(string key, bool value) => Set(key, JsonValue.Create(value));

    /// <summary>True when the settings file (and its backup) could not be read: the values are defaults for this run and
    /// the file is left as it is. What it holds, the save key among others, is unknown.</summary>
    public static bool ReadFailed
    {
        get
        {
            lock (_lock)
            {
                Values();
                return _writeBlocked;
            }
        }
    }

    /// <summary>Writes the file if anything changed or a default was recorded.</summary>
    public static void Save()
    {
        lock (_lock)
        {
            SaveLocked();
        }
    }

    // Written where it was read from, even when the data folder was changed since.
    private static void SaveLocked()
    {
        // A save the disk worker could not write is made again (the file kept its previous version).
        if (Interlocked.Exchange(ref _failedWrite, null) is string failed && failed == _loadedFrom) _dirty = true;
        if (!_dirty || _values == null || _loadedFrom == null) return;
        if (_writeBlocked)
        {
            Debug.LogWarning($"Settings were not written: {_loadedFrom} could not be read and is left as it is");
            _dirty = false;
            return;
        }
        try
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(_values.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            WriteBehind.Write(_loadedFrom, bytes, _loadedFrom + BackedUpFile.BackupSuffix, OnWriteFailed);
            _dirty = false;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Cannot write settings file {_loadedFrom}: {e.Message}");
        }
    }

    /// <summary>Forgets what was read, so that the next read loads the file again (a new data folder, tests).</summary>
    public static void Reload()
    {
        lock (_lock)
        {
            _values = null;
            _loadedFrom = null;
            _overrides.Clear();
            _dirty = false;
            _writeBlocked = false;
            _warned.Clear();
            _failedWrite = null;
        }
    }

    // The default's node is made only when the setting is missing and gets recorded.
    private static string GetRaw<T>(string key, T defaultValue)
    {
        lock (_lock)
        {
            if (_overrides.TryGetValue(key, out var o)) return o;
            var values = Values();
            if (values[key] is JsonValue v)
                return v.TryGetValue(out string s) ? s : v.ToJsonString();
            var defaultNode = JsonValue.Create(defaultValue);
            values[key] = defaultNode;
            _dirty = true;
            return defaultNode.ToJsonString();
        }
    }

    private static void Set(string key, JsonNode value)
    {
        lock (_lock)
        {
            Values()[key] = value;
            _storedBools.Remove(key);
            _overrides.Remove(key);
            _dirty = true;
        }
    }

    private static JsonObject Values()
    {
        string path = FilePath;
        if (_values != null && path == _loadedFrom) return _values;
        if (_values != null) SaveLocked(); // the data folder changed: the old folder keeps what it was owed
        _loadedFrom = path;
        _dirty = false;
        // The file holds the save key among others: one that can not be read (with no good backup) is left as it is
        // and not written in this run, so the defaults never replace a key the saves still need.
        var read = BackedUpFile.Read(path, Limits.MaxSettingsFileBytes, ParseObject, "Settings file", "defaults",
            keepUnreadableInPlace: true);
        _values = read.Value ?? new JsonObject();
        _writeBlocked = !read.MayWrite;
        _dirty = read.FromBackup; // put the good copy back in place at the next save
        return _values;
    }

    // Decoded first: bytes that are not UTF-8 become replacement characters instead of failing later, when read.
    // The properties are gone through once here, so a repeated name fails the read rather than a later lookup.
    private static JsonObject ParseObject(byte[] bytes)
    {
        var obj = JsonNode.Parse(System.Text.Encoding.UTF8.GetString(bytes)) as JsonObject ?? throw new FormatException("it is not a JSON object");
        foreach (var property in obj) _ = property.Value;
        return obj;
    }
}
