/*
 * Checks the lock on a data folder from both sides. In the first test this process holds the lock
 * and starts a second game through Program.Main; in the second a separate game process holds it,
 * is killed, and this process takes the lock over. The owner file beside the lock tells the second
 * test when the child has the folder.
 */
using System.Diagnostics;
using Vinedash.App;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.App;

/// <summary>One game at a time on a data folder: a second one is turned away, and a killed one frees the folder.</summary>
public class DataFolderLockTests
{
    private static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-lock-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void ASecondGameOnAFolderInUseExitsWithTwoNamingTheFolderAndTheRunningGame()
    {
        string dir = NewFolder();
        var stderr = Console.Error;
        var captured = new StringWriter();
        try
        {
            // The lock belongs to this process, so the message must name this process's id. It is
            // released at the end of the try block, before the folder is deleted.
            using var running = DataFolderLock.TryAcquire(dir, out _);
            Assert.NotNull(running);
            Console.SetError(captured);
            Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "1", "--data-dir", dir }));
        }
        finally
        {
            Console.SetError(stderr);
            GameRun.Reset();
        }
        Assert.Equal($"Vinedash: the data folder {dir} is in use by another game (process {Environment.ProcessId}); give this one its own with --data-dir",
            captured.ToString().TrimEnd());
        Assert.False(Directory.Exists(Path.Combine(dir, "Profiles")), "the second game touched the folder");
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task AGameKilledOutrightLeavesTheFolderFreeForTheNext()
    {
        string dir = NewFolder();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // So many frames keep the game running until it is killed, rather than ending by itself
        // during the wait.
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Vinedash.dll"), "--headless", "--frames", "100000000",
                     "--data-dir", dir, "--assets", GameRun.RepoAssets(), "--server", GameRun.RefusedServer })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both pipes are drained in the background, since a child that fills an unread pipe stops
        // at its next write.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            // The game notes its id beside the lock once it holds it.
            string owner = Path.Combine(dir, DataFolderLock.OwnerFileName);
            // An early exit also ends the wait, so a game that fails to start is reported by the
            // next check and not after a full minute.
            Assert.True(SpinWait.SpinUntil(() => ReadsAs(owner, game.Id) || game.HasExited, TimeSpan.FromSeconds(60)), "the game never took the folder");
            Assert.False(game.HasExited);
            Assert.Null(DataFolderLock.TryAcquire(dir, out int? holder));
            Assert.Equal(game.Id, holder);

            game.Kill();
            // Kill only asks for the end; the lock can be counted on to be free once the process
            // has gone.
            await game.WaitForExitAsync();

            using var next = DataFolderLock.TryAcquire(dir, out _);
            Assert.NotNull(next);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            Directory.Delete(dir, true);
        }
    }

    private static bool ReadsAs(string path, int pid)
    {
        // A file that is missing, half written or briefly unreadable counts as "not yet", and the
        // caller polls again. The whole id must match, so a partial 12 is not taken for 1234.
        try { return File.Exists(path) && File.ReadAllText(path).Trim() == pid.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        catch (IOException) { return false; }
    }
}
