/*
 * Follows player and ads records from their starting values to the files of a profile and back. A
 * test loads the default profile, changes a record, saves it, and then reads the file through
 * Decrypt or starts a second store with ReloadPlayer, which shares no records with the first. A
 * save only hands the text to the disk worker, so SavesWritten comes before any direct look at a
 * file.
 */
using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Tests.Data;

public class PlayerDataStorageTests : DataTestFolder
{
    // Every record ends its own members with the format it is in and the version of the game that wrote it.
    private static readonly string Written = $"\"saveFormat\":{SaveFormat.Current},\"savedBy\":\"{Vinedash.Engine.Application.Version}\"";

    /// <summary>
    /// Fields come first, then the format and version members, then the Coin and Life properties,
    /// so coins and lives each stand in the text twice.
    /// </summary>
    private static readonly string NewPlayerText =
        "{\"coin\":500000,\"life\":0,\"currentCharacter\":\"Cat\",\"characters\":[\"Cat\"],\"currentLevel\":1,\"lastTimeSpin\":0," + Written + ",\"Coin\":500000,\"Life\":0}";

    [Fact]
    public void FirstStartHasDefaultsAndWritesNothing()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();

        Assert.Equal(500000, player.coin);
        Assert.Equal(0, player.life);
        Assert.Equal("Cat", player.currentCharacter);
        Assert.Equal(new[] { "Cat" }, player.characters);
        Assert.Equal(1, player.currentLevel);
        Assert.Equal(0, player.lastTimeSpin);
        // The store hands out one instance, so a change made through one reference is seen by the
        // next caller.
        Assert.Same(player, store.GetProfileData<PlayerData>());
        Assert.Empty(Directory.GetFiles(Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void SavedNewPlayerIsExactlyTheEncipheredDocumentedText()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        store.GetProfileData<PlayerData>().Save();

        SavesWritten();
        Assert.True(File.Exists(PlayerFile));
        byte[] bytes = File.ReadAllBytes(PlayerFile);
        // The cipher keeps the length, and this text is plain ASCII, so characters and bytes can
        // be compared one to one.
        Assert.Equal(NewPlayerText.Length, bytes.Length);
        Assert.NotEqual((byte)'{', bytes[0]);
        Assert.Equal(NewPlayerText, Decrypt(PlayerFile));
    }

    [Fact]
    public void WithoutCipherTheFileIsThePlainText()
    {
        var store = NewStore(withCipher: false);
        store.LoadDefaultProfileData();
        store.SaveProfileData<PlayerData>();
        SavesWritten();
        Assert.Equal(NewPlayerText, File.ReadAllText(PlayerFile));
    }

    [Fact]
    public void NonAsciiValuesRoundTripThroughTheFile()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        // These characters take two, three and four bytes in UTF-8, and the last is a surrogate
        // pair in memory, so a slip in counting or splitting would show.
        player.currentCharacter = "Kätzchen 猫 🐱";
        player.AddCharacter("Kätzchen 猫 🐱");
        player.Save();

        // The characters stand in the text as they are, not as escape sequences.
        Assert.Contains("\"currentCharacter\":\"Kätzchen 猫 🐱\"", Decrypt(PlayerFile));
        var loaded = ReloadPlayer();
        Assert.Equal("Kätzchen 猫 🐱", loaded.currentCharacter);
        Assert.Equal(new[] { "Cat", "Kätzchen 猫 🐱" }, loaded.characters);
    }

    /// <summary>
    /// The second row gives lives only through the Life property, and they still reach the field.
    /// The third has an unknown nested object to skip, and the fourth has white space around the
    /// record.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":42}", 42, 0, "Cat", 1)]
    [InlineData("{\"Life\":3,\"currentLevel\":7,\"coin\":9,\"currentCharacter\":\"Dog\",\"characters\":[\"Dog\"]}", 9, 3, "Dog", 7)]
    [InlineData("{\"extra\":{\"a\":[1,2]},\"coin\":5,\"unknown\":true}", 5, 0, "Cat", 1)]
    [InlineData("  \n{\"life\":2}\n  ", 500000, 2, "Cat", 1)]
    public void StoredTextWithMissingReorderedOrUnknownMembersReads(string text, int coin, int life, string character, int level)
    {
        WriteEnciphered(PlayerFile, text);
        var player = ReloadPlayer();
        Assert.Equal(coin, player.coin);
        Assert.Equal(life, player.life);
        Assert.Equal(character, player.currentCharacter);
        Assert.Equal(level, player.currentLevel);
        // The row with "Dog" gives one name as well, because the stored list takes the place of
        // the constructed one.
        Assert.Single(player.characters);

        // Unknown members are dropped at the next save.
        player.Save();
        Assert.DoesNotContain("unknown", Decrypt(PlayerFile));
        Assert.DoesNotContain("extra", Decrypt(PlayerFile));
    }

    [Fact]
    public void CharactersKeepTheirLengthOverRepeatedSaveAndLoad()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        player.AddCharacter("Dog");
        player.AddCharacter("Dog");
        player.Save();

        // If loading added to the constructed list, each round would bring one more "Cat", so
        // several rounds make the growth plain.
        for (int i = 0; i < 5; i++)
        {
            player = ReloadPlayer();
            Assert.Equal(new[] { "Cat", "Dog" }, player.characters);
            player.Save();
        }
    }

    [Fact]
    public void CoinAndLifeSettersRaiseThePlayersOwnEventButFieldsAndSaveDoNot()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        int own = 0, baseEvents = 0;
        // There are two separate events of the same name: the player's own, and the one reached
        // through IProfileData.
        player.OnDataChanged += () => own++;
        ((IProfileData)player).OnDataChanged += () => baseEvents++;

        // Setting the value it already has still raises the event. With Life that makes two, and
        // the write to the coin field adds none.
        player.Coin = player.Coin;
        player.Life = 2;
        player.coin = 1;
        Assert.Equal(2, own);
        Assert.Equal(0, baseEvents);

        // Save raises only the interface's event. The coin set through the field is still written,
        // under both names.
        player.Save();
        Assert.Equal(2, own);
        Assert.Equal(1, baseEvents);
        Assert.Contains("\"coin\":1,\"life\":2", Decrypt(PlayerFile));
        Assert.Contains("\"Coin\":1,\"Life\":2", Decrypt(PlayerFile));
    }

    [Fact]
    public void RecordsLiveInTheProfileFolderOneFilePerType()
    {
        var store = NewStore();
        store.LoadDefaultProfileData();
        var ads = store.GetProfileData<AdsData>();
        ads.placementsCount["home_banner"] = 3;
        store.SaveProfileData(isForce: false);
        SavesWritten();
        Assert.False(File.Exists(PlayerFile)); // never asked for, so never created or written
        store.GetProfileData<PlayerData>();
        // The same call now writes the player as well, because the record has been asked for in
        // between.
        store.SaveProfileData(isForce: false);

        string folder = Path.Combine(Root, "Profiles", "default");
        SavesWritten();
        Assert.True(File.Exists(Path.Combine(folder, "PlayerData.dat")));
        Assert.Equal("{\"numSession\":1,\"lastActiveTime\":0,\"activeTime\":0,\"appLaunchCount\":0,\"placementsCount\":{\"home_banner\":3}," + Written + "}",
            Decrypt(Path.Combine(folder, "AdsData.dat")));

        // A stored map replaces the constructed one.
        var reloaded = NewStore();
        reloaded.LoadDefaultProfileData();
        Assert.Equal(new Dictionary<string, int> { ["home_banner"] = 3 }, reloaded.GetProfileData<AdsData>().placementsCount);
    }

    [Fact]
    public void PrototypeGivesTheStartingValueWithoutDoublingLists()
    {
        var store = NewStore();
        // The prototype has to be in place before the profile loads, since it supplies the
        // starting record. "Cat" is in both lists, so a doubled list would read Cat, Cat, Fox.
        store.AddPrototypeData("PlayerData", "{\"coin\":10,\"characters\":[\"Cat\",\"Fox\"]}");
        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        Assert.Equal(10, player.coin);
        Assert.Equal(new[] { "Cat", "Fox" }, player.characters);
    }

    [Fact]
    public void HasOwnCharacterIsOrdinal()
    {
        var player = new PlayerData();
        Assert.True(player.HasOwnCharacter("Cat"));
        // Names match by exact characters, so case counts.
        Assert.False(player.HasOwnCharacter("cat"));
    }
}
