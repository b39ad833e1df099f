/*
 * Builds a temporary content tree for the level server tests. The constructor writes the manifest
 * and a few level sources but no zip; Pack makes bundles from the sources, while Bundle writes one
 * with freely chosen entries and ignores them.
 */
using System.Text;
using Vinedash.Tools;

namespace Vinedash.LevelServer.Tests;

/// <summary>A throw-away folder with a small assets tree: a manifest, two level source folders and their bundles.</summary>
internal sealed class AssetsFixture : IDisposable
{
    public const string Manifest = "{\"levelConfig\":{\"worldLevels\":[20,20]}}";

    public AssetsFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "vinedash-content-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(Root, "assets");
        Directory.CreateDirectory(Assets);
        File.WriteAllText(Path.Combine(Assets, "manifest.json"), Manifest);
        // Levels 2 and 10 sort differently as numbers and as text, so a mix-up of the two orders
        // can show.
        foreach (int level in new[] { 1, 2, 10 }) Source(1, level);
        Source(2, 21);
    }

    public string Root { get; }
    public string Assets { get; }

    /// <summary>
    /// The id carries the level number, which lets a test tell one map from another.
    /// </summary>
    public static string MapText(int level) => $"<?xml version=\"1.0\"?>\n<map width=\"3\" height=\"2\" id=\"{level}\">\n</map>\n";

    /// <summary>Writes assets/levels/LevelBundle{bundle}/Level{level}.tmx.</summary>
    public string Source(int bundle, int level, string text = null)
    {
        string dir = Path.Combine(Assets, "levels", $"LevelBundle{bundle}");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, $"Level{level}.tmx");
        // Overwrites an existing source; without a text the standard map is written.
        File.WriteAllText(path, text ?? MapText(level));
        return path;
    }

    public void Pack() => LevelPacker.PackAll(Assets);

    /// <summary>Writes a bundle directly from (entry name, text) pairs.</summary>
    public void Bundle(int bundle, params (string Name, string Text)[] entries)
        => File.WriteAllBytes(Path.Combine(Assets, $"LevelBundle{bundle}.zip"),
            LevelPacker.BuildZip(entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text)))));

    public void Dispose()
    {
        // A test may already have removed the folder; other failures still surface.
        try { Directory.Delete(Root, true); } catch (DirectoryNotFoundException) { }
    }
}
