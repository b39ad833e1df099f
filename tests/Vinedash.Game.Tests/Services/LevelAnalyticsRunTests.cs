using System.Text.Json;
using Vinedash.Game.Services;
using Vinedash.Game.Services.Backends;

namespace Vinedash.Game.Tests.Services;

/// <summary>Runs the whole game headless into a level and reads what the analytics services wrote.</summary>
public class LevelAnalyticsRunTests
{
    [Fact]
    public void PlayingLevelThreeFromTheCommandLineLeavesItsStartInBothAnalyticsFiles()
    {
        // A fresh profile has reached level 1 only: the events still name the level being played.
        var dataDir = Path.Combine(Path.GetTempPath(), "vinedash-analytics-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameRun.HeadlessIn(400, dataDir, "--level", "3");

            var app = File.ReadAllLines(Path.Combine(dataDir, AppAnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(app, e => e.GetProperty("name").GetString() == "LevelStart"
                                      && e.GetProperty("parameters").GetProperty("level").GetInt32() == 3);
            var game = File.ReadAllLines(Path.Combine(dataDir, GameAnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(game, e => e.GetProperty("status").GetString() == "Start" && e.GetProperty("progression").GetString() == "Level 3");
        }
        finally
        {
            ServiceState.ResetAll();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
