/*
 * Plays the game as a child process on a tiny file system and reads back what it stored. Two runs
 * build a good record and its backup, a filler file then uses up the space, a third run must fail
 * to save without harming either, and a fourth saves again once the filler is gone. Each run
 * yields its exit code, its JSON status line and its error lines, while the stored coins are read
 * straight from the encrypted files.
 */
using System.Diagnostics;
using System.Text.Json;
using Lodestar;

namespace Vinedash.Game.Tests.App;

/// <summary>Saves on a disk that is full: each fails with one error line and leaves the last good file and its backup,
/// the status line says why, and the run ends normally. The data folder is a small file system of its own (a tmpfs,
/// which needs root), filled to the last byte.</summary>
public sealed class FullDiskSaveTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vinedash-fulldisk-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set only once the mount has succeeded, so Dispose does not try to unmount an ordinary
    /// folder.
    /// </summary>
    private bool _mounted;

    private static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    private bool MountSmallDisk()
    {
        // Returning false makes the test end early without checking anything, as does a mount
        // command that fails.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        Directory.CreateDirectory(_data);
        _mounted = Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", _data) == 0;
        return _mounted;
    }

    public void Dispose()
    {
        // The mount must go before the folder, because a mount point in use cannot be deleted. If
        // the plain unmount is refused, "-l" detaches it at once and leaves the rest to the
        // kernel.
        if (_mounted && Run("umount", _data) != 0) Run("umount", "-l", _data);
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private async Task<(int Exit, JsonElement Status, string[] Errors)> Game(int coins)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vinedash.dll"), "--headless", "--frames", "240",
                     "--data-dir", _data, "--assets", GameRun.RepoAssets(), "--server", GameRun.RefusedServer,
                     "--console", "Data/Set Coin", $"coin={coins}" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Reading of standard output starts before standard error is awaited, so neither pipe can
        // fill up and stall the game.
        var stdout = game.StandardOutput.ReadToEndAsync();
        string stderr = await game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        // The status is the last non-empty line of output. With no output at all an empty object
        // stands in, so the caller still gets the exit code and the error lines to report.
        string last = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "{}";
        using var status = JsonDocument.Parse(last);
        // The clone outlives the JsonDocument, which is disposed on return.
        return (game.ExitCode, status.RootElement.Clone(), stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private int StoredCoins(string file)
    {
        // Decrypts the record and reads its "coin" field, so a damaged or truncated file fails
        // here instead of passing as present.
        string text = new SimpleCrypto(SaveCipherKey.DEFAULT_KEY).Decrypt(File.ReadAllBytes(file));
        using var record = JsonDocument.Parse(text);
        return record.RootElement.GetProperty("coin").GetInt32();
    }

    [Fact]
    public async Task OnAFullDiskEachSaveFailsInOneLineTheStatusLineSaysWhyAndTheLastGoodRecordStays()
    {
        if (!MountSmallDisk()) return; // needs root and a tmpfs
        string player = Path.Combine(_data, "Profiles", "default", "PlayerData.dat");
        Assert.Equal(0, (await Game(100)).Exit);
        // The second run is what creates the backup: saving 200 moves the record with 100 to
        // ".bak".
        Assert.Equal(0, (await Game(200)).Exit);
        Assert.Equal((200, 100), (StoredCoins(player), StoredCoins(player + ".bak")));

        // Filled to the last byte.
        string filler = Path.Combine(_data, "filler");
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, so the full disk shows up
            // in Write, inside the loop. That exception is the loop's only way out, and any other
            // IOException passes the filter and fails the test.
            using var fill = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
            var block = new byte[4096];
            while (true) fill.Write(block);
        }
        catch (IOException e) when (Vinedash.Engine.DiskErrors.IsDiskFull(e)) { }

        var (exit, status, lines) = await Game(1234);

        Assert.True(exit == 0, $"exit {exit}: {string.Join('\n', lines)}");
        Assert.Equal(1234, status.GetProperty("coins").GetInt32()); // the run went on with the value in memory
        Assert.Equal(240, status.GetProperty("frame").GetInt32());
        string saveError = status.GetProperty("saveError").GetString();
        Assert.StartsWith("Can not save ", saveError);
        Assert.Contains("the disk is full", saveError);
        var aboutThePlayer = lines.Where(l => l.Contains(player)).ToList();
        Assert.Equal($"error: Can not save {player}: the disk is full; it keeps its previous version", Assert.Single(aboutThePlayer));
        var failedSaves = lines.Where(l => l.StartsWith("error: Can not save ", StringComparison.Ordinal)).ToList();
        Assert.Equal(failedSaves.Distinct().Count(), failedSaves.Count); // one line for each failed save, no repeats
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
        // Both files must be as before: a save that moved the record to ".bak" before finding the
        // disk full would leave 200 there instead of 100.
        Assert.Equal((200, 100), (StoredCoins(player), StoredCoins(player + ".bak")));
        Assert.Empty(Directory.GetFiles(_data, "*.tmp", SearchOption.AllDirectories));

        // Room again: the next run saves, and nothing is said.
        File.Delete(filler);
        var (again, mended, _) = await Game(1234);
        Assert.Equal(0, again);
        // After a good run the property is absent from the status line, not present and empty.
        Assert.False(mended.TryGetProperty("saveError", out _));
        // The backup is 200, the last value that reached the disk; the failed attempt at 1234 left
        // no trace in the chain.
        Assert.Equal((1234, 200), (StoredCoins(player), StoredCoins(player + ".bak")));
    }
}
