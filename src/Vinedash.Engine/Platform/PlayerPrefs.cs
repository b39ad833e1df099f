using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vinedash.Engine;

/// <summary>
/// Key-value preferences (integers, floats and strings) kept in <c>prefs.json</c> in the persistent data folder.
/// The file is read on first use (and again whenever <see cref="Application.PersistentDataPath"/> points to another
/// folder), written atomically on <see cref="Save"/>, when the application quits and when the process exits (by the
/// disk worker, see <see cref="WriteBehind"/>; a write that fails there is made again at the next save).
/// Each key holds one value of one type; setting it with another type replaces it, and reading it as another type
/// returns the default. The file is a JSON object of entries such as <c>"coins": { "int": 12 }</c>,
/// <c>"volume": { "float": 0.5 }</c>, <c>"name": { "string": "Ada" }</c>. Every write keeps the previous file as
/// <c>prefs.json.bak</c>; a file that can not be read (or is over <see cref="Limits.MaxPreferencesFileBytes"/>) is kept
/// aside as <c>prefs.json.unreadable</c> (then <c>.unreadable2</c>...) and its backup is used, else empty preferences.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>Name of the preferences file in the data folder.</summary>
    public const string FileName = "prefs.json";

    // Kept: an entry of a kind this game does not know (written by a newer one), carried as its JSON text and written
    // back unchanged, so a save of this game's own keys never loses it. It reads as missing for every Get.
    private enum Kind { Int, Float, String, Kept }

    private readonly struct Entry
    {
        public Entry(Kind kind, long i, double f, string s) { Type = kind; Int = i; Float = f; Text = s; }
        public Kind Type { get; }
        public long Int { get; }
        public double Float { get; }
        public string Text { get; }
    }

    private static readonly object _lock = new();

    /// <summary>Runs the store's dictionary code once on a throwaway copy, growth included (see
    /// <see cref="GenericCodeWarmup"/>).</summary>
    internal static void WarmUpStore()
    {
        var values = new Dictionary<string, Entry>(1, StringComparer.Ordinal);
        for (int i = 0; i < 8; i++) values["k" + i] = new Entry(Kind.Int, i, 0, null);
        values.Remove("k0");
        foreach (var (_, _) in values) { }
    }
    private static Dictionary<string, Entry> _values;
    private static string _loadedFrom;
    private static bool _dirty;
    private static string _failedWrite; // the file of a save that failed on the disk worker

    // On the disk worker: logged and noted here, nothing waited for (the caller's lock may be held by a load waiting
    // for this very save).
    private static readonly Action<string, Exception> OnWriteFailed = (path, e) =>
    {
        Debug.LogWarning(WriteBehind.FailureLine(path, e));
        Volatile.Write(ref _failedWrite, path);
    };

    static PlayerPrefs()
    {
        Application.Quitting += Save;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Save();
    }

    /// <summary>Path of the preferences file in the current data folder.</summary>
    public static string FilePath => DataFile.Path;

    private static readonly DataFolderFile DataFile = new(FileName);

    public static bool HasKey(string key)
    {
        lock (_lock) return Values().ContainsKey(Check(key));
    }

    public static void DeleteKey(string key)
    {
        lock (_lock) if (Values().Remove(Check(key))) _dirty = true;
    }

    /// <summary>Removes every key (written at the next save).</summary>
    public static void DeleteAll()
    {
        lock (_lock)
        {
            var v = Values();
            if (v.Count > 0) _dirty = true;
            v.Clear();
            _dirty = true;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return Values().TryGetValue(Check(key), out var e) && e.Type == Kind.Int ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return Values().TryGetValue(Check(key), out var e) && e.Type == Kind.Float ? (float)e.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return Values().TryGetValue(Check(key), out var e) && e.Type == Kind.String ? e.Text : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Preferences hold finite numbers only");
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    /// <summary>Writes the file now if anything changed since the last save. Failures are logged, never thrown.</summary>
    public static void Save()
    {
        lock (_lock) SaveLocked();
    }

    /// <summary>Forgets what was read without saving, so that the next use reads the file again (tests, a new data folder).</summary>
    public static void Reload()
    {
        lock (_lock)
        {
            _values = null;
            _loadedFrom = null;
            _dirty = false;
            _failedWrite = null;
        }
    }

    private static void SaveLocked()
    {
        // A save the disk worker could not write is made again (the file kept its previous version).
        if (Interlocked.Exchange(ref _failedWrite, null) is string failed && failed == _loadedFrom) _dirty = true;
        if (!_dirty || _values is null || _loadedFrom is null) return;
        var root = new JsonObject();
        foreach (var (key, e) in _values)
        {
            root[key] = e.Type switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                Kind.Float => new JsonObject { ["float"] = e.Float },
                Kind.String => new JsonObject { ["string"] = e.Text },
                _ => JsonNode.Parse(e.Text),
            };
        }
        try
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            WriteBehind.Write(_loadedFrom, bytes, _loadedFrom + BackedUpFile.BackupSuffix, OnWriteFailed);
            _dirty = false;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Cannot write preferences file {_loadedFrom}: {e.Message}");
        }
    }

    private static void Set(string key, Entry entry)
    {
        lock (_lock)
        {
            Values()[Check(key)] = entry;
            _dirty = true;
        }
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private static Dictionary<string, Entry> Values()
    {
        string path = FilePath;
        if (_values is not null && path == _loadedFrom) return _values;
        if (_values is not null) SaveLocked(); // the data folder changed: keep what the old folder was owed
        _dirty = false;
        _values = Load(path);
        _loadedFrom = path;
        return _values;
    }

    private static Dictionary<string, Entry> Load(string path)
    {
        var read = BackedUpFile.Read(path, Limits.MaxPreferencesFileBytes, Parse, "Preferences file", "empty preferences");
        if (read.FromBackup) _dirty = true; // put the good copy back in place at the next save
        return read.Value ?? new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (JsonNode.Parse(System.Text.Encoding.UTF8.GetString(bytes)) is not JsonObject obj) throw new FormatException("it is not a JSON object");
        foreach (var (key, node) in obj)
        {
            if (node is not JsonObject entry || entry.Count != 1) continue;
            var (type, value) = entry.First();
            if (type is not ("int" or "float" or "string"))
            {
                values[key] = new Entry(Kind.Kept, 0, 0, entry.ToJsonString()); // a kind of a newer game
                continue;
            }
            if (value is not JsonValue v) continue;
            switch (type)
            {
                case "int" when v.TryGetValue(out long i): values[key] = new Entry(Kind.Int, i, 0, null); break;
                case "float" when v.TryGetValue(out double f) && double.IsFinite(f): values[key] = new Entry(Kind.Float, 0, f, null); break;
                case "string" when v.TryGetValue(out string s): values[key] = new Entry(Kind.String, 0, 0, s); break;
            }
        }
        return values;
    }
}
