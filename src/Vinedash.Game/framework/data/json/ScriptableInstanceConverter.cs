/*
 * Turns one JSON object into a ConfigAsset, or hands back one already registered on the running
 * serializer. ReadJson loads the whole object, takes its reference members out, finds the type
 * through ResolveType and fills the new instance with a second serializer built from FillSettings.
 * The outer serializer supplies the contract, the reference table and the type binder, while the
 * second one sets the members.
 */
using Lodestar.Utilities;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using Vinedash.Engine;

namespace Lodestar;

/// <summary>
/// Reads configuration-asset instances from JSON: the type comes from "$type" (or "type"), "$id" registers the new
/// instance and "$ref" returns one registered earlier. Claims no type by itself, so it acts only where a member or
/// type names it. Failures are logged and yield null. Reading only.
/// </summary>
public class ScriptableInstanceConverter : JsonConverter
{
    /// <summary>
    /// Nested "$type" names resolve through RecordTypeBinder too. Replace swaps a list the new
    /// instance already holds for the one in the JSON; the default handling would append to it.
    /// </summary>
    private static readonly JsonSerializerSettings FillSettings = new()
    {
        TypeNameHandling = TypeNameHandling.Auto,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
        PreserveReferencesHandling = PreserveReferencesHandling.All,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        SerializationBinder = RecordTypeBinder.Instance,
    };

    public override bool CanConvert(Type objectType) => false;

    public override void WriteJson(JsonWriter writer, object value, JsonSerializer serializer)
        => throw new NotImplementedException("Configuration assets are read from JSON, not written");

    public override object ReadJson(JsonReader reader, Type objectType, object existingValue, JsonSerializer serializer)
    {
        try
        {
            JsonContract contract = serializer.ContractResolver.ResolveContract(objectType);
            if (contract is not JsonObjectContract)
                throw new JsonSerializationException(string.Format("Invalid non-object contract type {0}", contract));

            reader.MoveToContent();
            if (reader.TokenType == JsonToken.Null) return null;

            JObject obj = JObject.Load(reader);
            string refId = TakeString(obj, "$ref");
            string id = TakeString(obj, "$id");

            // A reference the resolver answers with null falls through to creation. An object
            // holding nothing but "$ref" then has no type name, so ResolveType throws and the
            // result is a logged null.
            if (refId != null && serializer.ReferenceResolver?.ResolveReference(serializer, refId) is { } known)
                return known;

            string typeName = (string)obj["$type"];
            if (string.IsNullOrEmpty(typeName)) typeName = (string)obj["type"];
            obj.Remove("$type");
            ConfigAsset instance = ConfigAsset.CreateInstance(ResolveType(typeName, serializer));

            if (id != null) serializer.ReferenceResolver?.AddReference(serializer, id, instance);
            using (JsonReader fill = obj.CreateReader())
                JsonSerializer.Create(FillSettings).Populate(fill, instance);
            return instance;
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            return null;
        }
    }

    /// <summary>
    /// Removes the member so that the fill serializer does not act on it as reference metadata. A
    /// JSON null counts as absent, and a number comes back as its text.
    /// </summary>
    private static string TakeString(JObject obj, string member)
    {
        if (!obj.TryGetValue(member, out JToken token)) return null;
        obj.Remove(member);
        return token.Type == JTokenType.Null ? null : token.ToString();
    }

    private static Type ResolveType(string typeName, JsonSerializer serializer)
    {
        if (string.IsNullOrEmpty(typeName)) throw new JsonSerializationException("No type name for the configuration asset");
        string assemblyName = null;
        string name = typeName;
        // Splits at the first comma: "A.B, C" gives name "A.B" and assembly "C". Without a comma
        // the assembly stays null and the binder gets the whole text as the name.
        int comma = typeName.IndexOf(',');
        if (comma >= 0)
        {
            name = typeName[..comma].Trim();
            assemblyName = typeName[(comma + 1)..].Trim();
        }
        ISerializationBinder binder = serializer.SerializationBinder ?? RecordTypeBinder.Instance;
        return binder.BindToType(assemblyName, name);
    }
}
