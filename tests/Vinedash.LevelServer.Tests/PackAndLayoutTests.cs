/*
 * Exercises the level packer, the content layout and the command-line tool on a temporary assets
 * tree. xUnit builds a new instance for each test case, so no case sees another's files. Map
 * sources under levels/LevelBundleN go through LevelPacker.PackAll into LevelBundleN.zip, and
 * ContentLayout.Layout turns those zips, the manifest and the remote config into the folder a
 * server publishes. Layout takes maps from the zips and not from the sources, so a test calls Pack
 * or Bundle before it expects maps in the output.
 */
using System.IO.Compression;
using System.Text;
using Vinedash.Tools;

namespace Vinedash.LevelServer.Tests;

public sealed class PackAndLayoutTests : IDisposable
{
    private readonly AssetsFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private string Zip(int n) => Path.Combine(_fx.Assets, $"LevelBundle{n}.zip");

    [Fact]
    public void PackingIsDeterministicOrderedByLevelAndStamped()
    {
        // No zip exists yet, so both bundles must report a change here. The same call on unchanged
        // sources reports none.
        var first = LevelPacker.PackAll(_fx.Assets);
        Assert.Equal(new[] { 1, 2 }, first.Select(p => p.Bundle));
        Assert.All(first, p => Assert.True(p.Changed));
        byte[] bytes1 = File.ReadAllBytes(Zip(1));

        // Unchanged sources: nothing rewritten; and a fresh pack produces the very same bytes.
        var second = LevelPacker.PackAll(_fx.Assets);
        Assert.All(second, p => Assert.False(p.Changed));
        // With the zip still there PackAll would leave it alone, and the comparison below would
        // only set the old bytes against themselves.
        File.Delete(Zip(1));
        File.SetLastWriteTimeUtc(_fx.Source(1, 2), DateTime.UtcNow.AddDays(-3)); // file times must not leak in
        LevelPacker.PackAll(_fx.Assets);
        Assert.Equal(bytes1, File.ReadAllBytes(Zip(1)));

        using (var zip = ZipFile.OpenRead(Zip(1)))
        {
            // Entries follow the level number. A plain text sort would put Level10.tmx before
            // Level2.tmx.
            Assert.Equal(new[] { "Level1.tmx", "Level2.tmx", "Level10.tmx" }, zip.Entries.Select(e => e.FullName));
            // Every entry carries one fixed time. Reading DateTime drops the offset, so the time
            // zone of the machine does not affect the comparison.
            Assert.All(zip.Entries, e => Assert.Equal(new DateTime(2020, 1, 1), e.LastWriteTime.DateTime));
            using var reader = new StreamReader(zip.GetEntry("Level10.tmx")!.Open());
            Assert.Equal(AssetsFixture.MapText(10), reader.ReadToEnd());
        }

        // Only a source of bundle 1 changes, so bundle 2 must be left as it is.
        _fx.Source(1, 2, "<map width=\"4\" height=\"2\" changed=\"yes\"/>");
        var third = LevelPacker.PackAll(_fx.Assets);
        Assert.True(third.Single(p => p.Bundle == 1).Changed);
        Assert.False(third.Single(p => p.Bundle == 2).Changed);
        Assert.NotEqual(bytes1, File.ReadAllBytes(Zip(1)));
    }

    /// <summary>
    /// Twenty levels share a bundle, so level 21 belongs to (21 - 1) / 20 + 1 = 2. A name must be
    /// exactly "Level", the global number without leading zeros, and ".tmx".
    /// </summary>
    [Theory]
    [InlineData(1, "Level21.tmx")] // belongs to bundle 2
    [InlineData(2, "Level1.tmx")]  // numbered inside its bundle instead of globally
    [InlineData(1, "Level01.tmx")] // the game asks for "Level1.tmx"
    [InlineData(1, "intro.tmx")]
    public void PackingRefusesMapsTheGameCouldNotFind(int bundle, string fileName)
    {
        string dir = Path.Combine(_fx.Assets, "levels", $"LevelBundle{bundle}");
        File.WriteAllText(Path.Combine(dir, fileName), "<map/>");
        var e = Assert.Throws<ContentLayoutException>(() => LevelPacker.PackAll(_fx.Assets));
        Assert.Contains(fileName, e.Message);
        // Nothing was packed before, so a missing zip shows that the refusal came before the
        // bundle was written.
        Assert.False(File.Exists(Zip(bundle)));
    }

    [Fact]
    public void LayoutPublishesManifestBundlesEveryMapAndRemoteConfig()
    {
        _fx.Pack();
        string outDir = Path.Combine(_fx.Root, "out");
        var report = ContentLayout.Layout(_fx.Assets, outDir, "2.3.4");

        // Listed in ordinal order: '.' sorts before the digits, so Level1.tmx precedes
        // Level10.tmx, and the digits sort before the 'B' of LevelBundle.
        string[] expected =
        [
            "2.3.4/android/manifest.json", "level/Level1.tmx", "level/Level10.tmx", "level/Level2.tmx", "level/Level21.tmx",
            "level/LevelBundle1.zip", "level/LevelBundle2.zip", "remote-config.json",
        ];
        // GetFiles promises no order and uses the platform's separator, so both are evened out
        // before comparing.
        var files = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(outDir, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(expected, files);
        Assert.Equal(expected.Order(StringComparer.Ordinal), report.Written.Order(StringComparer.Ordinal));
        Assert.Empty(report.Warnings);
        Assert.Equal(AssetsFixture.Manifest, File.ReadAllText(Path.Combine(outDir, "2.3.4/android/manifest.json")));
        Assert.Equal(AssetsFixture.MapText(21), File.ReadAllText(Path.Combine(outDir, "level/Level21.tmx")));
        Assert.Equal(File.ReadAllBytes(Zip(2)), File.ReadAllBytes(Path.Combine(outDir, "level/LevelBundle2.zip")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(outDir, "remote-config.json")));

        // Re-laying out after a bundle is gone removes its stale files and keeps foreign ones.
        File.WriteAllText(Path.Combine(outDir, "level", "notes.txt"), "mine");
        File.WriteAllText(Path.Combine(_fx.Assets, "remote-config.json"), "{\"forceUpdate\":false}");
        // Only the zip goes. Its map Level21.tmx must then disappear from the output too, because
        // the layout works from the bundles.
        File.Delete(Zip(2));
        report = ContentLayout.Layout(_fx.Assets, outDir, "2.3.4");
        Assert.Equal(new[] { "level/Level21.tmx", "level/LevelBundle2.zip" }, report.Removed.Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(outDir, "level", "notes.txt")));
        Assert.Equal("{\"forceUpdate\":false}", File.ReadAllText(Path.Combine(outDir, "remote-config.json")));
    }

    [Fact]
    public void LayoutTakesMapNumbersFromEntryNamesAndWarnsAboutMisplacedOnes()
    {
        // Writes the zip directly, since the packer would refuse these names. Level3.tmx loses its
        // folder, Level25.tmx is published although (25 - 1) / 20 + 1 = 2 is its proper bundle,
        // and the folder entry "maps/" is passed over without a warning.
        _fx.Bundle(1, ("world1/Level3.tmx", "three"), ("Level25.tmx", "twenty-five"), ("readme.txt", "x"), ("maps/", ""));
        string outDir = Path.Combine(_fx.Root, "out");
        // No version is given, so the manifest lands under the default one, checked at the end as
        // 1.0.0.
        var report = ContentLayout.Layout(_fx.Assets, outDir);
        Assert.Equal("three", File.ReadAllText(Path.Combine(outDir, "level", "Level3.tmx")));
        Assert.Equal("twenty-five", File.ReadAllText(Path.Combine(outDir, "level", "Level25.tmx")));
        Assert.Equal(2, report.Warnings.Count);
        Assert.Contains(report.Warnings, w => w.Contains("Level25.tmx") && w.Contains("LevelBundle2.zip"));
        Assert.Contains(report.Warnings, w => w.Contains("readme.txt"));
        Assert.True(File.Exists(Path.Combine(outDir, "1.0.0", "android", "manifest.json")));
    }

    /// <summary>
    /// Each case starts from good packed content and breaks one thing, so the exception can only
    /// come from that fault.
    /// </summary>
    [Theory]
    [InlineData("duplicate")]
    [InlineData("corrupt-zip")]
    [InlineData("bad-manifest")]
    [InlineData("bad-version")]
    public void LayoutFailsClearlyOnBrokenContent(string fault)
    {
        _fx.Pack();
        string version = ContentLayout.DefaultVersion;
        switch (fault)
        {
            // Bundle 1 already carries Level1.tmx, and both copies would be published under the
            // same path.
            case "duplicate": _fx.Bundle(3, ("Level1.tmx", "again")); break;
            case "corrupt-zip": File.WriteAllText(Zip(2), "not a zip"); break;
            case "bad-manifest": File.WriteAllText(Path.Combine(_fx.Assets, "manifest.json"), "{\"levelConfig\":"); break;
            // The version becomes a folder below the output, so one that climbs out of it must be
            // refused.
            case "bad-version": version = "../../escape"; break;
        }
        var e = Assert.Throws<ContentLayoutException>(() => ContentLayout.Layout(_fx.Assets, Path.Combine(_fx.Root, "out"), version));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.False(Directory.Exists(Path.Combine(_fx.Root, "escape")));
    }

    [Fact]
    public void AssetsAreFoundWalkingUpFromANestedFolder()
    {
        // Four folders below the root, so the search has to climb past all of them to meet the
        // assets folder.
        string nested = Path.Combine(_fx.Root, "src", "Vinedash", "bin", "Debug");
        Directory.CreateDirectory(nested);
        Assert.Equal(_fx.Assets, ContentLayout.FindAssets(Path.Combine(_fx.Root, "missing"), nested));

        // Without a manifest the assets folder still counts when it sits beside the solution.
        File.Delete(Path.Combine(_fx.Assets, "manifest.json"));
        Assert.Null(ContentLayout.FindAssets(nested));
        // An empty file is enough: the solution counts by being there, not by what it holds.
        File.WriteAllText(Path.Combine(_fx.Root, "Vinedash.sln"), "");
        Assert.Equal(_fx.Assets, ContentLayout.FindAssets(nested));
    }

    /// <summary>
    /// Exit code 2 means the command line was not understood (unknown command, unknown option,
    /// option without its value), 1 that it was understood but the work failed, and 0 success.
    /// </summary>
    [Theory]
    [InlineData(new[] { "frobnicate" }, 2)]
    [InlineData(new[] { "pack-levels", "--bogus", "x" }, 2)]
    [InlineData(new[] { "layout-server", "--out" }, 2)]
    [InlineData(new[] { "pack-levels", "--assets", "/nonexistent/vinedash" }, 1)]
    [InlineData(new[] { "pack-levels", "--assets", "{assets}" }, 0)]
    [InlineData(new[] { "layout-server", "--assets", "{assets}", "--out", "{root}/out" }, 0)]
    [InlineData(new[] { "layout-server", "--assets", "{assets}", "--out", "{root}/out", "--platform", "a/b" }, 1)]
    public void ToolExitCodes(string[] args, int code)
    {
        // Attribute arguments must be constants, so the temporary paths are filled in here.
        args = args.Select(a => a.Replace("{assets}", _fx.Assets).Replace("{root}", _fx.Root)).ToArray();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(code, Vinedash.Tools.Program.Run(args, stdout, stderr));
        if (code == 0) Assert.Contains("wrote", stdout.ToString());
        else Assert.NotEqual("", stderr.ToString());
    }
}
