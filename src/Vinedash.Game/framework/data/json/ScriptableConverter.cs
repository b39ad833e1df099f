using Newtonsoft.Json;

namespace Lodestar;

/// <summary>A creation converter for configuration assets: makes the instance through <see cref="ConfigAsset.CreateInstance(Type)"/>
/// and lets the reader fill it. Reading only.</summary>
public class ScriptableConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => typeof(ConfigAsset).IsAssignableFrom(objectType) && !objectType.IsAbstract;

    public override bool CanWrite => false;

    public override void WriteJson(JsonWriter writer, object value, JsonSerializer serializer)
        => throw new NotSupportedException("ScriptableConverter only reads");

    public override object ReadJson(JsonReader reader, Type objectType, object existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        ConfigAsset instance = ConfigAsset.CreateInstance(objectType);
        serializer.Populate(reader, instance);
        return instance;
    }
}
