/*
 * Feeds oversized or damaged content to the places that read it and checks that each gives up
 * early with a single log line. Most cases write a bundle into a LevelTestWorld, run the level
 * loader on it, and expect a failed load, the error panel and no tiles placed. The rest call the
 * stored-map reader, the content checks and the bundle update job directly, the last against a
 * local FaultServer. Content exactly at the limits is checked too, so that tightening a limit by
 * accident also fails.
 */
using System.IO.Compression;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Scripts.Manager;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Levels;

/// <summary>Maps, bundles and manifests past the limits are refused with one line, never followed into unbounded work.</summary>
public class ContentLimitTests
{
    /// <summary>
    /// Every cell holds tile 1, so the map is well formed and only its size can be the reason for a
    /// refusal.
    /// </summary>
    private static string Filled(int width, int height)
        => Map(width, height, Enumerable.Range(0, height).Select(_ => Enumerable.Repeat(1, width).ToArray()).ToArray());

    /// <summary>A zip whose one entry unpacks to <paramref name="bytes"/> spaces (a few kilobytes packed).</summary>
    private static byte[] Bomb(string name, long bytes)
    {
        var ms = new MemoryStream();
        // Both usings must end before ToArray, because disposing the archive is what writes the
        // zip's central directory.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open())
        {
            var chunk = new byte[1 << 20];
            Array.Fill(chunk, (byte)' ');
            // Writes 1 MiB at a time, with a shorter last write when bytes is not a multiple of
            // that, so the unpacked content is never held whole in memory.
            for (long left = bytes; left > 0; left -= chunk.Length) entry.Write(chunk, 0, (int)Math.Min(chunk.Length, left));
        }
        return ms.ToArray();
    }

    /// <summary>The zip with every entry's declared unpacked size set to 100 bytes.</summary>
    private static byte[] FalseSize(byte[] zip)
    {
        // Scans for the signatures of the local and central zip headers, which hold the unpacked
        // size at offsets 22 and 24. Both must be changed for the zip to agree with itself. The i
        // + 30 bound keeps the four-byte writes inside the array, which is altered in place.
        for (int i = 0; i + 30 < zip.Length; i++)
        {
            uint signature = BitConverter.ToUInt32(zip, i);
            if (signature == 0x04034b50) BitConverter.GetBytes(100u).CopyTo(zip, i + 22);
            if (signature == 0x02014b50) BitConverter.GetBytes(100u).CopyTo(zip, i + 24);
        }
        return zip;
    }

    /// <summary>
    /// The second value need only be part of the logged line. In the third row, two rows of three
    /// cells make 6 in a map declared as 2 x 2, which has room for 4.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "too wide", "2001 x 2 cells" },
        { "too tall", "2 x 201 cells" },
        { "more cells than the map", "a layer holds 6 cells, more than its 2 x 2 map" },
        { "zip bomb", $"Level1.tmx is {Limits.MaxMapBytes + (4 << 20)} bytes, over the limit of {Limits.MaxMapBytes}" },
        { "zip bomb with a false size", "Can not build level 1" }, // read no further than the size it declares
        { "garbage", "LevelBundle1.zip cannot be read as a zip archive" },
        { "cut short", "LevelBundle1.zip cannot be read as a zip archive" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AMapPastALimitIsRefusedWithTheErrorPanelAndOneLine(string kind, string reason)
    {
        using var world = new LevelTestWorld();
        string bundle = Path.Combine(world.AssetsDir, "LevelBundle1.zip");
        switch (kind)
        {
            case "too wide": world.WriteBundle(1, ("Level1.tmx", Filled(2001, 2))); break;
            case "too tall": world.WriteBundle(1, ("Level1.tmx", Filled(2, 201))); break;
            case "more cells than the map": world.WriteBundle(1, ("Level1.tmx", Map(2, 2, new[] { new[] { 1, 1, 1 }, new[] { 1, 1, 1 } }))); break;
            case "zip bomb": File.WriteAllBytes(bundle, Bomb("Level1.tmx", Limits.MaxMapBytes + (4 << 20))); break;
            case "zip bomb with a false size": File.WriteAllBytes(bundle, FalseSize(Bomb("Level1.tmx", 64L << 20))); break;
            // Starts with a real local header signature, so looking at the first four bytes alone
            // would accept it.
            case "garbage": File.WriteAllBytes(bundle, new byte[] { 0x50, 0x4b, 0x03, 0x04, 0xde, 0xad, 0xbe, 0xef }); break;
            case "cut short":
                world.WriteBundle(1, ("Level1.tmx", Filled(20, 2)));
                // A zip is opened from its end record, which is at least 22 bytes long and sits
                // last. Cutting 30 bytes removes it while the packed map stays in place.
                File.WriteAllBytes(bundle, File.ReadAllBytes(bundle)[..^30]);
                break;
        }
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);

        Assert.True(loader.LoadFailed);
        Assert.Contains("ShowErrorPanel", world.View.Calls);
        // Assert.Single returns the match, so this also proves that the failure was logged once
        // and not once per layer or retry.
        var line = Assert.Single(world.Lines(LogLevel.Error), l => l.StartsWith("Can not build level"));
        Assert.Contains(reason, line);
        Assert.Equal(0, loader.TilesPlaced);
    }

    [Fact]
    public void ALevelOfAWorldTheAssetsDoNotShipSaysSoInOneLine()
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(1, ("Level1.tmx", Filled(20, 2)));
        // Level 21 belongs to world 2, while only world 1's bundle was written.
        var loader = world.StartLoader(21, new[] { TileSet("WorldTile2", "t") });
        world.RunLoader(loader);

        Assert.True(loader.LoadFailed);
        Assert.Contains("ShowErrorPanel", world.View.Calls);
        Assert.Equal("Can not build level 21: the game's assets hold no LevelBundle2.zip (world 2 is not shipped)",
            Assert.Single(world.Lines(LogLevel.Error), l => l.StartsWith("Can not build level")));
    }

    [Fact]
    public void AStoredMapThatIsADeviceOrTooLargeReadsAsMissingWithOneLine()
    {
        using var world = new LevelTestWorld();
        string folder = Path.Combine(world.DataDir, DownloadManager.LEVEL_FOLDER);
        Directory.CreateDirectory(folder);
        // /dev/zero never reaches an end, so a reader without a bound would hang here instead of
        // failing. The test needs a system that has this device.
        File.CreateSymbolicLink(Path.Combine(folder, DownloadManager.LevelFileName(3)), "/dev/zero");
        // Spaces take one byte each in UTF-8, so the file is exactly one byte over the limit.
        File.WriteAllText(Path.Combine(folder, DownloadManager.LevelFileName(4)), new string(' ', (int)Limits.MaxMapBytes + 1));

        Assert.Equal("", DownloadManager.LoadLevelFromLocal(3));
        Assert.Equal("", DownloadManager.LoadLevelFromLocal(4));
        Assert.Equal(2, world.Lines(LogLevel.Error).Count(l => l.StartsWith("Can not read the stored map")));
    }

    [Fact]
    public void AMapAtTheLimitsStillPasses()
    {
        // Null means that the check found nothing to refuse.
        Assert.Null(ContentCheck.CheckMap(Filled(Limits.MaxMapWidth, 1)));
        Assert.Null(ContentCheck.CheckMap(Filled(1, Limits.MaxMapHeight)));
        Assert.Null(ContentCheck.CheckBundle(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "LevelBundle1.zip"))));
    }

    [Fact]
    public void AManifestWithMoreWorldsThanTheLevelsReachRequestsOnlyTheReachableOnes()
    {
        using var world = new LevelTestWorld();
        using var server = new FaultServer("ok", _ => Zip(("Level1.tmx", Row(1))));
        try
        {
            StartUpDataTests.Online(server.BaseAddress);
            var gameData = new GameData(null);
            gameData.LoadGlobalData("{\"levelConfig\":{\"worldLevels\":[" + string.Join(",", Enumerable.Repeat("{\"id\":\"w\"}", 30000)) + "]}}", false);
            Locator<GameData>.Set(gameData);
            var job = new UpdateBundleLevelJob();
            bool finished = false;
            // Subscribed before Run, so a job that finishes at once is still noticed.
            job.OnFinished += _ => finished = true;
            job.Run();
            world.StepUntil(() => finished, 200);
            // The requests are counted only after pending downloads have ended; otherwise a late
            // one could escape the comparison below.
            Assert.True(DownloadManager.WaitForPendingDownloads(TimeSpan.FromSeconds(20)));

            // The highest level's bundle number is also the number of reachable bundles, so each
            // is requested once and the remainder of the 30000 not at all.
            int reachable = LevelLoader.BundleOf(LevelLoader.MAX_LEVEL);
            Assert.Equal(reachable, server.Requests);
            Assert.Single(world.Lines(LogLevel.Warning), l => l.StartsWith("The manifest lists 30000 worlds"));
        }
        finally
        {
            // The online state is static and would leak into later tests, so it is undone even
            // when an assertion fails.
            StartUpDataTests.Offline();
            Application.ReachabilityOverride = null;
        }
    }
}
