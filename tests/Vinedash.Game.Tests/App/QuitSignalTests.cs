using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Vinedash.Game.Tests.App;

/// <summary>A signal ends the game's process as a quit does, from the moment the program starts.</summary>
public class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vinedash.dll");

    [Theory]
    [InlineData(2)]  // SIGINT
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP
    public async Task ASignalDuringStartUpEndsTheRunThroughTheNormalQuitWithItsStatusLine(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A process started in the background by a shell without job control ignores SIGINT, and so does every child
        // it starts (the runtime keeps an inherited "ignore" as a background program should): then nothing can be
        // learnt from SIGINT here.
        if (IgnoredByThisProcess(signal)) return;
        string data = Path.Combine(Path.GetTempPath(), "vinedash-signal-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { GameDll, "--headless", "--frames", "100000000", "--data-dir", data, "--assets", GameRun.RepoAssets(), "--server", GameRun.RefusedServer })
            psi.ArgumentList.Add(a);
        Process p = null;
        try
        {
            p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // The log file opens early in start-up, long before the first frame: the signal lands in start-up.
            string log = Path.Combine(data, "vinedash.log");
            Assert.True(SpinWait.SpinUntil(() => File.Exists(log) || p.HasExited, TimeSpan.FromSeconds(60)), "the game did not start");
            Assert.False(p.HasExited, stderr.IsCompleted ? await stderr : "exited early");
            Assert.Equal(0, kill(p.Id, signal));

            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end after the signal");
            Assert.Equal(0, p.ExitCode);
            var lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            using var status = JsonDocument.Parse(Assert.Single(lines));
            Assert.True(status.RootElement.GetProperty("frame").GetInt32() < 100000000);
        }
        finally
        {
            // A game that outlived a failed check must not run on (it would hold whatever its parent left open).
            try { if (p is { HasExited: false }) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p?.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>True when this process ignores <paramref name="signal"/> (the SigIgn mask of /proc/self/status).</summary>
    private static bool IgnoredByThisProcess(int signal)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }
}
