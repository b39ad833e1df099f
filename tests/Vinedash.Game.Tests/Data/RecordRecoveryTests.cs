/*
 * Puts damaged, foreign or out-of-range files where the store expects its records, then checks
 * what is loaded, what is logged and what is left on disk. The outcome depends on the neighbours:
 * if no save decodes, the key is doubted and nothing is touched, while one save that does decode
 * means the odd file is damaged and is kept aside. Single bad values are reset or clamped with a
 * warning. Files are written straight to disk before a new store loads them, and SavesWritten
 * separates the store's own saves from what the test reads.
 */
using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

/// <summary>Records whose file is missing, a folder or foreign come back from their backup or say why they could not;
/// values past what the game can show are clamped on load.</summary>
public class RecordRecoveryTests : DataTestFolder
{
    /// <summary>
    /// Leaves the second value in the record file and the first in its .bak. The wait between the
    /// saves matters, because a save has to be on disk to become the backup of the next.
    /// </summary>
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
        // A folder under the record's name makes the path exist without being a file that can be
        // read.
        if (damage == "folder") Directory.CreateDirectory(PlayerFile);

        // 100 is the older value, so it can only have come from the backup.
        Assert.Equal(100, ReloadPlayer().coin);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains(PlayerFile) && l.Text.Contains(".bak"));
        Assert.True(File.Exists(PlayerFile)); // the restored record is back in place
        // The folder is moved aside rather than deleted, which frees the name for the restored
        // record.
        if (damage == "folder") Assert.True(Directory.Exists(PlayerFile + ".unreadable"));
        // A second start finds the same value with the restored file in place.
        Assert.Equal(100, ReloadPlayer().coin);
    }

    /// <summary>
    /// Gives the bytes a store with this key would write, so a test can plant saves made with a key
    /// of its choice.
    /// </summary>
    private static byte[] Enciphered(string key, string text)
        => new SimpleCrypto(key).Encrypt(new System.Text.StringBuilder(text)).AsSpan().ToArray();

    /// <summary>
    /// Takes each file's bytes by path for a before and after comparison. Log files are left out,
    /// as a run may write to them without touching a save.
    /// </summary>
    private Dictionary<string, byte[]> FilesOfTheFolder()
        => Directory.GetFiles(Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".log", StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllBytes);

    [Fact]
    public void SavesWrittenWithAnotherKeyAreNeitherReadNorMovedNorWrittenAndComeBackWithTheirKey()
    {
        string profile = Path.GetDirectoryName(PlayerFile);
        Directory.CreateDirectory(profile);
        // Every save here, the backup and Global.dat included, uses the other key. That is the
        // condition for doubting the key: a single save that decoded would turn this into a case
        // of damage.
        File.WriteAllBytes(PlayerFile, Enciphered("some-other-key", "{\"coin\":777,\"life\":1}"));
        File.WriteAllBytes(PlayerFile + ".bak", Enciphered("some-other-key", "{\"coin\":700,\"life\":1}"));
        File.WriteAllBytes(Path.Combine(profile, "AdsData.dat"), Enciphered("some-other-key", "{\"numSession\":9}"));
        string global = Path.Combine(Root, GameData.GLOBAL_DATA_FILE_NAME);
        File.WriteAllBytes(global, Enciphered("some-other-key", "{\"assetDownloadConfig\":{\"levelUrl\":\"kept\"}}"));
        var before = FilesOfTheFolder();

        var store = NewStore();
        Assert.False(store.LoadGlobalDataFromLocal());
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        // The game still gets a player with starting values, but only in memory.
        Assert.Equal(500000, player.coin);
        Assert.True(store.IsSaveKeyDoubted);
        // The message names AdsData.dat although only the player record has been asked for, so the
        // doubt covers the profile and not one record.
        Assert.StartsWith(Path.Combine(profile, "AdsData.dat") + " does not decode with the current save key, and no other save here does", store.SaveError);
        Assert.Contains("cipherKey", store.SaveError);
        // Several files fail to decode, yet the warning is logged once.
        Assert.Single(Logs, l => l.Text.Contains("may be wrong"));
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Exception);

        // A run that saves everything it can: nothing on disk changes, nothing is kept aside or added.
        player.coin = 1;
        player.Save();
        // Together these calls try a record's own save, a forced save of the profile and a forced
        // save of the global data, since each of them could overwrite a file.
        store.GetProfileData<Vinedash.Scripts.Manager.AdsData>().Save();
        store.SaveProfileData(true);
        store.LoadGlobalData("{\"levelConfig\":{\"worldLevels\":[{}]}}", true);
        store.SaveGlobalData(true);
        SavesWritten();
        var after = FilesOfTheFolder();
        // Comparing the names catches a file that was added or moved aside, and comparing the
        // bytes catches one that was rewritten.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (path, bytes) in before) Assert.Equal(bytes, after[path]);

        // With the key that wrote them, they are read as they were.
        var mended = new GameData(new SimpleCrypto("some-other-key"));
        GameData.instance = mended;
        Assert.True(mended.LoadGlobalDataFromLocal());
        mended.LoadDefaultProfileData();
        // 777 is the value of the record file itself. The 700 of the backup would mean that the
        // main file had been lost.
        Assert.Equal(777, mended.GetProfileData<PlayerData>().coin);
        Assert.Null(mended.SaveError);
    }

    [Theory]
    [InlineData("garbage", "it is damaged: it does not decode, while other saves here do with the same key")]
    [InlineData("cut short", "it ends too soon")]
    [InlineData("empty", "it can not be read")]
    public void ADamagedRecordBesideSavesThatDecodeIsKeptAsideWithoutBlamingTheKey(string damage, string reason)
    {
        // This one save decodes with the current key, which clears the key and leaves damage as
        // the explanation for the player's file.
        WriteEnciphered(Path.Combine(Path.GetDirectoryName(PlayerFile), "AdsData.dat"), "{\"numSession\":4}");
        // The garbage is a whole record under another key. The cut one has the right key but stops
        // in the middle of a member name, and the last has no bytes at all, so each gets its own
        // reason.
        byte[] bytes = damage switch
        {
            "garbage" => Enciphered("some-other-key", "{\"coin\":777,\"life\":1}"),
            "cut short" => Enciphered(SaveCipherKey.DEFAULT_KEY, "{\"coin\":777,\"li"),
            _ => Array.Empty<byte>(),
        };
        File.WriteAllBytes(PlayerFile, bytes);

        var store = NewStore();
        store.LoadDefaultProfileData();
        // There is no backup to fall back on, so the player starts from the defaults while the ads
        // record beside it loads as usual.
        Assert.Equal(500000, store.GetProfileData<PlayerData>().coin);
        Assert.Equal(4, store.GetProfileData<Vinedash.Scripts.Manager.AdsData>().numSession);
        Assert.Null(store.SaveError);
        // The damaged bytes are kept exactly as they were under the new name.
        Assert.Equal(bytes, File.ReadAllBytes(PlayerFile + ".unreadable"));
        var line = Assert.Single(Logs, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Can not load data of type: PlayerData at path: {PlayerFile}: {reason}", line.Text);
        Assert.DoesNotContain(Logs, l => l.Text.Contains("may be wrong") || l.Level == LogLevel.Exception);
    }

    /// <summary>
    /// Each row spoils one or two values and leaves the others good. In the row with "Coin":4242
    /// the bad coin is left out, but the property later in the text still sets it, so the result is
    /// 4242 and not the default 500000. The last row has two bad values, and both are named in the
    /// same line.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":1e30,\"life\":3,\"currentLevel\":4}", 500000, 3, 4, "\"coin\" is 1E+30, not a whole number")]
    [InlineData("{\"coin\":\"abc\",\"life\":3,\"currentLevel\":4}", 500000, 3, 4, "\"coin\" is \"abc\", not a whole number")]
    [InlineData("{\"coin\":99999999999999999999999999,\"life\":3,\"currentLevel\":4}", 500000, 3, 4, "\"coin\" is 99999999999999999999999999")]
    [InlineData("{\"coin\":7,\"life\":[1,2],\"currentLevel\":4}", 7, 0, 4, "\"life\" is [1,2], not a whole number")]
    [InlineData("{\"coin\":7,\"life\":3,\"characters\":5,\"currentLevel\":4}", 7, 3, 4, "\"characters\" is 5, not a list")]
    [InlineData("{\"coin\":\"abc\",\"life\":3,\"currentLevel\":4,\"Coin\":4242}", 4242, 3, 4, "\"coin\" is \"abc\", not a whole number it can hold; left out, and the rest of the record makes it 4242")]
    [InlineData("{\"coin\":\"x\",\"life\":{\"a\":1},\"currentLevel\":4}", 500000, 0, 4, "\"coin\" is \"x\", not a whole number it can hold; reset to its default 500000; \"life\" is {\"a\":1}")]
    public void AValueTheRecordCanNotHoldIsNamedInOneLineAndOnlyThatValueGoesBackToItsDefault(string record, int coins, int lives, int level, string named)
    {
        WriteEnciphered(PlayerFile, record);

        var player = ReloadPlayer();
        Assert.Equal((coins, lives, level), (player.coin, player.life, player.currentLevel));
        Assert.Equal(new[] { "Cat" }, player.characters);
        // One line covers the whole record, even with two bad values.
        var line = Assert.Single(Logs);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"PlayerData in {PlayerFile} holds a value it can not take: ", line.Text);
        Assert.Contains(named, line.Text);
        Assert.EndsWith("(the rest of the record is kept)", line.Text);
        // The record could be used, so its file is not set aside as unreadable.
        Assert.False(File.Exists(PlayerFile + ".unreadable"));

        // The next save writes the record as it was read.
        player.Save();
        SavesWritten();
        var again = ReloadPlayer();
        Assert.Equal((coins, lives, level), (again.coin, again.life, again.currentLevel));
        // The saved file now holds only values the record can take, so the second load adds no
        // warning.
        Assert.Single(Logs);
    }

    [Fact]
    public void WithSettingsThatCanNotBeReadTheSavesAreLeftAloneUntilTheKeyIsBack()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerFile));
        byte[] saved = new SimpleCrypto("player-key").Encrypt(new System.Text.StringBuilder("{\"coin\":777,\"life\":1}")).AsSpan().ToArray();
        File.WriteAllBytes(PlayerFile, saved);
        string settings = Path.Combine(Root, Settings.FileName);
        // The settings text stops inside the key's value, so the key that wrote the save can not
        // be had from it.
        File.WriteAllText(settings, "{\"cipherKey\": \"player-ke");
        Settings.Reload();

        // The store still gets a key from Read, but it is not the one the save was written with,
        // so a failure to decode says nothing about the save.
        var store = new GameData(new SimpleCrypto(SaveCipherKey.Read()));
        GameData.instance = store;
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        Assert.Equal(500000, player.coin);
        // The error names the settings file, which is what the player has to mend, and not the
        // save.
        Assert.StartsWith("Can not read settings.json", store.SaveError);
        player.coin = 1;
        player.Save();
        SavesWritten();
        Assert.Equal(saved, File.ReadAllBytes(PlayerFile));
        // Nothing is set aside either, or the record would be missing from its place once the key
        // is back.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PlayerFile), "*.unreadable*"));
        string global = Path.Combine(Root, GameData.GLOBAL_DATA_FILE_NAME);
        File.WriteAllBytes(global, saved); // stands for a Global.dat written with the player's key
        Assert.False(store.LoadGlobalDataFromLocal());
        store.LoadGlobalData("{\"levelConfig\":{\"worldLevels\":[{}]}}", true);
        // Even a forced save leaves Global.dat alone while the settings can not be read.
        store.SaveGlobalData(true);
        SavesWritten();
        Assert.Equal(saved, File.ReadAllBytes(global));

        // The player mends the file: the next start finds the profile as it was.
        File.WriteAllText(settings, "{\"cipherKey\": \"player-key\"}");
        // The reload has to come before Read, which would otherwise work from the settings loaded
        // earlier.
        Settings.Reload();
        var mended = new GameData(new SimpleCrypto(SaveCipherKey.Read()));
        GameData.instance = mended;
        mended.LoadDefaultProfileData();
        Assert.Equal(777, mended.GetProfileData<PlayerData>().coin);
    }

    [Fact]
    public void ARecordOverTheSizeCapIsUnreadable()
    {
        // The padding alone is as long as the cap, so the members around it push the file over.
        // The JSON is well formed and the key is right, which leaves the size as the only reason
        // to refuse it.
        WriteEnciphered(PlayerFile, "{\"coin\":5,\"pad\":\"" + new string('x', (int)Limits.MaxRecordFileBytes) + "\"}");
        Assert.Equal(500000, ReloadPlayer().coin);
        Assert.True(File.Exists(PlayerFile + ".unreadable"));
    }

    /// <summary>
    /// The second row has two values out of range and still gives one warning, and the last is
    /// within the limits and gives none.
    /// </summary>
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
        // The lower end is 1 because lives clamped to 0 go up by one. Lives already at the limit
        // have to stay there.
        Assert.InRange(player.Life, 1, Limits.MaxLives);
    }
}
