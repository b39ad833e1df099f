using System.Diagnostics;
using System.Text.Json.Nodes;
using Lodestar;

namespace Vinedash.Tools;

/// <summary>
/// Kills the game with SIGKILL at random moments while it saves, again and again in one data folder, and checks after
/// every kill that each file the game keeps still decodes (itself or its backup) and holds either the value it had
/// before the run or the one the run was writing. Every run sets the coins and the unlocked level to new values
/// through the command line's console commands, so each run has something of its own to save. A run that ends by
/// itself must leave no temporary file ("*.tmp") behind, and none left by a killed run beside a file the game reads at
/// start (settings, preferences, save records).
/// </summary>
public sealed class CrashHarness
{
    /// <summary>The outcome: how many runs left every file sound, how many ran, and what failed.</summary>
    /// <summary>The outcome: how many runs left every file sound, how many ran, how many were killed before their end,
    /// how many had saved the coins they were writing when they died or ended, and what failed.</summary>
    public sealed record Result(int Survived, int Total, int Killed, int Saved, IReadOnlyList<string> Failures);

    private readonly string _gameDll;
    private readonly string _assets;
    private readonly string _dataDir;
    private readonly Random _random;
    private readonly TextWriter _log;
    private readonly string _cipherKey;
    private readonly HashSet<string> _keptAside = new(StringComparer.Ordinal);

    /// <param name="gameDll">The game's Vinedash.dll, run with "dotnet".</param>
    /// <param name="assets">The game's assets folder.</param>
    /// <param name="dataDir">The data folder the runs share (made if missing).</param>
    public CrashHarness(string gameDll, string assets, string dataDir, int seed, TextWriter log)
    {
        _gameDll = gameDll;
        _assets = assets;
        _dataDir = dataDir;
        _random = new Random(seed);
        _log = log;
        _cipherKey = SaveCipherKey.DEFAULT_KEY;
        Directory.CreateDirectory(dataDir);
    }

    /// <summary>Frames of one run; the kill falls anywhere from its start to a little past its usual end.</summary>
    public int Frames { get; init; } = 240;

    /// <summary>Bound of one run, kill or not.</summary>
    public TimeSpan RunLimit { get; init; } = TimeSpan.FromSeconds(60);

    public Result Run(int kills)
    {
        var failures = new List<string>();
        // One whole run first: how long a run takes here, and the state the kills start from.
        var whole = Stopwatch.StartNew();
        RunOnce(coin: 1000, level: 1, killAfter: null, out string firstRunProblem);
        if (firstRunProblem != null) failures.Add("the first whole run: " + firstRunProblem);
        double runSeconds = Math.Max(0.2, whole.Elapsed.TotalSeconds);
        var state = Observe(out string firstProblem);
        if (firstProblem != null) failures.Add("after the first whole run: " + firstProblem);
        _log.WriteLine($"crash harness: a whole run takes {runSeconds:0.00} s; killing {kills} runs at random moments");

        int survived = 0, killed = 0, saved = 0, unsavedInARow = 0;
        double stretch = 1;
        var recent = new Queue<double>();
        recent.Enqueue(runSeconds);
        for (int i = 1; i <= kills; i++)
        {
            int coin = 1000 + i, level = 1 + i % 99;
            var delay = TimeSpan.FromSeconds(_random.NextDouble() * runSeconds * stretch * 1.3);
            var started = Stopwatch.StartNew();
            bool wasKilled = RunOnce(coin, level, delay, out string runProblem);
            if (wasKilled) killed++;
            else
            {
                // The window follows how long whole runs take now (a busy machine runs slower, a quiet one faster).
                recent.Enqueue(started.Elapsed.TotalSeconds);
                if (recent.Count > 8) recent.Dequeue();
                runSeconds = recent.Max();
                stretch = 1;
            }
            unsavedInARow = wasKilled && Observe(out _).Coin != coin ? unsavedInARow + 1 : 0;
            if (unsavedInARow >= 4)
            {
                // Four kills in a row before anything was saved: runs take longer than measured; widen until one ends.
                stretch = Math.Min(stretch * 1.5, 8);
                unsavedInARow = 0;
            }
            var now = Observe(out string problem);
            problem ??= runProblem;
            problem ??= Check("coins", state.Coin, now.Coin, coin);
            problem ??= Check("unlocked level", state.Level, now.Level, level);
            if (now.Coin == coin) saved++;
            if (problem == null) survived++;
            else
            {
                failures.Add($"run {i} (killed after {delay.TotalSeconds:0.000} s): {problem}");
                _log.WriteLine(failures[^1]);
            }
            state = now;
            if (i % 50 == 0) _log.WriteLine($"crash harness: {survived}/{i} survived ({killed} killed mid-run)");
        }
        return new Result(survived, kills, killed, saved, failures);
    }

    private static string Check(string what, long? before, long? after, long written)
        => after == before || after == written ? null : $"{what} is {after?.ToString() ?? "missing"}, neither the {before?.ToString() ?? "missing"} before nor the {written} written";

    /// <summary>Runs the game once; kills it after <paramref name="killAfter"/> unless it ended before. True when killed.</summary>
    private bool RunOnce(int coin, int level, TimeSpan? killAfter, out string problem)
    {
        problem = null;
        var started = DateTime.UtcNow;
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
                 {
                     _gameDll, "--headless", "--frames", Frames.ToString(), "--data-dir", _dataDir, "--assets", _assets,
                     "--server", "http://127.0.0.1:9", "--console", "Data/Set Coin", $"coin={coin}",
                     "--console", "Data/Set Player Level", $"level={level}",
                 })
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool killed = false;
        if (killAfter is TimeSpan wait && !process.WaitForExit(wait))
        {
            try { process.Kill(entireProcessTree: true); killed = true; }
            catch (InvalidOperationException) { } // it ended just now
        }
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            problem = $"the run did not end within {RunLimit.TotalSeconds} s";
        }
        else if (!killed && process.ExitCode != 0) problem = $"the run ended with exit code {process.ExitCode}";
        else if (!killed) problem = LeftTemporaryFile(started);
        return killed;
    }

    /// <summary>After a run that ended by itself: a temporary file it wrote, or one a killed run left beside a file
    /// read at every start (which the start removes); null when there is none.</summary>
    private string LeftTemporaryFile(DateTime runStarted)
    {
        foreach (var tmp in Directory.EnumerateFiles(_dataDir, "*.tmp", SearchOption.AllDirectories))
        {
            if (File.GetLastWriteTimeUtc(tmp) >= runStarted) return $"the run ended and left {tmp}";
            string name = Path.GetFileName(tmp);
            if (name is "settings.json.tmp" or "prefs.json.tmp" || name.EndsWith(".dat.tmp", StringComparison.Ordinal))
                return $"{tmp}, left by a killed run, is still there after a whole run";
        }
        return null;
    }

    private readonly record struct State(long? Coin, long? Level);

    /// <summary>Reads every kept file without changing anything; <paramref name="problem"/> names the first that fails.</summary>
    private State Observe(out string problem)
    {
        problem = null;
        long? coin = null, level = null;
        foreach (var file in Directory.EnumerateFiles(_dataDir, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetFileName(file);
            if (name.Contains(".unreadable", StringComparison.Ordinal))
            {
                // Reported once, by the run after which it appeared.
                if (_keptAside.Add(file)) problem ??= $"the game kept {file} aside as unreadable";
                continue;
            }
            if (name.EndsWith(".bak", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            if (name.EndsWith(".dat", StringComparison.Ordinal))
            {
                var record = Decode(file, enciphered: true);
                if (record == null) problem ??= $"{file} and its backup do not decode";
                else if (name == "PlayerData.dat") coin = (long?)record["coin"];
            }
            else if (name is "settings.json" or "notifications.json" or "prefs.json")
            {
                var doc = Decode(file, enciphered: false);
                if (doc == null) problem ??= $"{file} and its backup do not parse";
                else if (name == "prefs.json") level = (long?)doc["Level"]?["int"];
            }
        }
        return new State(coin, level);
    }

    private JsonObject Decode(string path, bool enciphered)
    {
        foreach (var candidate in new[] { path, path + ".bak" })
        {
            try
            {
                if (!File.Exists(candidate)) continue;
                byte[] bytes = File.ReadAllBytes(candidate);
                string text = enciphered ? new SimpleCrypto(_cipherKey).Decrypt(bytes) : System.Text.Encoding.UTF8.GetString(bytes);
                if (JsonNode.Parse(text) is JsonObject obj) return obj;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException or FormatException) { }
        }
        return null;
    }
}
