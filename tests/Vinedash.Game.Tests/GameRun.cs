using System.Text.Json;
using Game;
using Lodestar;
using Vinedash.App;
using Vinedash.Engine;

namespace Vinedash.Game.Tests;

/// <summary>
/// Runs the whole game in this process through the executable's command line (headless, a fresh data folder,
/// a refused level server unless one is given) and hands back the status line. Afterwards the process-wide state the
/// run leaves behind (start-up services, folders, preferences, settings, sprites) is reset for the next test.
/// </summary>
internal static class GameRun
{
    /// <summary>Nothing listens on port 9 of the loopback: the server is refused at once and the bundled copies serve.</summary>
    public const string RefusedServer = "http://127.0.0.1:9";

    /// <summary>Runs <c>--headless --frames N</c> plus <paramref name="args"/>; returns the parsed status line.</summary>
    public static JsonElement Headless(int frames, params string[] args) => HeadlessIn(frames, null, args);

    /// <summary>As <see cref="Headless(int, string[])"/>, in the given data folder (kept afterwards when given).</summary>
    public static JsonElement HeadlessIn(int frames, string dataDir, params string[] args)
    {
        string line = HeadlessLine(frames, dataDir, args);
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.Clone();
    }

    /// <summary>The raw status line of a headless run.</summary>
    public static string HeadlessLine(int frames, string dataDir, params string[] args)
    {
        bool ownData = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "vinedash-run-" + Guid.NewGuid().ToString("N"));
        var all = new List<string> { "--headless", "--frames", frames.ToString(), "--data-dir", dataDir, "--assets", RepoAssets() };
        if (!args.Contains("--server")) all.AddRange(new[] { "--server", RefusedServer });
        all.AddRange(args);

        var stdout = Console.Out;
        var captured = new StringWriter();
        bool console = Debug.ConsoleEnabled;
        try
        {
            Debug.ConsoleEnabled = false;
            Console.SetOut(captured);
            Assert.Equal(0, Program.Run(CommandLine.Parse(all.ToArray())));
        }
        finally
        {
            Console.SetOut(stdout);
            Debug.ConsoleEnabled = console;
            Reset();
            if (ownData)
            {
                try { Directory.Delete(dataDir, true); } catch (IOException) { }
            }
        }
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.NotEmpty(lines);
        return lines[^1];
    }

    /// <summary>Clears what a game run leaves in process-wide state.</summary>
    public static void Reset()
    {
        GameLaunch.Reset();
        Vinedash.Game.Levels.LevelMaps.Override(null);
        Vinedash.Game.Services.ServiceState.ResetAll();
        Locator<GameData>.Set(null);
        GameData.instance = null;
        Locator<Lodestar.Event.IGameEventManager>.Set(null);
        Application.ReachabilityOverride = null;
        Application.PersistentDataPath = null;
        Application.AssetsPath = null;
        Sprites.Reset();
        Vinedash.Game.Actors.BestRuns.Forget();
        Settings.Reload();
        PlayerPrefs.Reload();
    }

    /// <summary>The repository's assets folder.</summary>
    public static string RepoAssets() => Vinedash.Tests.RepoAssets.Folder;

    /// <summary>
    /// A fresh data folder whose settings say no rewarded ad is loaded: a recorded run knows nothing of ads, so a
    /// rewarded ad the level would start on its own (the flying reward's) must not stop game time under it.
    /// </summary>
    public static string DataDirWithoutRewardedAds()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"adsRewardedLoaded\": false }");
        return dir;
    }

    /// <summary>A file under the tests folder of this project, found from the build output.</summary>
    public static string TestFile(params string[] relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(new[] { dir.FullName, "tests", "Vinedash.Game.Tests" }.Concat(relative).ToArray());
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(string.Join("/", relative) + " not found above " + AppContext.BaseDirectory);
    }
}
