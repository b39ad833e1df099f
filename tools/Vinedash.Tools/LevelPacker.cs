using System.IO.Compression;
using Vinedash.Game.Levels;
using Vinedash.LevelServer;

namespace Vinedash.Tools;

/// <summary>The outcome of packing one bundle.</summary>
public sealed record PackedBundle(int Bundle, string ZipPath, IReadOnlyList<string> Entries, bool Changed);

/// <summary>
/// Packs the level sources <c>assets/levels/LevelBundle{n}/Level{m}.tmx</c> into <c>assets/LevelBundle{n}.zip</c>.
/// Entries are named by file name only, ordered by level number, stamped 2020-01-01 and compressed the same way
/// every time, so packing unchanged sources gives byte-identical archives. A map the game's loader would refuse (past
/// its size, cell or byte limits, or not a map it reads) is not packed: the bundle is left as it was, the limit named.
/// </summary>
public static class LevelPacker
{
    /// <summary>The time stamp of every entry.</summary>
    public static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Packs every bundle folder under <c>{assetsDir}/levels</c>. Bundles whose bytes would not change are not rewritten.</summary>
    public static IReadOnlyList<PackedBundle> PackAll(string assetsDir)
    {
        string levelsDir = Path.Combine(assetsDir, "levels");
        if (!Directory.Exists(levelsDir)) throw new ContentLayoutException($"No level sources: {levelsDir} does not exist");

        var folders = new List<(int Bundle, string Dir)>();
        foreach (var dir in Directory.EnumerateDirectories(levelsDir))
            if (LevelNames.TryParseBundleFolder(Path.GetFileName(dir), out int n)) folders.Add((n, dir));
        folders.Sort((a, b) => a.Bundle.CompareTo(b.Bundle));

        var results = new List<PackedBundle>();
        foreach (var (bundle, dir) in folders)
            results.Add(Pack(bundle, dir, Path.Combine(assetsDir, LevelNames.BundleFile(bundle))));
        return results;
    }

    /// <summary>Packs the maps of one source folder into <paramref name="zipPath"/>.</summary>
    public static PackedBundle Pack(int bundle, string sourceDir, string zipPath)
    {
        var levels = new List<(int Level, string Path)>();
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(sourceDir, "*.tmx"))
        {
            string name = Path.GetFileName(file);
            if (!LevelNames.TryParseLevelFile(name, out int level))
                problems.Add($"{name}: not named Level{{n}}.tmx, the game could never load it");
            else if (LevelNames.BundleOf(level) != bundle)
                problems.Add($"{name}: level {level} belongs to {LevelNames.BundleFolder(LevelNames.BundleOf(level))} " +
                             $"(bundle {bundle} holds levels {(bundle - 1) * LevelNames.LevelsPerBundle + 1} to {bundle * LevelNames.LevelsPerBundle})");
            else if (ContentCheck.CheckMap(File.ReadAllText(file)) is { } refused)
                problems.Add($"{name}: the game refuses to load this map: {refused}");
            else
                levels.Add((level, file));
        }
        if (problems.Count > 0)
            throw new ContentLayoutException($"{sourceDir}:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems));
        levels.Sort((a, b) => a.Level.CompareTo(b.Level));

        byte[] zip = BuildZip(levels.Select(l => (LevelNames.LevelFile(l.Level), File.ReadAllBytes(l.Path))));
        bool changed = !File.Exists(zipPath) || !File.ReadAllBytes(zipPath).AsSpan().SequenceEqual(zip);
        if (changed) WriteAtomically(zipPath, zip);
        return new PackedBundle(bundle, zipPath, levels.Select(l => LevelNames.LevelFile(l.Level)).ToList(), changed);
    }

    /// <summary>The archive bytes for the given entries, in the given order.</summary>
    public static byte[] BuildZip(IEnumerable<(string Name, byte[] Data)> entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    private static void WriteAtomically(string path, byte[] data)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
