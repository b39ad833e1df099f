namespace Vinedash.Game.Tests.Startup;

/// <summary>The home screen until the level select exists: its play control starts the highest unlocked level.</summary>
public class HomeScreenTests
{
    [Fact]
    public void Jump_on_the_home_screen_starts_level_one_once_start_up_has_finished()
    {
        string replay = Path.Combine(Path.GetTempPath(), "vinedash-home-" + Guid.NewGuid().ToString("N") + ".replay");
        // A press during start-up is ignored; the one after it starts the level.
        File.WriteAllLines(replay, new[] { "2 jump down", "3 jump up", "100 jump down", "101 jump up" });
        try
        {
            var before = GameRun.Headless(90, "--replay", replay);
            Assert.Equal("Home", before.GetProperty("scene").GetString());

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
