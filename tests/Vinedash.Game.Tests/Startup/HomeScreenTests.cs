namespace Vinedash.Game.Tests.Startup;

/// <summary>The home screen driven by the menu keys through the command line's replay, as a keyboard player would.</summary>
public class HomeScreenTests
{
    [Fact]
    public void EnterOnPlayOpensTheLevelSelectAndEnterAgainStartsLevelOne()
    {
        string replay = Path.Combine(Path.GetTempPath(), "vinedash-home-" + Guid.NewGuid().ToString("N") + ".replay");
        // PLAY has the focus on the home screen; the level select opens with the newest level focused.
        File.WriteAllLines(replay, new[] { "100 submit down", "101 submit up", "110 submit down", "111 submit up" });
        try
        {
            var select = GameRun.Headless(105, "--replay", replay);
            Assert.Equal("Home", select.GetProperty("scene").GetString());
            Assert.Equal("level", select.GetProperty("home").GetProperty("panel").GetString());

            var root = GameRun.Headless(200, "--replay", replay);
            Assert.Equal("Game", root.GetProperty("scene").GetString());
            Assert.Equal(1, root.GetProperty("level").GetInt32());
        }
        finally
        {
            File.Delete(replay);
        }
    }
}
