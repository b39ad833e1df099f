using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

/// <summary>Records whose file is missing, a folder or foreign come back from their backup or say why they could not;
/// values past what the game can show are clamped on load.</summary>
public class RecordRecoveryTests : DataTestFolder
{
    private void SaveTwice(int first, int second)
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        player.coin = first;
        player.Save();
        SavesWritten();
        player.coin = second;
        player.Save();
        SavesWritten();
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    public void ARecordFileThatIsGoneOrAFolderIsReadFromItsBackupAndSaysSo(string damage)
    {
        SaveTwice(100, 200);
        File.Delete(PlayerFile);
        if (damage == "folder") Directory.CreateDirectory(PlayerFile);

        Assert.Equal(100, ReloadPlayer().coin);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains(PlayerFile) && l.Text.Contains(".bak"));
        Assert.True(File.Exists(PlayerFile)); // the restored record is back in place
        if (damage == "folder") Assert.True(Directory.Exists(PlayerFile + ".unreadable"));
        Assert.Equal(100, ReloadPlayer().coin);
    }

    [Fact]
    public void ARecordWrittenWithAnotherKeyIsKeptAsideAndTheLogNamesTheKey()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerFile));
        var other = new SimpleCrypto("some-other-key").Encrypt(new System.Text.StringBuilder("{\"coin\":777,\"life\":1}"));
        byte[] bytes = other.AsSpan().ToArray();
        File.WriteAllBytes(PlayerFile, bytes);

        Assert.Equal(500000, ReloadPlayer().coin);
        Assert.Equal(bytes, File.ReadAllBytes(PlayerFile + ".unreadable"));
        Assert.Contains(Logs, l => l.Text.Contains("does not decode with the current save key") && l.Text.Contains("cipherKey"));
        Assert.Contains(Logs, l => l.Text.StartsWith("No readable copy of " + PlayerFile));
    }

    [Fact]
    public void WithSettingsThatCanNotBeReadTheSavesAreLeftAloneUntilTheKeyIsBack()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerFile));
        byte[] saved = new SimpleCrypto("player-key").Encrypt(new System.Text.StringBuilder("{\"coin\":777,\"life\":1}")).AsSpan().ToArray();
        File.WriteAllBytes(PlayerFile, saved);
        string settings = Path.Combine(Root, Settings.FileName);
        File.WriteAllText(settings, "{\"cipherKey\": \"player-ke");
        Settings.Reload();

        var store = new GameData(new SimpleCrypto(SaveCipherKey.Read()));
        GameData.instance = store;
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        Assert.Equal(500000, player.coin);
        Assert.StartsWith("Can not read settings.json", store.SaveError);
        player.coin = 1;
        player.Save();
        SavesWritten();
        Assert.Equal(saved, File.ReadAllBytes(PlayerFile));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PlayerFile), "*.unreadable*"));
        string global = Path.Combine(Root, GameData.GLOBAL_DATA_FILE_NAME);
        File.WriteAllBytes(global, saved); // stands for a Global.dat written with the player's key
        Assert.False(store.LoadGlobalDataFromLocal());
        store.LoadGlobalData("{\"levelConfig\":{\"worldLevels\":[{}]}}", true);
        store.SaveGlobalData(true);
        SavesWritten();
        Assert.Equal(saved, File.ReadAllBytes(global));

        // The player mends the file: the next start finds the profile as it was.
        File.WriteAllText(settings, "{\"cipherKey\": \"player-key\"}");
        Settings.Reload();
        var mended = new GameData(new SimpleCrypto(SaveCipherKey.Read()));
        GameData.instance = mended;
        mended.LoadDefaultProfileData();
        Assert.Equal(777, mended.GetProfileData<PlayerData>().coin);
    }

    [Fact]
    public void ARecordOverTheSizeCapIsUnreadable()
    {
        WriteEnciphered(PlayerFile, "{\"coin\":5,\"pad\":\"" + new string('x', (int)Limits.MaxRecordFileBytes) + "\"}");
        Assert.Equal(500000, ReloadPlayer().coin);
        Assert.True(File.Exists(PlayerFile + ".unreadable"));
    }

    [Theory]
    [InlineData("{\"coin\":5,\"life\":2147483647}", 5, Limits.MaxLives, 1)]
    [InlineData("{\"coin\":-40,\"life\":-5}", 0, 0, 1)]
    [InlineData("{\"coin\":2147483647,\"life\":3}", Limits.MaxCoins, 3, 1)]
    [InlineData("{\"coin\":10,\"life\":3}", 10, 3, 0)]
    public void RecordValuesAreClampedOnLoadWithOneWarning(string record, int coins, int lives, int warnings)
    {
        WriteEnciphered(PlayerFile, record);
        var player = ReloadPlayer();
        Assert.Equal(coins, player.coin);
        Assert.Equal(lives, player.life);
        Assert.Equal(warnings, Logs.Count(l => l.Text.StartsWith("PlayerData in " + PlayerFile + " held values out of range")));
        player.Life += 1; // a mushroom at the top never overflows
        Assert.InRange(player.Life, 1, Limits.MaxLives);
    }
}
