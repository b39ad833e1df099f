/*
 * Pins the JSON rules of the store: where type names are written, which ones are accepted, and how
 * read values meet those a constructor has set. Saved serializes a record into the store's buffer
 * and returns that text, while the reading tests pass text to ParseData, so no record file is
 * involved.
 */
using _Game.Scripts.Data.ProfileData;
using Game;
using Lodestar;
using Newtonsoft.Json;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Tests.Data;

public class JsonRulesTests : DataTestFolder
{
    public class Shape { public string label; }
    public class Circle : Shape { public int radius; }
    public class Holder { public Shape shape; public List<Shape> shapes = new(); public Dictionary<string, string> tags; public double ratio = 0.1; public float scale = 1.5f; }

    private static string Saved(GameData store, object record)
    {
        store.SerializeToBuffer(record);
        return store.BufferText;
    }

    [Fact]
    public void TypeNamesOnlyWhereTheRuntimeTypeDiffersInShortForm()
    {
        // A Circle in a Shape field needs its type name, while a plain Shape in a list of Shape
        // does not. The members of the derived class come before the inherited label.
        string text = Saved(NewStore(), new Holder { shape = new Circle { radius = 2 }, shapes = { new Shape() } });
        Assert.StartsWith("{\"shape\":{\"$type\":\"Vinedash.Game.Tests.Data.JsonRulesTests+Circle, Vinedash.Game.Tests\",\"radius\":2,\"label\":null}", text);
        Assert.Contains("\"shapes\":[{\"label\":null}]", text);
        Assert.Contains("\"tags\":null", text);
        Assert.Contains("\"ratio\":0.1,\"scale\":1.5", text);
    }

    [Fact]
    public void ReadingRefusesTypeNamesOutsideTheGame()
    {
        var store = NewStore();
        string hostile = "{\"adConfig\":{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"x\"}}";
        // The refusal comes back as null for the whole text, not as an exception.
        Assert.Null(store.ParseData<GlobalData>(hostile));
        Assert.NotNull(store.ParseData<GlobalData>("{\"adConfig\":{\"$type\":\"Game.AdConfig, Vinedash.Game\",\"placements\":[]}}"));
    }

    [Fact]
    public void NeedUpdateIsWrittenAndIgnoredOnReading()
    {
        string saved = Saved(NewStore(), new ForceUpdateConfig { minimumVersion = "1.0", url = "u" });
        Assert.EndsWith(",\"url\":\"u\",\"NeedUpdate\":false}", saved);

        var read = NewStore().ParseData<ForceUpdateConfig>("{\"NeedUpdate\":true,\"url\":\"\",\"minimumVersion\":\"99.0\"}");
        // The text says true, but the value is worked out from the record, whose url is empty.
        Assert.False(read.NeedUpdate);
    }

    [Fact]
    public void StoredListsReplaceTheConstructedOnes()
    {
        var store = NewStore();
        // The constructor already puts "Cat" in the list, so adding to it would give two names.
        var player = store.ParseData<PlayerData>("{\"characters\":[\"Dog\"]}");
        Assert.Equal(new[] { "Dog" }, player.characters);
        var empty = store.ParseData<PlayerData>("{\"characters\":[]}");
        Assert.Empty(empty.characters);
    }

    [Fact]
    public void GetProfileAsJsonIsPlainText()
    {
        var store = NewStore();
        Assert.Null(store.GetProfileAsJson());
        store.LoadDefaultProfileData();
        Assert.Equal("{\"name\":\"default\",\"adsData\":null,\"playerData\":null}", store.GetProfileAsJson());
    }
}
