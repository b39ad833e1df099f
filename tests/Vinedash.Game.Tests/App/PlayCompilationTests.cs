using System.Diagnostics;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Vinedash.Game.Tests.App;

/// <summary>
/// The game as it is built to run (its own output folder: compiled ahead of time, no tiered re-compilation) plays
/// every shipped level through to its clear with the level's shipped solution, and no frame of play compiles a
/// method. The code the ahead-of-time build cannot carry (library generics over the engine's own structs) is compiled
/// at start-up by the generic-code warm-up; a use it does not list is compiled in the frame that first runs it, and
/// this test names the level where that happens.
/// </summary>
/// <remarks>
/// The test's own build output holds the same assemblies as plain IL, compiled on first use: run from there, the
/// game compiles some two hundred methods in play, which says nothing about the shipped build. So the game is run
/// from the folder <c>VINEDASH_SHIPPED_BUILD</c> names (a published build: <c>dotnet publish src/Vinedash -c Release
/// -r linux-x64 -o DIR</c>; <c>.ci/run</c> makes one and runs this test on it), else from
/// <c>src/Vinedash/bin/&lt;configuration&gt;</c>. Where that build is plain IL (an ordinary <c>dotnet build</c>)
/// there is nothing to check and the test passes without running.
/// </remarks>
public class PlayCompilationTests
{
    public static IEnumerable<object[]> ShippedLevels()
        => Directory.GetFiles(Path.Combine(GameRun.RepoAssets(), "levels", "LevelBundle1"), "Level*.replay")
            .Select(path => int.Parse(Path.GetFileNameWithoutExtension(path)["Level".Length..]))
            .Order()
            .Select(level => new object[] { level });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void PlayingAShippedLevelToItsClearCompilesNoMethodInTheBuiltGame(int level)
    {
        string game = BuiltGameFolder();
        if (!IsCompiledAheadOfTime(Path.Combine(game, "Vinedash.Engine.dll"))) return;
        string solution = Path.Combine(GameRun.RepoAssets(), "levels", "LevelBundle1", $"Level{level}.replay");
        int lastEvent = File.ReadLines(solution)
            .Where(line => line.Length > 0 && char.IsAsciiDigit(line[0]))
            .Max(line => int.Parse(line[..line.IndexOf(' ')]));

        // A fresh data folder with the default settings, as the solutions were made in.
        string data = Path.Combine(Path.GetTempPath(), "vinedash-compile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string compiledLog = Path.Combine(data, "compiled.txt");
        try
        {
            // Start-up takes about 130 frames; the clear panel comes up a few seconds after the solution's last input.
            var status = Run(game, compiledLog, "--headless", "--stats", "--frames", (lastEvent + 600).ToString(), "--data-dir", data,
                "--assets", GameRun.RepoAssets(), "--server", GameRun.RefusedServer, "--level", level.ToString(), "--replay", solution);
            var stats = status.GetProperty("frameStats");
            Assert.Equal("levelClearPanel", status.GetProperty("panel").GetString());
            Assert.True(stats.GetProperty("frames").GetInt32() > lastEvent, "the measured frames cover the whole play");
            long compiled = stats.GetProperty("jitMethods").GetInt64();
            Assert.True(compiled == 0,
                $"level {level}: the frames of play compiled {compiled} methods ({stats.GetProperty("jitMs").GetDouble()} ms); " +
                "the last methods the run compiled (on any thread), the frame thread's among them:\n" + LastCompiled(compiledLog, (int)compiled * 3 + 10));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The shipped build named by <c>VINEDASH_SHIPPED_BUILD</c>, else the game's own output folder for the
    /// configuration this test was built in.</summary>
    private static string BuiltGameFolder()
    {
        string shipped = Environment.GetEnvironmentVariable("VINEDASH_SHIPPED_BUILD");
        if (!string.IsNullOrEmpty(shipped))
        {
            Assert.True(File.Exists(Path.Combine(shipped, "Vinedash.dll")), "no game in VINEDASH_SHIPPED_BUILD " + shipped);
            return shipped;
        }
        string configuration = typeof(PlayCompilationTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        string repo = Path.GetDirectoryName(GameRun.RepoAssets())!;
        string folder = Path.Combine(repo, "src", "Vinedash", "bin", configuration, "net10.0");
        Assert.True(File.Exists(Path.Combine(folder, "Vinedash.dll")), "the game is not built in " + folder);
        return folder;
    }

    /// <summary>True when the assembly holds native code compiled ahead of time (a ReadyToRun image).</summary>
    private static bool IsCompiledAheadOfTime(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    private static JsonElement Run(string game, string compiledLog, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(game, "Vinedash.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        // The runtime's own list of what it compiles, one line per method, read only to explain a failure.
        psi.Environment["DOTNET_JitStdOutFile"] = compiledLog;
        psi.Environment["DOTNET_JitDisasmSummary"] = "1";
        using var p = Process.Start(psi)!;
        try
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not end");
            Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + stderr.Result);
            var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            using var doc = JsonDocument.Parse(lines[^1]);
            return doc.RootElement.Clone();
        }
        finally
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
    }

    private static string LastCompiled(string log, int count)
        => File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(count)) : "(no list written)";
}
