/*
 * Checks where a level's map comes from when it is not simply read from the assets, using a real
 * level server on the loopback address. Each source holds a different tile for the same level, so
 * the placed tile's name shows which one served it. The download manager is also tested alone, for
 * its addresses and for fetching, storing and reading back one map. Reachability, server address
 * and platform are process-wide settings, so the tests that change them put them back in a finally
 * block.
 */
using System.Net;
using System.Net.Sockets;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Scripts.Manager;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Levels;

/// <summary>The loader's alternative sources (stored bundle, server) and the download manager's addresses and single maps.</summary>
public class LevelSourcesTests
{
    /// <summary>A loader that built level 3 from the assets (tile 1), then cleared for a second build from another source.</summary>
    private static LevelLoader BuiltFromAssets(LevelTestWorld world)
    {
        // This bundle stays in the assets after the first build, and is what the offline case
        // falls back to.
        world.WriteBundle(1, ("Level3.tmx", Row(1)));
        var loader = world.StartLoader(3, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);
        Assert.Equal(new[] { "t-1" }, Placed(loader).Select(g => g.Name));
        // The tiles are destroyed at once and the calls and log emptied, so what the caller finds
        // afterwards comes from the second build only.
        foreach (var tile in Placed(loader)) SceneObject.DestroyImmediate(tile);
        world.View.Calls.Clear();
        lock (world.Log) world.Log.Clear();
        return loader;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is stopped before returning, so a
    /// connection to that port finds nobody listening.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Tile 2 means the stored bundle, 4 the server and 1 the assets. A stored bundle serves
    /// without an error. Without one, the local error is logged, and then the server is asked when
    /// online or the assets are read when offline. A server that is online but does not answer ends
    /// in the error panel, without falling back to the assets.
    /// </summary>
    [Theory]
    [InlineData("stored", "t-2", new string[0], false)]
    [InlineData("server", "t-4", new[] { "Can not load level from Local" }, false)]
    [InlineData("offline", "t-1", new[] { "Can not load level from Local" }, false)]
    [InlineData("server down", null, new[] { "Can not load level from Local", "Can not load level from server" }, true)]
    public async Task TheStoredBundleThenTheServerThenTheAssetsServeALevel(string source, string placed, string[] errors, bool errorPanel)
    {
        using var world = new LevelTestWorld();
        var loader = BuiltFromAssets(world);
        // The server gets its own folder, since sharing the loader's assets would make tiles from
        // the two sources look the same.
        string serverAssets = Path.Combine(world.Root, "server-assets");
        Directory.CreateDirectory(serverAssets);
        File.WriteAllText(Path.Combine(serverAssets, "manifest.json"), "{}");
        File.WriteAllBytes(Path.Combine(serverAssets, "LevelBundle1.zip"), Zip(("Level3.tmx", Row(4))));
        if (source == "stored") DownloadManager.SaveLevelBundleFile(Zip(("Level3.tmx", Row(2))), "LevelBundle1.zip");
        await using var server = await StartUpDataTests.StartServer(serverAssets, new StringWriter());
        try
        {
            if (source == "offline") StartUpDataTests.Offline();
            else StartUpDataTests.Online(source == "server down" ? $"http://127.0.0.1:{FreeLoopbackPort()}" : server.BaseAddress);
            bool done = false;
            // The wrapper resumes only after the inner load has finished, which gives the test a
            // flag to wait on for success and failure alike.
            IEnumerator<object> Run()
            {
                yield return loader.LoadLevelFromLocal(3);
                done = true;
            }
            loader.StartCoroutine(Run());
            world.WaitFor(() => done, "the level build");

            Assert.Equal(placed == null ? Array.Empty<string>() : new[] { placed }, Placed(loader).Select(g => g.Name));
            Assert.Equal(errors, world.Lines(LogLevel.Error).Where(e => e.StartsWith("Can not load level")));
            Assert.Equal(errorPanel, world.View.Calls.Contains("ShowErrorPanel"));
            // A bundle fetched from the server is also kept in the data folder, byte for byte.
            if (source == "server")
                Assert.Equal(File.ReadAllBytes(Path.Combine(serverAssets, "LevelBundle1.zip")),
                    File.ReadAllBytes(Path.Combine(world.DataDir, DownloadManager.LEVEL_FOLDER, "LevelBundle1.zip")));
        }
        finally
        {
            StartUpDataTests.Offline();
            Application.ReachabilityOverride = null;
        }
    }

    /// <summary>
    /// Level25.tmx exists only inside bundle 2, yet is requested by its own address, so the server
    /// has to take it out of the bundle.
    /// </summary>
    [Fact]
    public async Task ASingleMapIsDownloadedStoredAndReadBackAndItsAddressFollowsTheFormats()
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(2, ("Level25.tmx", Row(6)));
        File.WriteAllText(Path.Combine(world.AssetsDir, "manifest.json"), "{}");
        await using var server = await StartUpDataTests.StartServer(world.AssetsDir, new StringWriter());
        try
        {
            // The base address is given with a trailing slash, and the expected addresses show
            // that it is not doubled.
            StartUpDataTests.Online(server.BaseAddress + "/");
            Assert.Equal(server.BaseAddress + "/" + Application.Version + "/android/manifest.json", DownloadManager.ManifestUrl);
            Assert.Equal(server.BaseAddress + "/level/Level25.tmx", DownloadManager.LevelUrl(25));
            Assert.Equal(server.BaseAddress + "/level/LevelBundle2.zip", DownloadManager.LevelBundleUrl(2));

            // Before the download the level counts as absent, and reading it gives an empty
            // string, not an exception.
            Assert.False(DownloadManager.IsLevelDownloaded(25));
            Assert.Equal("", DownloadManager.LoadLevelFromLocal(25));
            string got = null;
            bool failed = false;
            DownloadManager.DownloadLevel(25, t => got = t, () => failed = true);
            // Waiting for either callback lets a failed download end the wait at once, so the
            // assertion after it reports the failure.
            world.WaitFor(() => got != null || failed, "the map download");
            Assert.Equal(Row(6), got);
            Assert.True(DownloadManager.IsLevelDownloaded(25));
            Assert.Equal(Row(6), DownloadManager.LoadLevelFromLocal(25));

            // Clearing the earlier text keeps the next wait from ending at once. Level 26 falls in
            // the same bundle but has no entry there, so the failure callback must run and nothing
            // may be stored.
            got = null;
            DownloadManager.DownloadLevel(26, t => got = t, () => failed = true);
            world.WaitFor(() => got != null || failed, "the map download");
            Assert.True(failed);
            Assert.False(DownloadManager.IsLevelDownloaded(26));
        }
        finally
        {
            StartUpDataTests.Offline();
            Application.ReachabilityOverride = null;
        }
    }

    /// <summary>
    /// The platform word comes from Application.Platform, and a Linux player shares Android's.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Android")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.OSXPlayer, "MacOS")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    public void AddressTemplatesGetVersionLanguageAndPlatform(RuntimePlatform platform, string name)
    {
        var old = Application.Platform;
        try
        {
            Application.Platform = platform;
            // The language is put in lower case. An empty version falls back to the application's
            // own, and an empty or null template comes back as it was.
            Assert.Equal($"https://h/2.1/english/{name}/x", UrlFormatter.Format("https://h/{version}/{language}/{platform}/x", "2.1", "English"));
            Assert.Equal($"https://h/{Application.Version}", UrlFormatter.Format("https://h/{version}", "", "English"));
            Assert.Equal("", UrlFormatter.Format("", "2.1", "English"));
            Assert.Null(UrlFormatter.Format(null, "2.1", "English"));
        }
        finally { Application.Platform = old; }
    }
}
