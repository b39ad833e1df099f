using _Game.Scripts.Data.ProfileData;
using Game;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

public class TornSaveTests : DataTestFolder
{
    private PlayerData SaveCoins(int coins)
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        player.coin = coins;
        player.Save();
        SavesWritten();
        return player;
    }

    [Fact]
    public void EverySaveKeepsThePreviousVersionAsBackup()
    {
        var player = SaveCoins(100);
        Assert.False(File.Exists(PlayerFile + ".bak"));
        player.coin = 200;
        player.Save();
        Assert.Contains("\"coin\":100,", Decrypt(PlayerFile + ".bak"));
        Assert.Contains("\"coin\":200,", Decrypt(PlayerFile));
        Assert.False(File.Exists(PlayerFile + ".tmp"));
    }

    [Fact]
    public void ASaveThatFailsOnTheDiskKeepsThePreviousRecordSaysSoOnceAndLeavesNoTemporaryFile()
    {
        var player = SaveCoins(100);
        var store = GameData.instance;
        byte[] previous = File.ReadAllBytes(PlayerFile);
        // The backup's place is taken by a folder with something in it: the old version cannot move there.
        Directory.CreateDirectory(Path.Combine(PlayerFile + ".bak", "in the way"));
        player.coin = 200;
        player.Save(); // returns at once; the disk worker finds the way blocked
        SavesWritten();

        var line = Assert.Single(Logs, l => l.Text.Contains(PlayerFile));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Can not save " + PlayerFile + ": ", line.Text);
        Assert.Equal(line.Text, store.SaveError); // the status line says why until a save of it lands
        Assert.False(store.IsProfileInMemoryOnly); // the next save is still tried
        Assert.Equal(previous, File.ReadAllBytes(PlayerFile));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PlayerFile), "*.tmp"));

        Directory.Delete(PlayerFile + ".bak", recursive: true);
        player.coin = 300;
        player.Save();
        SavesWritten();
        Assert.Null(store.SaveError);
        Assert.Equal(300, ReloadPlayer().coin);
    }

    [Fact]
    public void WriteInterruptedHalfWayLeavesThePreviousRecordReadable()
    {
        var player = SaveCoins(100);
        player.coin = 200;

        // The process dies half-way through writing the new version: only part of the temporary file exists.
        var store = GameData.instance;
        ByteBuffer full = store.EncodeRecord(player);
        File.WriteAllBytes(PlayerFile + ".tmp", full.AsSpan()[..(full.count / 2)].ToArray());

        Assert.Equal(100, ReloadPlayer().coin);
        Assert.False(File.Exists(PlayerFile + ".tmp")); // the next start removes what the dead process left
    }

    [Fact]
    public void TornRecordFallsBackToItsBackupAndIsKeptAside()
    {
        var player = SaveCoins(100);
        player.coin = 200;
        player.Save();
        SavesWritten();

        // Torn the way a truncate-then-write save would leave it: the first half of the new bytes.
        byte[] bytes = File.ReadAllBytes(PlayerFile);
        File.WriteAllBytes(PlayerFile, bytes[..(bytes.Length / 2)]);
        byte[] torn = File.ReadAllBytes(PlayerFile);

        var restored = ReloadPlayer();
        Assert.Equal(100, restored.coin);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("Can not load data of type: PlayerData at path: " + PlayerFile + ": "));
        Assert.Equal(torn, File.ReadAllBytes(PlayerFile + ".unreadable"));

        // The next save neither overwrites the kept file nor the good backup.
        restored.coin = 300;
        restored.Save();
        SavesWritten();
        Assert.Equal(torn, File.ReadAllBytes(PlayerFile + ".unreadable"));
        Assert.Contains("\"coin\":100,", Decrypt(PlayerFile + ".bak"));
        Assert.Equal(300, ReloadPlayer().coin);
    }

    [Fact]
    public void RecordRestoredFromItsBackupSurvivesARestartWithoutASave()
    {
        var player = SaveCoins(100);
        player.coin = 200;
        player.Save();
        SavesWritten();
        byte[] bytes = File.ReadAllBytes(PlayerFile);
        File.WriteAllBytes(PlayerFile, bytes[..(bytes.Length / 2)]);

        Assert.Equal(100, ReloadPlayer().coin);
        // The game stops before anything saves again: the next start still finds the restored record.
        Assert.Equal(100, ReloadPlayer().coin);
        Assert.Contains("\"coin\":100,", Decrypt(PlayerFile));
    }

    [Fact]
    public void UnreadableRecordWithoutBackupStartsFromDefaultsAndIsKept()
    {
        WriteEnciphered(PlayerFile, "{\"coin\":12");
        var player = ReloadPlayer();
        Assert.Equal(500000, player.coin);
        Assert.True(File.Exists(PlayerFile + ".unreadable"));

        // A second broken file is kept under another name.
        WriteEnciphered(PlayerFile, "");
        ReloadPlayer();
        Assert.True(File.Exists(PlayerFile + ".unreadable2"));
    }

    [Fact]
    public void UnparsableGlobalDatFallsBackToItsBackup()
    {
        var store = NewStore();
        store.LoadGlobalData("{\"assetDownloadConfig\":{\"levelUrl\":\"old\"}}", false);
        store.SaveGlobalData(true);
        SavesWritten();
        store.LoadGlobalData("{\"assetDownloadConfig\":{\"levelUrl\":\"new\"}}", true);
        store.SaveGlobalData(true);
        SavesWritten();
        string global = Path.Combine(Root, "Global.dat");
        File.WriteAllBytes(global, File.ReadAllBytes(global)[..10]);

        var again = NewStore();
        Assert.True(again.LoadGlobalDataFromLocal());
        Assert.Equal("old", again.GetGlobalData<AssetDownloadConfig>().levelUrl);

        // Offline next time, before any save: "Global.dat" is there again with the restored content.
        var offline = NewStore();
        Assert.True(offline.LoadGlobalDataFromLocal());
        Assert.Equal("old", offline.GetGlobalData<AssetDownloadConfig>().levelUrl);
    }
}
