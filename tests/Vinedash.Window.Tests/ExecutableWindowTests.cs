using System.Buffers.Binary;
using System.Diagnostics;

namespace Vinedash.Window.Tests;

/// <summary>Runs the game executable out of process: its window, its screenshot option and its refusal without a display.</summary>
public sealed class ExecutableWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-exe-" + Guid.NewGuid().ToString("N"));

    public ExecutableWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vinedash.dll");

    private static string AssetsDir
    {
        // Climbs from the test binaries to the first folder holding both assets and the solution
        // file. An assets folder without the solution beside it does not end the climb; the one
        // next to the binaries is used only when the root is passed without a match.
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "assets")) && File.Exists(Path.Combine(d.FullName, "Vinedash.sln")))
                    return Path.Combine(d.FullName, "assets");
            return Path.Combine(AppContext.BaseDirectory, "assets");
        }
    }

    private (int code, string stdout, string stderr) Run(Action<ProcessStartInfo> env, params string[] args) => RunIn("data", env, args);

    private (int code, string stdout, string stderr) RunIn(string dataFolder, Action<ProcessStartInfo> env, params string[] args)
        => RunIn(dataFolder, 60, env, args);

    private (int code, string stdout, string stderr) RunIn(string dataFolder, int timeoutSeconds, Action<ProcessStartInfo> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(_dir, dataFolder));
        psi.ArgumentList.Add("--assets");
        psi.ArgumentList.Add(AssetsDir);
        // Runs last, just before the start, so a test can add or remove environment variables on
        // the finished start info.
        env(psi);
        using var p = Process.Start(psi);
        // Both streams are read while the game runs. If they were read only after the exit, a full
        // pipe would block the game and the wait would end in a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Kills the whole process tree, so no child of a hung game outlives the test.
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void WithoutADisplayTheGameRefusesWithAReasonInsteadOfCrashing()
    {
        var (code, _, stderr) = Run(psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, "--frames", "5");
        Assert.Equal(1, code);
        Assert.Contains("cannot open a window (no display", stderr);
        Assert.Contains("--headless", stderr);
        // A game started from a desktop has no terminal: the log says it too, after the run's start line.
        var log = File.ReadAllLines(Path.Combine(_dir, "data", "vinedash.log"));
        Assert.Contains("starting (", log[0]);
        Assert.Contains(log, l => l.Contains("Cannot open a window: no display"));
    }

    [WindowFact]
    public void TheGameOpensItsWindowAndSavesTheLastFrameAsAPng()
    {
        TestDisplay.Ensure();
        string shot = Path.Combine(_dir, "shot.png");
        var (code, stdout, stderr) = Run(TestDisplay.ApplyTo, "--frames", "30", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.StartsWith("{\"frame\":30", stdout.TrimEnd().Split('\n')[^1]);
        byte[] png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal(960, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(540, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        File.Copy(shot, Shots.PathFor("game.png"), overwrite: true);
    }

    [WindowFact]
    public void WithoutASoundDeviceTheGameLogsOneWarningAndRunsSilent()
    {
        TestDisplay.Ensure();
        string alsa = Path.Combine(_dir, "no-sound.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\n");
        var (code, stdout, stderr) = Run(psi =>
        {
            TestDisplay.ApplyTo(psi);
            psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        }, "--frames", "10");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.StartsWith("{\"frame\":10", stdout.TrimEnd().Split('\n')[^1]);
        int warnings = stderr.Split('\n').Count(l => l.Contains("No sound device"));
        Assert.DoesNotContain("ALSA lib", stderr);
        Assert.Equal(1, warnings);
    }

    [WindowFact]
    public void ASessionRecordedInTheWindowReplaysHeadlessToTheSameStatusLine()
    {
        TestDisplay.Ensure();
        // The window's controls are driven by a script (as keys would be) and recorded as the player's session.
        string script = Path.Combine(_dir, "script.replay"), recorded = Path.Combine(_dir, "recorded.replay");
        File.WriteAllLines(script, new[] { "@level 1", "1 right down", "129 jump down", "147 jump up", "228 jump down", "246 jump up", "330 right up" });
        const string refused = "http://127.0.0.1:9";
        // A rewarded ad (the flying reward starts one when touched) lasts its countdown in the window but ends at
        // once headless, so the two runs would part: these runs have none loaded.
        foreach (var folder in new[] { "window", "probe", "headless" })
        {
            Directory.CreateDirectory(Path.Combine(_dir, folder));
            File.WriteAllText(Path.Combine(_dir, folder, "settings.json"), "{ \"adsRewardedLoaded\": false }");
        }
        // Unpaced: the window draws the same frames as fast as it can instead of 60 a second.
        var window = RunIn("window", 300, TestDisplay.ApplyTo, "--frames", "800", "--unpaced", "--replay", script, "--record", recorded, "--server", refused);
        Assert.True(window.code == 0, $"exit {window.code}: {window.stderr}");
        var windowStatus = Status(window.stdout);
        Assert.Equal("@level 1", File.ReadLines(recorded).First());

        // Start-up may take a different number of frames headless: run to the same frame of the level.
        static void NoDisplay(ProcessStartInfo psi) { }
        int levelFrame = windowStatus["levelFrame"].GetInt32();
        var probe = Status(RunIn("probe", 300, NoDisplay, "--headless", "--frames", "800", "--replay", recorded, "--server", refused).stdout);
        int frames = 800 - (probe["levelFrame"].GetInt32() - levelFrame);
        var headless = RunIn("headless", 300, NoDisplay, "--headless", "--frames", frames.ToString(), "--replay", recorded, "--server", refused);
        Assert.True(headless.code == 0, $"exit {headless.code}: {headless.stderr}");
        var headlessStatus = Status(headless.stdout);

        // The run went some way into the level (it may since have died and respawned at the start).
        Assert.True(windowStatus["gotCoin"].GetInt32() >= 5, "the recorded run took the first coins of the level");
        foreach (var key in windowStatus.Keys.Union(headlessStatus.Keys))
        {
            if (key == "frame") continue;
            Assert.True(windowStatus.ContainsKey(key) && headlessStatus.ContainsKey(key), $"status key {key} missing on one side");
            Assert.Equal(windowStatus[key].GetRawText(), headlessStatus[key].GetRawText());
        }
    }

    [WindowFact]
    public void ALevelSolutionMadeHeadlessClearsItsLevelWithThreeStarsInTheWindow()
    {
        TestDisplay.Ensure();
        // Level 1's solution runs into the flying reward, whose rewarded ad would wait for a person in the window:
        // under a replay it ends at once, as it does headless, so the run stays in step.
        string solution = Path.Combine(AssetsDir, "levels", "LevelBundle1", "Level1.replay");
        var window = RunIn("window", 300, TestDisplay.ApplyTo, "--frames", "2400", "--unpaced", "--replay", solution, "--server", "http://127.0.0.1:9");
        Assert.True(window.code == 0, $"exit {window.code}: {window.stderr}");
        var status = Status(window.stdout);
        Assert.Equal(3, status["stars"].GetInt32());
        Assert.Equal(2, status["progress"].GetProperty("level").GetInt32());
    }

    private static Dictionary<string, System.Text.Json.JsonElement> Status(string stdout)
    {
        string line = stdout.TrimEnd().Split('\n')[^1];
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        // Values are cloned because the document is disposed on return, and elements still tied to
        // it could not be read afterwards.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }
}
