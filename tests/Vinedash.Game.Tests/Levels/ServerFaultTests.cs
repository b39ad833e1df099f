/*
 * Runs the two start-up jobs against a FaultServer once for each named fault and checks which data
 * survives. The number of worlds tells the sources apart: the assets' manifest has one, the stored
 * one two and the server's three. Only the "ok" case may end with three worlds and the server's
 * bundle; each other case must keep the stored files byte for byte and still build a level from
 * them. Settings, reachability and the download client are shared static state, so the test sets
 * them up first and puts them back in its finally block.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Game;
using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Scripts.Manager;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Levels;

/// <summary>Start-up against a server that misbehaves in every way we know: it finishes in time, levels still build,
/// and nothing stored is replaced by something bad.</summary>
public class ServerFaultTests
{
    /// <summary>
    /// The ids run from 1 upwards, so Manifest(2) lists worlds "1" and "2" with tilesets WorldTile1
    /// and WorldTile2, both without levels.
    /// </summary>
    private static string Manifest(int worlds)
        => "{\"levelConfig\":{\"worldLevels\":[" + string.Join(",", Enumerable.Range(1, worlds).Select(w => $"{{\"id\":\"{w}\",\"tileSet\":\"WorldTile{w}\",\"levels\":[]}}")) + "]}}";

    /// <summary>
    /// Row(4) keeps these bytes different from the assets' bundle with Row(1) and the stored one
    /// with Row(2), so comparing files shows whose bundle is on disk.
    /// </summary>
    private static readonly byte[] ServerBundle = Zip(("Level1.tmx", Row(4)));

    /// <summary>
    /// A path that does not end in manifest.json gets the same bundle, whatever its number.
    /// </summary>
    private static byte[] GoodBody(string path)
        => path.EndsWith("manifest.json", StringComparison.Ordinal) ? System.Text.Encoding.UTF8.GetBytes(Manifest(3)) : ServerBundle;

    /// <summary>
    /// Port 0 lets the system pick a free port. Once the listener has stopped nobody listens there,
    /// so connecting to it is refused.
    /// </summary>
    private static int RefusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Theory]
    [InlineData("ok")]
    [InlineData("refused")]
    [InlineData("500")]
    [InlineData("no answer")]
    [InlineData("1 byte per second")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("html")]
    [InlineData("{}")]
    [InlineData("304")]
    [InlineData("204")]
    [InlineData("206")]
    [InlineData("huge length")]
    [InlineData("huge manifest")]
    [InlineData("redirect loop")]
    public void StartUpFinishesInTimeLevelsBuildAndNothingGoodIsReplaced(string fault)
    {
        using var world = new LevelTestWorld();
        File.WriteAllText(Path.Combine(world.AssetsDir, "manifest.json"), Manifest(1));
        world.WriteBundle(1, ("Level1.tmx", Row(1)));

        // What an earlier run stored: a manifest with two worlds and a bundle of its own.
        var earlier = new GameData(new SimpleCrypto(SaveCipherKey.DEFAULT_KEY));
        earlier.LoadGlobalData(Manifest(2), false);
        earlier.SaveGlobalData(true);
        string globalDat = Path.Combine(world.DataDir, GameData.GLOBAL_DATA_FILE_NAME);
        // The save goes through WriteBehind, so the bytes kept for the later comparison are read
        // only after the write has ended.
        WriteBehind.WaitFor(globalDat);
        byte[] storedGlobal = File.ReadAllBytes(globalDat);
        byte[] storedBundle = Zip(("Level1.tmx", Row(2)));
        DownloadManager.SaveLevelBundleFile(storedBundle, "LevelBundle1.zip");
        string bundlePath = Path.Combine(world.DataDir, DownloadManager.LEVEL_FOLDER, "LevelBundle1.zip");

        using var server = fault == "refused" ? null : new FaultServer(fault, GoodBody);
        try
        {
            StartUpDataTests.Online(server?.BaseAddress ?? $"http://127.0.0.1:{RefusedPort()}");
            // This must follow Online, which reloads the settings. The client is then reset once
            // more, so that the next one is made with the short timeout.
            Settings.Override("httpTimeoutSeconds", "1");
            DownloadManager.ResetClient();

            var wall = Stopwatch.StartNew();
            var jobs = new SequenceGroupJob(new LoadGameDataJob(), new UpdateBundleLevelJob());
            bool finished = false;
            // Subscribed before Run, so a job that finishes at once is still noticed.
            jobs.OnFinished += _ => finished = true;
            jobs.Run();
            world.StepUntil(() => finished, maxFrames: 900);
            // The jobs can finish while bundle downloads are still running, and those could still
            // touch the stored files checked below.
            Assert.True(DownloadManager.WaitForPendingDownloads(TimeSpan.FromSeconds(10)), "the bundle downloads never ended");
            world.Step(2); // their main-thread callbacks
            // The client gives up after one second; well under the ten seconds the start-up allows the server.
            Assert.InRange(wall.Elapsed.TotalSeconds, 0, LoadGameDataJob.SERVER_TIMEOUT_SECONDS - 2);

            int worlds = Locator<GameData>.Instance.GetGlobalData<LevelConfig>().worldLevels.Count;
            if (fault == "ok")
            {
                Assert.Equal(3, worlds);
                Assert.Equal(ServerBundle, File.ReadAllBytes(bundlePath));
                return;
            }
            Assert.Equal(2, worlds); // the stored manifest, not the assets' one nor nothing
            // Waits for writes under the data folder, so that a late overwrite would show in the
            // comparisons.
            WriteBehind.WaitFor(world.DataDir);
            Assert.Equal(storedGlobal, File.ReadAllBytes(globalDat));
            Assert.Equal(storedBundle, File.ReadAllBytes(bundlePath));
            string cache = Path.Combine(world.DataDir, "cache", "http");
            Assert.True(!Directory.Exists(cache) || Directory.GetFiles(cache).Length == 0, "a bad answer stayed in the cache");
            Assert.DoesNotContain(world.Lines(LogLevel.Error), e => e.StartsWith("Can not update level bundles"));

            // The level builds from the stored bundle (once the scene's own build from the assets is out of the way).
            var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
            world.RunLoader(loader);
            // The assets' tiles go first, so the names checked at the end come from
            // LoadLevelFromLocal alone.
            foreach (var tile in Placed(loader)) SceneObject.DestroyImmediate(tile);
            bool built = false;
            // Wraps the load so that the flag is set only after the inner coroutine has run to its
            // end.
            IEnumerator<object> Build()
            {
                yield return loader.LoadLevelFromLocal(1);
                built = true;
            }
            loader.StartCoroutine(Build());
            world.StepUntil(() => built, maxFrames: 300);
            Assert.Equal(new[] { "t-2" }, Placed(loader).Select(g => g.Name));
        }
        finally
        {
            // Offline leaves the override at NotReachable, so it is cleared afterwards for the
            // tests that follow.
            StartUpDataTests.Offline();
            Application.ReachabilityOverride = null;
        }
    }
}
