/*
 * Drives LoadGameDataJob and UpdateBundleLevelJob, and some downloads directly, against a level
 * server on a free local port, a listener that never answers, or no network. Each test writes its
 * assets into a LevelTestWorld, switches the shared settings with Online or Offline, runs the jobs
 * and then reads the stored files, the log lines and the GameData held by Locator. Bundles are
 * stored after the jobs may have ended, so tests wait for the files or requests themselves. Online
 * and Offline change static state, and the finally blocks clear the reachability override that
 * both leave set.
 */
using System.Net;
using System.Net.Sockets;
using Game;
using Lodestar;
using Lodestar.Job;
using Vinedash.Engine;
using Vinedash.LevelServer;
using Vinedash.Scripts.Manager;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Levels;

/// <summary>Loading the global data and updating the bundles, against the real level server, a silent one and offline.</summary>
public class StartUpDataTests
{
    /// <summary>
    /// Worlds are numbered from 1 and have no levels, so the tests can tell manifests apart by
    /// their world count.
    /// </summary>
    private static string Manifest(int worlds)
        => "{\"levelConfig\":{\"worldLevels\":[" + string.Join(",", Enumerable.Range(1, worlds).Select(w => $"{{\"id\":\"{w}\",\"tileSet\":\"WorldTile{w}\",\"levels\":[]}}")) + "]}}";

    /// <summary>
    /// Each bundle holds the first map of its block of twenty: bundle 1 has Level1, bundle 2
    /// Level21, bundle 3 Level41. Row(b, b) gives each bundle its own content. A given manifest
    /// text replaces the generated one but not the number of bundles.
    /// </summary>
    private static void WriteAssets(LevelTestWorld world, int worlds, string manifest = null)
    {
        File.WriteAllText(Path.Combine(world.AssetsDir, "manifest.json"), manifest ?? Manifest(worlds));
        for (int b = 1; b <= worlds; b++) world.WriteBundle(b, ($"Level{(b - 1) * 20 + 1}.tmx", Row(b, b)));
    }

    /// <summary>Runs the data loading and bundle update jobs in sequence; steps until they finished.</summary>
    private static void RunJobs(LevelTestWorld world)
    {
        var top = new SequenceGroupJob(new LoadGameDataJob(), new UpdateBundleLevelJob());
        bool finished = false;
        // The handler is attached before Run, so an immediate finish is not missed.
        top.OnFinished += _ => finished = true;
        top.Run();
        world.WaitFor(() => finished, "the start-up jobs");
    }

    /// <summary>
    /// Reads whatever GameData the Locator holds now, so it is meaningful only after the jobs have
    /// run or a test has set one.
    /// </summary>
    private static int Worlds() => Locator<GameData>.Instance.GetGlobalData<LevelConfig>().worldLevels.Count;

    private static string GlobalDat(LevelTestWorld world) => Path.Combine(world.DataDir, GameData.GLOBAL_DATA_FILE_NAME);

    /// <summary>
    /// Port 0 makes the system choose a free port, so callers must use the BaseAddress of the
    /// result. The log is wrapped because requests can be logged from several threads.
    /// </summary>
    internal static async Task<RunningLevelServer> StartServer(string assets, StringWriter log)
        => await LevelServerApp.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            AssetsDir = assets,
            Version = Application.Version,
            Log = TextWriter.Synchronized(log),
        });

    /// <summary>
    /// The address is set after the reload, on freshly read settings, and the client is reset last,
    /// when address and reachability are both in place.
    /// </summary>
    internal static void Online(string server)
    {
        Settings.Reload();
        Settings.Override(DownloadManager.SERVER_SETTING, server);
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        DownloadManager.ResetClient();
    }

    /// <summary>
    /// Reloads the settings without naming a server. The override stays at NotReachable, so a test
    /// that is done must still set it to null.
    /// </summary>
    internal static void Offline()
    {
        Settings.Reload();
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        DownloadManager.ResetClient();
    }

    [Fact]
    public async Task StartUpStoresManifestAndBundlesAndASecondStartRevalidatesWithoutRewriting()
    {
        var serverLog = new StringWriter();
        using var world = new LevelTestWorld();
        WriteAssets(world, 2);
        await using var server = await StartServer(world.AssetsDir, serverLog);
        try
        {
            Online(server.BaseAddress);
            RunJobs(world);
            string level = Path.Combine(world.DataDir, DownloadManager.LEVEL_FOLDER);
            string b1 = Path.Combine(level, "LevelBundle1.zip"), b2 = Path.Combine(level, "LevelBundle2.zip");
            // The jobs do not wait for the stored files, so the test does.
            world.WaitFor(() => File.Exists(b1) && File.Exists(b2) && File.Exists(GlobalDat(world)), "the stored bundles and Global.dat");
            Assert.Equal(2, Worlds());
            Assert.Equal(File.ReadAllBytes(Path.Combine(world.AssetsDir, "LevelBundle2.zip")), File.ReadAllBytes(b2));
            Assert.DoesNotContain("Can not load Manifest from server", world.Lines(LogLevel.Error));
            var saves = world.Lines(LogLevel.Warning).Where(l => l.EndsWith(GameData.GLOBAL_DATA_FILE_NAME)).ToList();
            // The exact list proves one scheduled and one written save; a second save in the same
            // start would fail here.
            Assert.Equal(new[] { "Start schedule Save: " + GlobalDat(world), "Save: " + GlobalDat(world) }, saves);

            // Second start: the client revalidates, the server answers 304 and the stored bundles stay untouched.
            var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // The old date is a marker: any rewrite would replace it with the current time, even
            // if the bytes were the same.
            File.SetLastWriteTimeUtc(b1, old);
            File.SetLastWriteTimeUtc(b2, old);
            DownloadManager.ResetClient();
            // The text ends in a line break, so the last piece is empty. "a\nb\n" splits into 3,
            // and skipping 3 - 1 = 2 lands on the next line to be written. The first start's
            // requests are thus left out.
            int before = serverLog.ToString().Split('\n').Length;
            RunJobs(world);
            world.WaitFor(() => serverLog.ToString().Split('\n').Skip(before - 1).Count(l => l.Contains("/level/LevelBundle") && l.TrimEnd().EndsWith(" 304")) == 2, "two revalidated bundles");
            // A few more frames let download callbacks run, so that a wrong rewrite would happen
            // before the dates are read.
            world.Step(5);
            Assert.Equal(old, File.GetLastWriteTimeUtc(b1));
            Assert.Equal(old, File.GetLastWriteTimeUtc(b2));
        }
        finally
        {
            Offline();
            Application.ReachabilityOverride = null;
        }
    }

    [Fact]
    public async Task StartUpAgainstTheShippedContentKeepsEveryWorldsBundle()
    {
        var serverLog = new StringWriter();
        using var world = new LevelTestWorld();
        string assets = GameRun.RepoAssets();
        var shipped = ContentLayout.FindBundles(assets);
        // Makes sure there is more than the first world's bundle to compare.
        Assert.Contains(shipped, b => b.Bundle == 2);
        await using var server = await StartServer(assets, serverLog);
        try
        {
            Online(server.BaseAddress);
            RunJobs(world);
            Assert.True(Worlds() >= 2, "the shipped manifest offers the caverns");
            string level = Path.Combine(world.DataDir, DownloadManager.LEVEL_FOLDER);
            // A world still being made ships its bundle before the manifest lists it: only the listed worlds are fetched.
            var listed = shipped.Where(b => b.Bundle <= Worlds()).ToList();
            // Bundle numbers are matched to worlds by count: with two worlds listed, bundles 1 and
            // 2 are awaited and a bundle 3 is ignored.
            world.WaitFor(() => listed.All(b => File.Exists(Path.Combine(level, $"LevelBundle{b.Bundle}.zip"))), "every listed world's bundle stored");
            foreach (var (bundle, path) in listed)
                Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(Path.Combine(level, $"LevelBundle{bundle}.zip")));
        }
        finally
        {
            Offline();
            Application.ReachabilityOverride = null;
        }
    }

    [Fact]
    public async Task AFreshAnswerRewritesAStoredBundleAndACachedOneOnlyRepairsADamagedCopy()
    {
        using var world = new LevelTestWorld();
        WriteAssets(world, 2);
        string content = Path.Combine(world.Root, "content");
        // Serving from a laid-out folder lets the test swap a bundle file further down while the
        // server keeps running.
        ContentLayout.Layout(world.AssetsDir, content, Application.Version, "android");
        await using var server = await LevelServerApp.StartAsync(new LevelServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            ContentDir = content,
            Log = TextWriter.Null,
        });
        try
        {
            Online(server.BaseAddress);
            string stored = Path.Combine(world.DataDir, "Level", "LevelBundle2.zip");
            byte[] got = null;
            bool failed = false;
            // Clears the last result, so the wait can only end on this call's answer. A failure
            // ends the test, so that flag needs no reset.
            void Fetch()
            {
                got = null;
                DownloadManager.DownloadLevelBundle(2, d => got = d, () => failed = true);
                world.WaitFor(() => got != null || failed, "the bundle download");
                Assert.False(failed);
            }

            Fetch();                                                // fresh: written
            Assert.Equal(got, File.ReadAllBytes(stored));
            // A readable zip that differs from the server's, so both an overwrite and a kept file
            // can be recognised.
            byte[] localCopy = Zip(("Level21.tmx", Row(9)));
            File.WriteAllBytes(stored, localCopy);
            Fetch();                                                // 304, from the cache: a good local file stays
            Assert.Equal(localCopy, File.ReadAllBytes(stored));
            // Plain text can not be read as a zip, which is what makes this copy count as damaged.
            File.WriteAllText(stored, "damaged copy");
            Fetch();                                                // 304, but the local file is damaged: repaired
            Assert.Equal(got, File.ReadAllBytes(stored));
            File.Delete(stored);
            Fetch();                                                // from the cache but missing locally: written
            Assert.Equal(got, File.ReadAllBytes(stored));

            byte[] changed = Zip(("Level21.tmx", Row(7)));
            File.WriteAllBytes(Path.Combine(content, "level", "LevelBundle2.zip"), changed);
            // The local file is made good again first, so the rewrite below can only come from the
            // new answer and not from a repair.
            File.WriteAllBytes(stored, localCopy);
            Fetch();                                                // fresh again: rewritten
            Assert.Equal(changed, File.ReadAllBytes(stored));

            // The argument is a level, not a bundle. With twenty levels to a bundle, level 35
            // gives (35 - 1) / 20 + 1 = 2, and level 45 gives 3.
            using var local = DownloadManager.LoadLevelBundleFromLocal(35);
            Assert.Equal(changed, ((MemoryStream)local).ToArray());
            Assert.Null(DownloadManager.LoadLevelBundleFromLocal(45)); // bundle 3 was never stored
        }
        finally
        {
            Offline();
            Application.ReachabilityOverride = null;
        }
    }

    [Fact]
    public async Task ADownloadThatCanNotBeStoredIsLoggedAndStillDelivered()
    {
        using var world = new LevelTestWorld();
        WriteAssets(world, 1);
        await using var server = await StartServer(world.AssetsDir, new StringWriter());
        try
        {
            Online(server.BaseAddress);
            // A file with the folder's name keeps the folder from being created, so storing the
            // bundle must fail while the download itself succeeds.
            File.WriteAllText(Path.Combine(world.DataDir, DownloadManager.LEVEL_FOLDER), "a file where the folder belongs");
            byte[] got = null;
            bool failed = false;
            DownloadManager.DownloadLevelBundle(1, d => got = d, () => failed = true);
            world.WaitFor(() => got != null || failed, "the bundle download");

            Assert.False(failed);
            // The callback gets the full bytes although nothing could be written.
            Assert.Equal(File.ReadAllBytes(Path.Combine(world.AssetsDir, "LevelBundle1.zip")), got);
            Assert.Contains(world.Lines(LogLevel.Error), e => e.StartsWith("Can not save LevelBundle1.zip"));
        }
        finally
        {
            Offline();
            Application.ReachabilityOverride = null;
        }
    }

    [Fact]
    public void AServerThatNeverAnswersCostsStartUpTheTenSecondLimitAndTheAssetsManifestIsUsed()
    {
        using var world = new LevelTestWorld();
        WriteAssets(world, 3);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Filled by the accepting task and emptied by the test, hence the lock. Holding the
        // clients keeps their connections open, so the caller sees silence and not a closed
        // connection.
        var accepted = new List<TcpClient>();
        var cts = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            // Accepts without ever reading or writing. Cancelling the token or stopping the
            // listener throws, which ends the loop.
            try { while (true) { var c = await listener.AcceptTcpClientAsync(cts.Token); lock (accepted) accepted.Add(c); } }
            catch (Exception) { }
        });
        try
        {
            Online($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
            float start = Time.RealtimeSinceStartup;
            // Stays negative if the message never comes, so the later comparison with the start
            // time fails.
            float loggedAt = -1;
            Debug.MessageLogged += OnLine;
            // Notes the moment on the game's clock, while the stopwatch measures real time; the
            // two are checked against separate limits.
            void OnLine(LogLevel l, string t) { if (t == "Can not load Manifest from server") loggedAt = Time.RealtimeSinceStartup; }
            var wall = System.Diagnostics.Stopwatch.StartNew();
            RunJobs(world);
            Debug.MessageLogged -= OnLine;

            // On the fixed clock the request is waited for within the frame: the silent server costs the ten
            // seconds in wall time, and the fallback comes no later than the limit on the game's clock either.
            Assert.True(loggedAt >= start, "the fallback was never logged");
            // The lower bound sits half a second under the limit to allow for timer differences.
            // The upper one is wide, so a slow machine does not fail it.
            Assert.InRange(wall.Elapsed.TotalSeconds, 9.5, 60); // waited the limit, and not without end
            Assert.InRange(loggedAt - start, 0f, 10.1f);
            Assert.Equal(3, Worlds());
            // The manifest from the assets is only a fallback and must not be stored as if the
            // server had sent it.
            Assert.False(File.Exists(GlobalDat(world)));
            Assert.Contains("LOAD LEVEL DONE", world.Lines(LogLevel.Error));
        }
        finally
        {
            // The accept loop is told to stop before the gathered connections are closed.
            cts.Cancel();
            listener.Stop();
            lock (accepted) foreach (var c in accepted) c.Dispose();
            Offline();
            Application.ReachabilityOverride = null;
        }
    }

    /// <summary>
    /// The three states are no stored file, a good one and one that can not be read. The first and
    /// last must end with the assets' manifest.
    /// </summary>
    [Theory]
    [InlineData("no Global.dat")]
    [InlineData("Global.dat")]
    [InlineData("unreadable Global.dat")]
    public void OfflineUsesGlobalDatAndTheAssetsManifestWhenItIsMissingOrUnreadable(string state)
    {
        using var world = new LevelTestWorld();
        WriteAssets(world, 1);
        if (state == "Global.dat")
        {
            var earlier = new GameData(new SimpleCrypto(SaveCipherKey.Read()));
            // Four worlds against the assets' one, so the count at the end shows which source was
            // used.
            earlier.LoadGlobalData(Manifest(4), false);
            earlier.SaveGlobalData(true);
            File.Delete(Path.Combine(world.AssetsDir, "manifest.json")); // the assets are not read
        }
        if (state == "unreadable Global.dat") File.WriteAllText(GlobalDat(world), "not a save file");
        try
        {
            Offline();
            RunJobs(world);
            Assert.Equal(state == "Global.dat" ? 4 : 1, Worlds());
            Assert.True(Locator<GameData>.Instance.IsProfileDataLoaded);
            // With a good Global.dat the assets' manifest has been deleted, so the missing message
            // also shows that nobody looked for it.
            Assert.DoesNotContain("Manifest file not found", world.Lines(LogLevel.Error));
        }
        finally { Application.ReachabilityOverride = null; }
    }

    [Fact]
    public void WithEverySourceFailedStartUpStillFinishesAndRequestsNoBundle()
    {
        // No assets are written and nothing is stored, so with the network off each source of the
        // manifest fails.
        using var world = new LevelTestWorld();
        try
        {
            Offline();
            RunJobs(world);
            var errors = world.Lines(LogLevel.Error);
            Assert.Contains("Manifest file not found", errors);
            Assert.Contains(errors, e => e.StartsWith("Can not update level bundles"));
            // The closing message is logged even when there was nothing to update, and its level
            // is Error, so it is looked up among the errors.
            Assert.Contains("LOAD LEVEL DONE", errors);
            Assert.False(Locator<GameData>.Instance.IsGlobalDataLoaded);
        }
        finally { Application.ReachabilityOverride = null; }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public async Task TheBundleUpdateRequestsOneBundlePerWorldAndEndsASecondLater(int worlds, int requests)
    {
        var serverLog = new StringWriter();
        using var world = new LevelTestWorld();
        // At least one bundle is always on the server, so in the case without worlds the lack of
        // requests comes from the manifest and not from missing content.
        WriteAssets(world, Math.Max(worlds, 1), worlds == 0 ? "{}" : null);
        await using var server = await StartServer(world.AssetsDir, serverLog);
        try
        {
            Online(server.BaseAddress);
            var gameData = new GameData(null);
            gameData.LoadGlobalData(worlds == 0 ? "{}" : Manifest(worlds), false);
            // The update job runs here without the loading job before it, so the test itself puts
            // the data where the job looks for it.
            Locator<GameData>.Set(gameData);
            var job = new UpdateBundleLevelJob();
            bool finished = false;
            job.OnFinished += _ => finished = true;
            float start = Time.CurrentTime;
            job.Run();
            world.StepUntil(() => finished, 120);
            // Measured on the game's clock, not in real time; the margin leaves room for the frame
            // in which the second runs out.
            Assert.InRange(Time.CurrentTime - start, 0.99f, 1.05f);
            Assert.Contains("LOAD LEVEL DONE", world.Lines(LogLevel.Error));
            // Requests may reach the log after the job has ended. With zero expected, the
            // condition holds at once.
            world.WaitFor(() => Lines(serverLog).Count >= requests, "the bundle requests");
            // Both sides are sorted because the requests may arrive in any order. The path is the
            // third word of a log line, and a repeated request would make the lists differ.
            Assert.Equal(Enumerable.Range(1, requests).Select(b => $"/level/LevelBundle{b}.zip").OrderBy(s => s),
                Lines(serverLog).Select(l => l.Split(' ')[2]).OrderBy(s => s));
        }
        finally
        {
            Offline();
            Application.ReachabilityOverride = null;
        }

        static List<string> Lines(StringWriter log) => log.ToString().Split('\n').Where(l => l.Contains(" GET /level/")).ToList();
    }
}
