using System.IO.Compression;
using System.Text.Json;

namespace Vinedash.LevelServer;

/// <summary>What a layout wrote and what looked wrong on the way.</summary>
public sealed class LayoutReport
{
    /// <summary>Files written, relative to the content folder, with '/' separators.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Stale level files removed from an earlier layout.</summary>
    public List<string> Removed { get; } = new();

    /// <summary>Things a content author should look at; the layout still went through.</summary>
    public List<string> Warnings { get; } = new();
}

/// <summary>Raised when the assets can not be laid out (unreadable bundle, bad manifest, clashing level numbers).</summary>
public sealed class ContentLayoutException(string message, Exception inner = null) : Exception(message, inner);

/// <summary>
/// Lays out the level server's content folder from the game's assets. The result is plain static files:
/// <code>
/// {version}/{platform}/manifest.json    copy of assets/manifest.json
/// level/LevelBundle{n}.zip              copies of assets/LevelBundle{n}.zip
/// level/Level{m}.tmx                    every map inside those bundles, by its own level number
/// remote-config.json                    copy of assets/remote-config.json, or "{}"
/// </code>
/// </summary>
public static class ContentLayout
{
    /// <summary>The game's version text when nothing else is given (the executable's assembly version).</summary>
    public const string DefaultVersion = "1.0.0";

    /// <summary>The platform folder the game asks for on every platform.</summary>
    public const string DefaultPlatform = "android";

    /// <summary>Folder of the level files under the content root.</summary>
    public const string LevelFolder = "level";

    public const string ManifestFile = "manifest.json";
    public const string RemoteConfigFile = "remote-config.json";

    /// <summary>Lays out <paramref name="assetsDir"/> into <paramref name="outDir"/> (created when missing).
    /// Level files of an earlier layout that are no longer part of the assets are removed; other files are left alone.</summary>
    public static LayoutReport Layout(string assetsDir, string outDir, string version = DefaultVersion, string platform = DefaultPlatform)
    {
        if (!Directory.Exists(assetsDir)) throw new ContentLayoutException($"Assets folder not found: {assetsDir}");
        RequireSegment(version, "version");
        RequireSegment(platform, "platform");
        var report = new LayoutReport();
        Directory.CreateDirectory(outDir);

        // Manifest.
        string manifest = Path.Combine(assetsDir, ManifestFile);
        if (File.Exists(manifest))
        {
            byte[] bytes = File.ReadAllBytes(manifest);
            RequireJson(bytes, manifest);
            Write(outDir, $"{version}/{platform}/{ManifestFile}", bytes, report);
        }
        else
        {
            report.Warnings.Add($"{manifest} not found: the server will have no manifest");
        }

        // Bundles and the maps inside them.
        var expected = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var levelSource = new Dictionary<int, string>();
        foreach (var (bundle, path) in FindBundles(assetsDir))
        {
            byte[] zipBytes = File.ReadAllBytes(path);
            string bundleName = LevelNames.BundleFile(bundle);
            Write(outDir, $"{LevelFolder}/{bundleName}", zipBytes, report);
            expected.Add(bundleName);
            foreach (var (level, entryName, data) in ReadLevels(zipBytes, path, report))
            {
                if (levelSource.TryGetValue(level, out var other))
                    throw new ContentLayoutException($"Level {level} appears twice: in {other} and in {bundleName}:{entryName}");
                levelSource[level] = $"{bundleName}:{entryName}";
                if (LevelNames.BundleOf(level) != bundle)
                    report.Warnings.Add($"{bundleName}:{entryName} belongs to {LevelNames.BundleFile(LevelNames.BundleOf(level))}; the game will not find it in {bundleName}");
                string levelName = LevelNames.LevelFile(level);
                Write(outDir, $"{LevelFolder}/{levelName}", data, report);
                expected.Add(levelName);
            }
        }
        if (expected.Count == 0) report.Warnings.Add($"No LevelBundle{{n}}.zip found in {assetsDir}");
        RemoveStaleLevelFiles(outDir, expected, report);

        // Remote configuration.
        string remote = Path.Combine(assetsDir, RemoteConfigFile);
        byte[] remoteBytes = File.Exists(remote) ? File.ReadAllBytes(remote) : "{}"u8.ToArray();
        if (File.Exists(remote)) RequireJson(remoteBytes, remote);
        Write(outDir, RemoteConfigFile, remoteBytes, report);
        return report;
    }

    /// <summary>The bundles among the assets, "LevelBundle{n}.zip", in bundle order.</summary>
    public static IReadOnlyList<(int Bundle, string Path)> FindBundles(string assetsDir)
    {
        var list = new List<(int, string)>();
        foreach (var file in Directory.EnumerateFiles(assetsDir, "*.zip"))
            if (LevelNames.TryParseBundleFile(Path.GetFileName(file), out int n)) list.Add((n, file));
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        for (int i = 1; i < list.Count; i++)
            if (list[i].Item1 == list[i - 1].Item1)
                throw new ContentLayoutException($"Two files for bundle {list[i].Item1}: {list[i - 1].Item2} and {list[i].Item2}");
        return list;
    }

    /// <summary>
    /// Finds the repository's assets folder: walks up from each start folder looking for "assets/manifest.json",
    /// or an "assets" folder beside "Vinedash.sln". Null when there is none.
    /// </summary>
    public static string FindAssets(params string[] startDirs)
    {
        foreach (var start in startDirs)
        {
            if (string.IsNullOrEmpty(start)) continue;
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
            {
                string assets = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(assets, ManifestFile))) return assets;
                if (Directory.Exists(assets) && File.Exists(Path.Combine(dir.FullName, "Vinedash.sln"))) return assets;
            }
        }
        return null;
    }

    private static IEnumerable<(int Level, string EntryName, byte[] Data)> ReadLevels(byte[] zipBytes, string path, LayoutReport report)
    {
        var result = new List<(int, string, byte[])>();
        try
        {
            using var zip = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue; // folder entry
                if (!LevelNames.TryParseLevelFile(entry.Name, out int level))
                {
                    report.Warnings.Add($"{Path.GetFileName(path)}:{entry.FullName} is not named Level{{n}}.tmx; not published");
                    continue;
                }
                using var s = entry.Open();
                var ms = new MemoryStream();
                s.CopyTo(ms);
                result.Add((level, entry.FullName, ms.ToArray()));
            }
        }
        catch (InvalidDataException e)
        {
            throw new ContentLayoutException($"{path} is not a readable zip archive: {e.Message}", e);
        }
        return result;
    }

    private static void RemoveStaleLevelFiles(string outDir, HashSet<string> expected, LayoutReport report)
    {
        string levelDir = Path.Combine(outDir, LevelFolder);
        if (!Directory.Exists(levelDir)) return;
        foreach (var file in Directory.EnumerateFiles(levelDir))
        {
            string name = Path.GetFileName(file);
            bool ours = LevelNames.TryParseLevelFile(name, out _) || LevelNames.TryParseBundleFile(name, out _);
            if (ours && !expected.Contains(name))
            {
                File.Delete(file);
                report.Removed.Add($"{LevelFolder}/{name}");
            }
        }
    }

    private static void Write(string outDir, string relative, byte[] data, LayoutReport report)
    {
        string path = Path.Combine(outDir, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        report.Written.Add(relative);
    }

    private static void RequireJson(byte[] bytes, string path)
    {
        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            using var _ = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ContentLayoutException($"{path} is not valid JSON: {e.Message}", e);
        }
    }

    private static void RequireSegment(string value, string what)
    {
        if (string.IsNullOrWhiteSpace(value) || value is "." or ".." || value.IndexOfAny(['/', '\\', ':', '\0']) >= 0
            || value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ContentLayoutException($"Invalid {what} '{value}': it must be a single folder name");
    }
}
