using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Lodestar;

/// <summary>
/// The JSON rules of every stored or downloaded record: public fields and properties plus non-public fields marked
/// <see cref="JsonPropertyAttribute"/>, names as declared, compact invariant output, "$type" only where the runtime type
/// differs from the declared one (short assembly form), no references; on reading, members in any order, unknown members
/// ignored, lists and maps replaced rather than merged.
/// </summary>
public static class GameJson
{
    /// <summary>Settings of the saving writer.</summary>
    public static JsonSerializerSettings CreateWriterSettings() => new()
    {
        Formatting = Formatting.None,
        Culture = CultureInfo.InvariantCulture,
        TypeNameHandling = TypeNameHandling.Auto,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
        PreserveReferencesHandling = PreserveReferencesHandling.None,
        NullValueHandling = NullValueHandling.Include,
        SerializationBinder = RecordTypeBinder.Instance,
        Converters = { new ScriptableInstanceConverter() },
    };

    /// <summary>Settings of the store's reader.</summary>
    public static JsonSerializerSettings CreateReaderSettings() => new()
    {
        Culture = CultureInfo.InvariantCulture,
        TypeNameHandling = TypeNameHandling.Auto,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
        PreserveReferencesHandling = PreserveReferencesHandling.None,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        SerializationBinder = RecordTypeBinder.Instance,
        Converters = { new ScriptableInstanceConverter() },
    };

    /// <summary>Reader settings for prototype texts: the reader's defaults, except that lists and maps are replaced
    /// (merging would append a prototype's characters to the constructed ones and own a character twice).</summary>
    public static readonly JsonSerializerSettings PrototypeReaderSettings = new()
    {
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };
}

/// <summary>
/// Resolves "$type" names only to types of the game's own assembly, so a downloaded manifest or an edited save file
/// cannot make the reader create arbitrary framework types. Names are written in the short form "Full.Name, Assembly".
/// </summary>
public sealed class RecordTypeBinder : ISerializationBinder
{
    public static readonly RecordTypeBinder Instance = new();

    private static readonly Assembly GameAssembly = typeof(RecordTypeBinder).Assembly;
    private static readonly string GameAssemblyName = GameAssembly.GetName().Name;

    public Type BindToType(string assemblyName, string typeName)
    {
        if (assemblyName != null && !string.Equals(assemblyName, GameAssemblyName, StringComparison.Ordinal))
            throw new JsonSerializationException($"Type {typeName}, {assemblyName} is not a type of the game's records");
        Type type = GameAssembly.GetType(typeName, throwOnError: false);
        if (type == null)
            throw new JsonSerializationException($"Unknown record type {typeName}");
        return type;
    }

    public void BindToName(Type serializedType, out string assemblyName, out string typeName)
    {
        assemblyName = serializedType.Assembly.GetName().Name;
        typeName = serializedType.FullName;
    }
}
