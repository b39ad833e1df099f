/*
 * Starts the game as a child process whose log file is a link to /dev/full, the Linux device that
 * refuses each write as if the disk had no space. The rest of the data folder is on a normal disk,
 * so only logging fails. The run must reach its last frame, warn once and print its status line,
 * with or without coins to save.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Vinedash.Game.Tests.App;

/// <summary>A disk that takes no more bytes ends nothing badly: the run goes on and ends with its status line.</summary>
public class FullDiskTests
{
    [Theory]
    [InlineData("a plain run")]
    [InlineData("a run that saves at quit")]
    public async Task WithTheLogOnAFullDiskTheRunEndsNormallyAfterOneWarning(string run)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        string data = Path.Combine(Path.GetTempPath(), "vinedash-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The link has to be in place before the game starts, so that opening the log leads to the
        // device.
        File.CreateSymbolicLink(Path.Combine(data, "vinedash.log"), "/dev/full");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "Vinedash.dll"), "--headless", "--frames", "200",
                "--data-dir", data, "--assets", GameRun.RepoAssets(), "--server", GameRun.RefusedServer };
            // The case is picked by its exact text, here and in the last check, so all three
            // strings must change together.
            if (run == "a run that saves at quit") args.AddRange(new[] { "--console", "Data/Set Coin", "coin=1234" });
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            string stderr = await game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));

            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr}");
            // Exactly one line may carry the warning, although the log can be written to many
            // times in 200 frames.
            Assert.Single(stderr.Split('\n'), l => l.Contains("the log file cannot be written"));
            Assert.DoesNotContain("   at ", stderr);
            using var status = JsonDocument.Parse((await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
            Assert.Equal(200, status.RootElement.GetProperty("frame").GetInt32());
            if (run == "a run that saves at quit") Assert.Equal(1234, status.RootElement.GetProperty("coins").GetInt32());
        }
        finally
        {
            // This removes the link itself and not the device it points to.
            Directory.Delete(data, true);
        }
    }
}
