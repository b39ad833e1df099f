/*
 * Pins down the JSON and reflection helpers one by one: the converters that create assets, the
 * contract resolvers that choose members, token removal, comment skipping and the subclass search.
 * Each test builds its own input and compares the outcome with literal text or object identity.
 * Weapon and Loadout serve as sample asset types, and the captured Logs show failures that the
 * converter reports instead of throwing.
 */
using Lodestar;
using Lodestar.Utilities;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

public class JsonHelperTests : DataTestFolder
{
    public class Weapon : ConfigAsset { public int damage; public Weapon spare; }
    /// <summary>
    /// The converter is attached to the members by attribute because its CanConvert returns false,
    /// so adding it to a converter list would not select it.
    /// </summary>
    public class Loadout { [JsonConverter(typeof(ScriptableInstanceConverter))] public Weapon main; [JsonConverter(typeof(ScriptableInstanceConverter))] public Weapon second; }

    [Fact]
    public void InstanceConverterCreatesAssetsByTypeNameAndResolvesReferences()
    {
        // Weapon is a nested class, so its runtime type name joins the outer and inner names with
        // a plus sign.
        const string typeName = "Vinedash.Game.Tests.Data.JsonHelperTests+Weapon, Vinedash.Game.Tests";
        string json = "{\"main\":{\"$id\":\"w1\",\"$type\":\"" + typeName + "\",\"damage\":4},\"second\":{\"$ref\":\"w1\"}}";
        var loadout = JsonConvert.DeserializeObject<Loadout>(json, new JsonSerializerSettings { SerializationBinder = new TestBinder() });
        Assert.Equal(4, loadout.main.damage);
        // The JSON holds no name, so the asset takes the short name of its type.
        Assert.Equal("Weapon", loadout.main.name);
        Assert.Same(loadout.main, loadout.second);

        // A plain "type" member is accepted in place of "$type".
        var byTypeMember = JsonConvert.DeserializeObject<Loadout>("{\"main\":{\"type\":\"" + typeName + "\",\"damage\":2}}",
            new JsonSerializerSettings { SerializationBinder = new TestBinder() });
        Assert.Equal(2, byTypeMember.main.damage);
    }

    [Fact]
    public void InstanceConverterLogsFailuresAndYieldsNothing()
    {
        // Without a type name the converter cannot choose a class; the member stays null and the
        // rest of the object still loads.
        var loadout = JsonConvert.DeserializeObject<Loadout>("{\"main\":{\"damage\":1}}");
        Assert.Null(loadout.main);
        Assert.Contains(Logs, l => l.Level == LogLevel.Info && l.Text.Contains("No type name"));
        Assert.False(new ScriptableInstanceConverter().CanConvert(typeof(Weapon)));
        Assert.Throws<NotImplementedException>(() => new ScriptableInstanceConverter().WriteJson(new JTokenWriter(), new Weapon(), JsonSerializer.CreateDefault()));
    }

    [Fact]
    public void ResolversAndCreationConverter()
    {
        var weapon = JsonConvert.DeserializeObject<Weapon>("{\"damage\":3,\"name\":\"Axe\"}", new ScriptableConverter());
        Assert.Equal("Axe", weapon.name);
        Assert.Equal(3, weapon.damage);

        // The inherited name is set to "Axe" but must not appear, while a null reference such as
        // spare is still written.
        string noNames = JsonConvert.SerializeObject(weapon, new JsonSerializerSettings { ContractResolver = new IgnoreSOContractResolver() });
        Assert.Equal("{\"damage\":3,\"spare\":null}", noNames);

        // The global prefix is needed because inside this namespace a bare Game means
        // Vinedash.Game. The resolver drops the NeedUpdate property but keeps public fields, even
        // null ones.
        string fieldsOnly = JsonConvert.SerializeObject(new global::Game.ForceUpdateConfig(), new JsonSerializerSettings { ContractResolver = new PropertyContrastResolver() });
        Assert.DoesNotContain("NeedUpdate", fieldsOnly);
        Assert.Contains("\"minimumVersion\":null", fieldsOnly);
    }

    [Fact]
    public void RemoveFromLowestPossibleParentDetachesTheMember()
    {
        var obj = JObject.Parse("{\"a\":{\"b\":1},\"list\":[1,2]}");
        // The value sits inside a property, and Json.NET does not let a property lose its value.
        // The helper has to remove the whole property, which leaves "a" as an empty object, and
        // detach the value from it too.
        JToken b = obj["a"]["b"];
        Assert.Same(b, b.RemoveFromLowestPossibleParent());
        Assert.Equal("{\"a\":{},\"list\":[1,2]}", obj.ToString(Formatting.None));
        Assert.Null(b.Parent);

        // An array element can be removed directly, so [1,2] becomes [2]; a null token gives null.
        obj["list"][0].RemoveFromLowestPossibleParent();
        Assert.Equal("{\"a\":{},\"list\":[2]}", obj.ToString(Formatting.None));
        Assert.Null(JsonExtensions.RemoveFromLowestPossibleParent(null));
    }

    [Fact]
    public void MoveToContentSkipsComments()
    {
        // The reader has not read anything yet, so the helper must advance it past the comment to
        // the opening brace.
        var reader = new JsonTextReader(new StringReader("/* c */ {\"a\":1}"));
        Assert.Equal(JsonToken.StartObject, reader.MoveToContent().TokenType);
    }

    [Fact]
    public void ReflectionHelperFindsConcreteSubclasses()
    {
        // Weapon lives in the test assembly, so the wide search finds it and the narrow one does
        // not.
        Assert.Contains(typeof(Weapon), ReflectionHelper.GetSubClassOf(typeof(ConfigAsset), allAssembly: true));
        Assert.DoesNotContain(typeof(Weapon), ReflectionHelper.GetSubClassOf(typeof(ConfigAsset), allAssembly: false));
        Assert.DoesNotContain(typeof(CustomScriptableObject), ReflectionHelper.GetDerivedTypes(typeof(ConfigAsset), allAssembly: true));
        Assert.Empty(EditorAsset.Query<Weapon>());
    }

    /// <summary>Lets the test assembly's asset types through (the game's binder admits only the game's own types).</summary>
    private sealed class TestBinder : Newtonsoft.Json.Serialization.DefaultSerializationBinder { }
}
