using System.Text;
using System.Text.Json.Nodes;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Startup;

/// <summary>Records carry their save format and the version that wrote them: a profile saved by a newer game in a format
/// this one does not know is left exactly as it is (the game plays on a profile in memory), and files from before the
/// format was written still load.</summary>
public class NewerSaveTests
{
    private static readonly SimpleCrypto Cipher = new("Rovune"); // the default save key

    private static string RecordPath(string data, string record) => Path.Combine(data, "Profiles", "default", record + ".dat");

    private static JsonObject ReadRecord(string path)
    {
        WriteBehind.WaitFor(path);
        return (JsonObject)JsonNode.Parse(Cipher.Decrypt(File.ReadAllBytes(path)));
    }

    private static void WriteRecord(string path, JsonObject record)
    {
        var bytes = Cipher.Encrypt(new StringBuilder(record.ToJsonString()));
        File.WriteAllBytes(path, bytes.AsSpan().ToArray());
    }

    private static Dictionary<string, byte[]> Saves(string data)
    {
        WriteBehind.WaitFor(data);
        return Directory.GetFiles(Path.Combine(data, "Profiles"), "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
    }

    /// <summary>A data folder whose profile was saved twice (every record has a backup), the last time with 4343 coins.</summary>
    private static string SavedTwice()
    {
        string data = Path.Combine(Path.GetTempPath(), "vinedash-newer-" + Guid.NewGuid().ToString("N"));
        GameRun.HeadlessIn(240, data, "--console", "Data/Set Coin", "coin=4242");
        GameRun.HeadlessIn(240, data, "--console", "Data/Set Coin", "coin=4343");
        return data;
    }

    [Fact]
    public void EveryRecordIsWrittenWithItsFormatAndTheVersionThatWroteIt()
    {
        string data = SavedTwice();
        try
        {
            foreach (var name in new[] { "PlayerData", "AdsData" })
            {
                var record = ReadRecord(RecordPath(data, name));
                Assert.Equal(SaveFormat.Current, (int)record["saveFormat"]);
                Assert.Equal(Application.Version, (string)record["savedBy"]);
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Theory]
    // record edited, its savedBy (null: none), what the error line names
    [InlineData("PlayerData", "1.1.0", "PlayerData.dat was saved by version 1.1.0 of the game (save format 2)")]
    [InlineData("AdsData", null, "AdsData.dat was saved by a newer version of the game (save format 2)")]
    public void AProfileSavedByANewerGameIsLeftAsItIsAndPlayedInMemory(string recordName, string savedBy, string named)
    {
        string data = SavedTwice();
        var errors = new List<string>();
        void OnLine(LogLevel level, string text) { if (level is LogLevel.Error or LogLevel.Exception) lock (errors) errors.Add(text); }
        try
        {
            // The newer game's record: a higher format and a member this game does not know.
            string path = RecordPath(data, recordName);
            var record = ReadRecord(path);
            record["saveFormat"] = SaveFormat.Current + 1;
            if (savedBy == null) record.Remove("savedBy"); else record["savedBy"] = savedBy;
            record["gems"] = 5;
            WriteRecord(path, record);
            var before = Saves(data);

            Debug.MessageLogged += OnLine;
            var status = GameRun.HeadlessIn(240, data, "--console", "Data/Set Coin", "coin=77");
            Debug.MessageLogged -= OnLine;

            Assert.Equal(77, status.GetProperty("coins").GetInt32()); // the run plays on, in memory
            string saveError = status.GetProperty("saveError").GetString();
            Assert.Contains(named, saveError);
            Assert.Contains($"this is version {Application.Version}, which reads save formats up to {SaveFormat.Current}", saveError);
            lock (errors) Assert.Equal(saveError, Assert.Single(errors, e => e.Contains("Profiles")));
            var after = Saves(data); // not one file moved, added or written
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), file + " changed");

            // Once the record is in a format this game knows, the profile is back as it was saved.
            record["saveFormat"] = SaveFormat.Current;
            WriteRecord(path, record);
            var back = GameRun.HeadlessIn(240, data);
            Assert.Equal(4343, back.GetProperty("coins").GetInt32());
            Assert.False(back.TryGetProperty("saveError", out _));
        }
        finally
        {
            Debug.MessageLogged -= OnLine;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void RecordsFromBeforeTheFormatWasWrittenLoadAndAreWrittenWithItNext()
    {
        string data = SavedTwice();
        try
        {
            foreach (var file in new[] { RecordPath(data, "PlayerData"), RecordPath(data, "PlayerData") + GameData.BACKUP_SUFFIX })
            {
                var record = ReadRecord(file);
                record.Remove("saveFormat");
                record.Remove("savedBy");
                WriteRecord(file, record);
            }
            var loaded = GameRun.HeadlessIn(240, data);
            Assert.Equal(4343, loaded.GetProperty("coins").GetInt32());
            Assert.False(loaded.TryGetProperty("saveError", out _));

            GameRun.HeadlessIn(240, data, "--console", "Data/Set Coin", "coin=55");
            var saved = ReadRecord(RecordPath(data, "PlayerData"));
            Assert.Equal(55, (int)saved["coin"]);
            Assert.Equal(SaveFormat.Current, (int)saved["saveFormat"]);
            Assert.Equal(Application.Version, (string)saved["savedBy"]);
        }
        finally { Directory.Delete(data, true); }
    }
}
