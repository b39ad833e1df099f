/*
 * Checks that quitting with hung downloads spends one shared waiting budget, however often the
 * wait is called. A local listener accepts connections without replying, two downloads are started
 * against it, and the quit wait is then timed twice: the first call should use up the budget and
 * the second return almost at once.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Tests.Levels;

public class QuitWaitTests
{
    [Fact]
    public void QuittingWhileDownloadsHangWaitsOneBudgetInAllNotOnePerWait()
    {
        using var world = new LevelTestWorld();
        var listener = new TcpListener(IPAddress.Loopback, 0); // accepts and never answers
        listener.Start();
        var accepted = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            try { while (true) { var c = await listener.AcceptTcpClientAsync(); lock (accepted) accepted.Add(c); } }
            catch (Exception) { }
        });
        try
        {
            StartUpDataTests.Online($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
            // The budget is static state, so it is reset before the test and again in the cleanup.
            DownloadManager.ResetQuitBudget();
            DownloadManager.DownloadLevelBundle(1, _ => { }, () => { });
            DownloadManager.DownloadManifest(_ => { }, () => { });
            // Timing starts only once both requests are connected and hanging.
            world.WaitFor(() => { lock (accepted) return accepted.Count == 2; }, "both requests reaching the silent server");

            var game = Stopwatch.StartNew();
            Assert.False(DownloadManager.WaitForPendingDownloadsOnQuit()); // the game's quit
            game.Stop();
            var process = Stopwatch.StartNew();
            Assert.False(DownloadManager.WaitForPendingDownloadsOnQuit()); // then the process's exit
            process.Stop();

            Assert.True(game.Elapsed >= DownloadManager.QuitWait - TimeSpan.FromMilliseconds(50), $"gave up after {game.Elapsed}");
            Assert.True(process.Elapsed < TimeSpan.FromSeconds(1), $"the exit waited {process.Elapsed} more"); // the budget was spent
        }
        finally
        {
            // Stopping the listener makes the pending accept throw, which ends the background loop
            // through its catch.
            listener.Stop();
            lock (accepted) foreach (var c in accepted) c.Dispose();
            DownloadManager.ResetQuitBudget();
            StartUpDataTests.Offline();
            Application.ReachabilityOverride = null;
        }
    }
}
