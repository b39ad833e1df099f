/*
 * Plays level 1 from recorded input in the headless game and checks the status it reports at the
 * end: level cleared, game over, or revived for coins. Runs within a test share one data folder,
 * so a short second run without a replay shows what was really saved. The frame count decides how
 * far into a replay the status is taken.
 */
using System.Text.Json;

namespace Vinedash.Game.Tests.UI;

/// <summary>Whole-game headless runs of level 1 from recorded input to each of its ends, and the progress they leave.</summary>
public class LevelEndReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each starts from its own folder; it is not
    /// readonly because one test swaps it midway.
    /// </summary>
    private string _data = GameRun.DataDirWithoutRewardedAds();

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The fixed seed goes with the recording: the same input only leads to the same end if the
    /// level plays out the same way.
    /// </summary>
    private JsonElement Play(int frames, string replay)
        => GameRun.HeadlessIn(frames, _data, "--level", "1", "--seed", "1", "--replay", GameRun.TestFile("Actors", "Replays", replay));

    /// <summary>
    /// Reads the number from the preferences file itself, stored in the form {"Star1":{"int":3}}.
    /// </summary>
    private int Pref(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        return doc.RootElement.GetProperty(key).GetProperty("int").GetInt32();
    }

    [Fact]
    public void ClearingLevel1UnlocksLevel2StoresItsStarsAndSavesTheCoinsOnce()
    {
        var end = Play(1800, "level1_run.replay"); // the run keeps going right into the castle gate
        Assert.Equal("levelClearPanel", end.GetProperty("panel").GetString());
        Assert.Equal(3, end.GetProperty("stars").GetInt32());
        int got = end.GetProperty("gotCoin").GetInt32();
        Assert.True(got > 0);
        // Coins saved twice would show here: with 12 collected the total must be 500012, not
        // 500024.
        Assert.Equal(500000 + got, end.GetProperty("coins").GetInt32());
        Assert.Equal(2, end.GetProperty("progress").GetProperty("level").GetInt32());
        Assert.Equal(2, end.GetProperty("progress").GetProperty("current").GetInt32());
        Assert.Equal(3, Pref("Star1"));
        var app = File.ReadAllLines(Path.Combine(_data, "analytics-app.jsonl"));
        // One matching line exactly, so a completion reported twice fails as well.
        Assert.Single(app, l => l.Contains("\"name\":\"LevelComplete\"") && l.Contains("\"level\":1"));
        var progression = File.ReadAllLines(Path.Combine(_data, "analytics-game.jsonl"));
        Assert.Single(progression, l => l.Contains("\"status\":\"Complete\"") && l.Contains("\"progression\":\"Level 1\""));

        // The next start reads the saved record and preferences back.
        var next = GameRun.HeadlessIn(10, _data);
        // This run starts from the files alone, so the coins and the unlocked level must have
        // reached the disk.
        Assert.Equal(500000 + got, next.GetProperty("coins").GetInt32());
        Assert.Equal(2, next.GetProperty("progress").GetProperty("level").GetInt32());
    }

    [Fact]
    public void LosingEveryHeartShowsTheReviveOfferThenGameOverWhenDeclined()
    {
        // At frame 1100 the offer is still open; the same recording declines it before frame 1200.
        var offer = Play(1100, "level1_lose_decline.replay");
        Assert.Equal("retrievePanel", offer.GetProperty("panel").GetString());
        Assert.Equal(0, offer.GetProperty("hearts").GetInt32());

        // The first run has already written to the folder, so the longer run gets a fresh one and
        // replays the level from the same start.
        Directory.Delete(_data, true);
        _data = GameRun.DataDirWithoutRewardedAds();
        var end = Play(1200, "level1_lose_decline.replay");
        Assert.Equal("gameOverPanel", end.GetProperty("panel").GetString());
        Assert.Equal(2, end.GetProperty("lives").GetInt32());   // game over gives two lives back, saved
        Assert.Equal(1, end.GetProperty("progress").GetProperty("level").GetInt32());
        // A separate short run confirms that the two lives were saved and not merely shown.
        Assert.Equal(2, GameRun.HeadlessIn(10, _data).GetProperty("lives").GetInt32());
    }

    [Fact]
    public void AReviveForCoinsTakesExactlyItsPrice()
    {
        var end = Play(1200, "level1_lose_pay.replay");
        // A null panel means that play has resumed with neither the offer nor game over on screen.
        Assert.Equal(JsonValueKind.Null, end.GetProperty("panel").ValueKind);
        // The revive costs 200, leaving 499800; coins picked up on the way are not in the total at
        // this point.
        Assert.Equal(500000 - 200, end.GetProperty("coins").GetInt32());
        Assert.Equal(1, end.GetProperty("hearts").GetInt32());
        Assert.False(end.GetProperty("player").GetProperty("dead").GetBoolean());
    }
}
