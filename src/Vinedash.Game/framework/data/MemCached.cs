using Lodestar.Utilities;

namespace Lodestar;

/// <summary>An entry of <see cref="MemCached"/>.</summary>
public class CacheData
{
    public object data;

    /// <summary>Last valid second, on the scale of <see cref="DateTimeUtil.TimeSinceEpoch"/>.</summary>
    public long expireTime;

    public string category;
}

/// <summary>
/// Process-wide key-value cache with expiry (in whole seconds) and categories. Expiry is lazy: entries go only in
/// <see cref="Get{T}"/>, <see cref="Clear"/> and <see cref="CheckExpiredData"/>. Main thread only.
/// </summary>
public static class MemCached
{
    /// <summary>Lifespan, in seconds, of entries stored without one.</summary>
    public const int INFINITY = 2147483647;

    private static readonly Dictionary<string, CacheData> _cache = new();

    public static void Set(string key, object data, long lifespan, string category)
    {
        if (data == null || string.IsNullOrEmpty(key)) return;
        _cache[key] = new CacheData { data = data, expireTime = DateTimeUtil.TimeSinceEpoch() + lifespan, category = category };
    }

    public static void Set(string key, object data, long lifespan) => Set(key, data, lifespan, null);

    public static void Set(string key, object data, string category) => Set(key, data, INFINITY, category);

    /// <summary>The data of <paramref name="key"/> as T (an invalid-cast error for another type), or default when absent.</summary>
    public static T Get<T>(string key, bool isRemove = false)
    {
        CheckExpiredData();
        if (key == null || !_cache.TryGetValue(key, out var entry)) return default;
        if (isRemove) _cache.Remove(key);
        return entry.data == null ? default : (T)entry.data;
    }

    /// <summary>Removes the entries of <paramref name="category"/> (null matches entries without one).</summary>
    public static void Clear(string category)
    {
        foreach (var pair in _cache)
            if (string.Equals(pair.Value.category, category, StringComparison.Ordinal)) _cache.Remove(pair.Key);
    }

    public static void CheckExpiredData()
    {
        long now = DateTimeUtil.TimeSinceEpoch();
        foreach (var pair in _cache)
            if (pair.Value.expireTime < now) _cache.Remove(pair.Key);
    }

    /// <summary>Number of entries, expired ones included (tests).</summary>
    internal static int Count => _cache.Count;

    /// <summary>Removes every entry (tests).</summary>
    internal static void Reset() => _cache.Clear();
}
