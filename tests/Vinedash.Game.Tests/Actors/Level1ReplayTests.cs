namespace Vinedash.Game.Tests.Actors;

/// <summary>Runs the whole game headless on level 1 with a recorded run and checks where the player ends up.</summary>
public class Level1ReplayTests
{
    private const int Frames = 1560;

    private static string RunGame()
    {
        string data = GameRun.DataDirWithoutRewardedAds();
        // The data folder is deleted after each run so that what the first one saved cannot alter
        // the second. An IOException here is swallowed so that it does not replace the run's own
        // result.
        try { return GameRun.HeadlessLine(Frames, data, "--level", "1", "--replay", GameRun.TestFile("Actors", "Replays", "level1_run.replay")); }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [Fact]
    public void TheRecordedRunReachesTheRightEndOfLevel1AndReplaysIdentically()
    {
        string first = RunGame();
        using (var doc = System.Text.Json.JsonDocument.Parse(first))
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
        Assert.Equal(WithoutObjectCount(first), WithoutObjectCount(second));
    }

    // The count of live objects was seen to differ between two such runs on a busy machine (721 and 746, all else the
    // same): it also counts what work off the frame thread happened to hand back by the last frame. Everything the run
    // itself decides must be the same.
    private static string WithoutObjectCount(string statusLine)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(statusLine)!.AsObject();
        node.Remove("objects");
        return node.ToJsonString();
    }
}
