/*
 * Checks that a manifest requested ahead of time is handed to the first regular DownloadManifest
 * call, and that it is used only once. The local server counts requests, which tells a reused
 * answer from a new one.
 */
using System.Text;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;
using Vinedash.Tests;

namespace Vinedash.Game.Tests.Levels;

public class EarlyManifestTests
{
    [Fact]
    public void TheStartUpRequestTakesTheEarlyAnswerAndAsksTheServerOnlyOnce()
    {
        using var world = new LevelTestWorld();
        using var server = new TestHttpServer(ctx => TestHttpServer.WriteAsync(ctx, 200, Encoding.UTF8.GetBytes("{\"early\":true}")));
        try
        {
            StartUpDataTests.Online(server.BaseUrl);
            DownloadManager.RequestManifestEarly();
            // Waits until the early request has arrived, so the next call finds it already made.
            world.WaitFor(() => server.Requests == 1, "the early request reaching the server");

            string received = null;
            // The failure callback sets a value too, so the wait ends either way and the assertion
            // reports the failure.
            DownloadManager.DownloadManifest(text => received = text, () => received = "failed");
            world.WaitFor(() => received != null, "the manifest callback");
            Assert.Equal("{\"early\":true}", received);

            // Taken once: the next request asks the server again.
            received = null;
            DownloadManager.DownloadManifest(text => received = text, () => received = "failed");
            world.WaitFor(() => received != null, "the second manifest callback");
            // Two requests in total: the early one, which also served the first call, and one for
            // the second call.
            Assert.Equal(2, server.Requests);
        }
        finally
        {
            StartUpDataTests.Offline();
            Application.ReachabilityOverride = null;
        }
    }
}
