using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Lodestar.Utilities;

public static class JsonExtensions
{
    /// <summary>Reads the first token when none was read yet, then skips comments.</summary>
    public static JsonReader MoveToContent(this JsonReader reader)
    {
        if (reader.TokenType == JsonToken.None) reader.Read();
        while (reader.TokenType == JsonToken.Comment && reader.Read()) { }
        return reader;
    }

    /// <summary>Removes the member (or array element) that encloses <paramref name="node"/> and detaches the node from
    /// its member. Returns the node.</summary>
    public static JToken RemoveFromLowestPossibleParent(this JToken node)
    {
        if (node == null) return null;
        JToken contained = node.AncestorsAndSelf().FirstOrDefault(t => t.Parent is JContainer && t.Parent.Type != JTokenType.Property);
        contained?.Remove();
        if (node.Parent is JProperty property) property.Value = null;
        return node;
    }
}
