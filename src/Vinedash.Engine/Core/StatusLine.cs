namespace Vinedash.Engine;

/// <summary>
/// Keys of the headless status line, the JSON object printed as the last line of standard output after
/// <c>--frames N</c>. Engine and game register providers; a provider returning null leaves its key out.
/// Values may be numbers, booleans, strings, lists of strings and string-keyed dictionaries of such values.
/// Keys are never renamed or dropped once published.
/// </summary>
public static class StatusLine
{
    private static readonly List<(string key, Func<object> value)> _providers = new();

    /// <summary>Returned by a provider to write its key with a JSON null (a plain null leaves the key out).</summary>
    public static readonly object Null = new();

    /// <summary>Adds (or replaces) the provider of a key; keys keep their first registration's position.</summary>
    public static void Register(string key, Func<object> value)
    {
        for (int i = 0; i < _providers.Count; i++)
        {
            if (_providers[i].key == key) { _providers[i] = (key, value); return; }
        }
        _providers.Add((key, value));
    }

    /// <summary>Evaluates every provider, in registration order.</summary>
    public static List<KeyValuePair<string, object>> Collect()
    {
        var result = new List<KeyValuePair<string, object>>(_providers.Count);
        foreach (var (key, provider) in _providers)
        {
            object v;
            try { v = provider(); }
            catch (Exception e) { Debug.LogWarning($"Status key '{key}' failed: {e.Message}"); v = null; }
            if (ReferenceEquals(v, Null)) result.Add(new(key, null));
            else if (v != null) result.Add(new(key, v));
        }
        return result;
    }

    /// <summary>The status line as compact JSON.</summary>
    public static string ToJson() => StatusJson.Write(Collect());

    internal static void Clear() => _providers.Clear();
}
