using System.Text.Json;
using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.App;
using Vinedash.Engine;
using Vinedash.Game.Services;
using Vinedash.Game.Services.Backends;

namespace Vinedash.Game.Tests.Services;

/// <summary>Runs the whole game headless into a level and reads what the analytics services wrote.</summary>
public class LevelAnalyticsRunTests
{
    [Fact]
    public void PlayingLevelThreeFromTheCommandLineLeavesItsStartInBothAnalyticsFiles()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vinedash-analytics-run-" + Guid.NewGuid().ToString("N"));
        var previous = Console.Out;
        try
        {
            // A player who has played up to level 3 in order: the level flow reports the record's level.
            Directory.CreateDirectory(dataDir);
            Application.PersistentDataPath = dataDir;
            Settings.Reload();
            var store = new GameData(new SimpleCrypto(SaveCipherKey.Read()));
            GameData.instance = store;
            store.LoadDefaultProfileData();
            var record = store.GetProfileData<PlayerData>();
            record.currentLevel = 3;
            record.Save();
            GameData.instance = null;

            Console.SetOut(new StringWriter());
            int code = Program.Run(CommandLine.Parse(new[]
            {
                "--headless", "--level", "3", "--frames", "400", "--data-dir", dataDir, "--server", "http://127.0.0.1:9",
            }));
            Assert.Equal(0, code);

            var app = File.ReadAllLines(Path.Combine(dataDir, AppAnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(app, e => e.GetProperty("name").GetString() == "LevelStart"
                                      && e.GetProperty("parameters").GetProperty("level").GetInt32() == 3);
            var game = File.ReadAllLines(Path.Combine(dataDir, GameAnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Contains(game, e => e.GetProperty("status").GetString() == "Start" && e.GetProperty("progression").GetString() == "Level 3");
        }
        finally
        {
            Console.SetOut(previous);
            global::Game.GameLaunch.Reset();
            ServiceState.ResetAll();
            Locator<GameData>.Set(null);
            GameData.instance = null;
            Locator<Lodestar.Event.IGameEventManager>.Set(null);
            Application.PersistentDataPath = null;
            Settings.Reload();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
