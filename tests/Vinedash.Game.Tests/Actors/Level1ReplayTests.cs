using System.Text.Json;
using Vinedash.App;

namespace Vinedash.Game.Tests.Actors;

/// <summary>Runs the whole game headless on level 1 with a recorded run and checks where the player ends up.</summary>
public class Level1ReplayTests
{
    private const int Frames = 1560;

    private static string ReplayPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Vinedash.Game.Tests", "Actors", "Replays", "level1_run.replay");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("level1_run.replay not found above " + AppContext.BaseDirectory);
    }

    private static string RunGame()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vinedash-replay-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            int code = Program.Run(CommandLine.Parse(new[]
            {
                "--headless", "--level", "1", "--frames", Frames.ToString(), "--replay", ReplayPath(), "--data-dir", dataDir,
                "--server", "http://127.0.0.1:9",
            }));
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(previous);
            // The run leaves its start-up services behind; later tests in this process start clean.
            global::Game.GameLaunch.Reset();
            Lodestar.Locator<Lodestar.GameData>.Set(null);
            Lodestar.GameData.instance = null;
            Lodestar.Locator<Lodestar.Event.IGameEventManager>.Set(null);
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines[^1];
    }

    [Fact]
    public void The_recorded_run_reaches_the_right_end_of_level_1_and_replays_identically()
    {
        string first = RunGame();
        using (var doc = JsonDocument.Parse(first))
        {
            var root = doc.RootElement;
            Assert.Equal("Game", root.GetProperty("scene").GetString());
            var player = root.GetProperty("player");
            Assert.False(player.GetProperty("dead").GetBoolean());
            Assert.True(player.GetProperty("x").GetDouble() > 170, first);
            Assert.InRange(player.GetProperty("y").GetDouble(), 0.9, 4);
            Assert.Equal(2, root.GetProperty("hearts").GetInt32());
        }

        string second = RunGame();
        Assert.Equal(first, second);
    }
}
