using System.IO.Compression;
using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// Which levels the game has maps for: the entries "Level{n}.tmx" of the level bundles among the read-only assets
/// (the bundles every level is built from). A level past the last map, unlocked by clearing the last one, is not
/// offered. Each bundle's entry list is read once and kept until the bundle file changes.
/// </summary>
public static class LevelMaps
{
    private static readonly Dictionary<string, (DateTime written, HashSet<int> levels)> _bundles = new(StringComparer.Ordinal);
    private static Func<int, bool> _override;

    /// <summary>Decides which levels exist instead of the bundles (tests with made-up worlds); null goes back to the bundles.</summary>
    public static void Override(Func<int, bool> exists) => _override = exists;

    /// <summary>True when level <paramref name="level"/> has a map in its bundle. Where the assets cannot be read as
    /// files (inside an app package), every level within the numbering counts as shipped.</summary>
    public static bool Exists(int level)
    {
        if (level < 1 || level > LevelLoader.MAX_LEVEL) return false;
        if (_override is { } exists) return exists(level);
        // With --watch a level with a source map is played from it, packed or not.
        if (global::Game.GameLaunch.WatchLevelSources && File.Exists(LevelSources.PathOf(level))) return true;
        string folder = Application.StreamingAssetsPath;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return true;
        string path = Path.Combine(folder, string.Format(LevelLoader.LEVEL_BUNDLE_FORMAT, LevelLoader.BundleOf(level)));
        var levels = LevelsIn(path);
        return levels.Contains(level);
    }

    private static HashSet<int> LevelsIn(string path)
    {
        DateTime written;
        try
        {
            if (!File.Exists(path)) return new HashSet<int>();
            written = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new HashSet<int>();
        }
        lock (_bundles)
        {
            if (_bundles.TryGetValue(path, out var known) && known.written == written) return known.levels;
        }
        var levels = new HashSet<int>();
        try
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                string name = entry.Name;
                if (!name.StartsWith("Level", StringComparison.OrdinalIgnoreCase) || !name.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase)) continue;
                if (int.TryParse(name.AsSpan(5, name.Length - 9), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    levels.Add(n);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Can not list the levels of {path}: {e.Message}");
        }
        lock (_bundles) _bundles[path] = (written, levels);
        return levels;
    }
}
