using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Lodestar;

/// <summary>What the deciphered text of a save file turned out to be.</summary>
public enum DecodedTextKind
{
    /// <summary>A whole JSON object: the file decodes with the key (its values may still be wrong for the record).</summary>
    Object,

    /// <summary>Nothing, or whole JSON that is not an object: the file decodes, but holds no record.</summary>
    NotAnObject,

    /// <summary>The start of a JSON object that ends too soon: a write that did not finish. It decodes with the key.</summary>
    CutShort,

    /// <summary>Not JSON from a point before its end: what a file deciphered with another key than it was written
    /// with looks like (or one damaged inside).</summary>
    NotJson,
}

/// <summary>
/// The check that tells whether a save file decodes with the current key. The save cipher (<see cref="SimpleCrypto"/>)
/// has no header, length or checksum, so the key's only witness is the text: a file deciphered with the key it was
/// written with is JSON (whole, or cut short by a write that did not finish); one deciphered with another key is not
/// JSON from the first character the two keys differ at, long before its end. A whole JSON object decodes even when a
/// value in it does not fit the record: that is a bad value, not a wrong key.
/// </summary>
public static class DecodedText
{
    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace,
    };

    private static readonly System.Text.Json.JsonReaderOptions PrefixOptions = new()
    {
        CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Classifies <paramref name="text"/>; <paramref name="json"/> is the object when it is one.</summary>
    public static DecodedTextKind Classify(string text, out JObject json)
    {
        json = null;
        if (string.IsNullOrWhiteSpace(text)) return DecodedTextKind.NotAnObject;
        try
        {
            // Strings stay strings (no dates), as the record reader reads them.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader, LoadSettings);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment) return DecodedTextKind.NotJson; // a second value after the first
            }
            json = token as JObject;
            return json != null ? DecodedTextKind.Object : DecodedTextKind.NotAnObject;
        }
        catch (JsonException)
        {
            return IsJsonPrefix(text) ? DecodedTextKind.CutShort : DecodedTextKind.NotJson;
        }
    }

    // JSON that only needs more text to be whole: read as a block that is not the last one, the reader stops for more
    // instead of failing.
    private static bool IsJsonPrefix(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text.TrimStart());
        if (bytes.Length == 0 || bytes[0] != (byte)'{') return false;
        var reader = new System.Text.Json.Utf8JsonReader(bytes, isFinalBlock: false, new System.Text.Json.JsonReaderState(PrefixOptions));
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth == 0 && reader.TokenType == System.Text.Json.JsonTokenType.EndObject) return false;
            }
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
