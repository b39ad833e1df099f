using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Lodestar;

/// <summary>Member policy: configuration assets without their "name" and "hideFlags"; other types unchanged.</summary>
public class IgnoreSOContractResolver : DefaultContractResolver
{
    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
    {
        IList<JsonProperty> properties = base.CreateProperties(type, memberSerialization);
        if (!typeof(ConfigAsset).IsAssignableFrom(type)) return properties;
        return properties.Where(p => p.UnderlyingName != "name" && p.UnderlyingName != "hideFlags").ToList();
    }
}

/// <summary>Member policy identical to the default one.</summary>
public class IgnoreUpdateSingletonContractResolver : DefaultContractResolver { }

/// <summary>Member policy: only fields are written, never properties.</summary>
public class PropertyContrastResolver : DefaultContractResolver
{
    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        JsonProperty property = base.CreateProperty(member, memberSerialization);
        bool isField = member is FieldInfo;
        property.ShouldSerialize = _ => isField;
        return property;
    }
}
