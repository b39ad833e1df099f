/*
 * Turns ordered key and value pairs into one JSON object, built up in a single StringBuilder.
 * Write lays out the top level in list order, and WriteValue picks the form by runtime type,
 * calling itself for nested dictionaries and lists. Keys and text go through WriteString, which
 * leaves quoting and escaping to JsonSerializer.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vinedash.Engine;

/// <summary>Writes status values as compact JSON.</summary>
internal static class StatusJson
{
    public static string Write(List<KeyValuePair<string, object>> pairs)
    {
        var sb = new StringBuilder(256);
        sb.Append('{');
        for (int i = 0; i < pairs.Count; i++)
        {
            if (i > 0) sb.Append(',');
            WriteString(sb, pairs[i].Key);
            sb.Append(':');
            WriteValue(sb, pairs[i].Value);
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static void WriteValue(StringBuilder sb, object v)
    {
        // Case order matters: strings and dictionaries are also IEnumerable, so both must be
        // matched before the list case, or "ab" would come out as an array of characters.
        switch (v)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: WriteString(sb, s); break;
            // The float widens to double before rounding, so 0.1f gives 0.1 and 1.23456f gives
            // 1.2346. NaN and the infinities have no JSON number form and become null.
            case float f: sb.Append(float.IsFinite(f) ? Math.Round(f, 4).ToString(CultureInfo.InvariantCulture) : "null"); break;
            case double d: sb.Append(double.IsFinite(d) ? Math.Round(d, 4).ToString(CultureInfo.InvariantCulture) : "null"); break;
            case int or long or short or byte or uint or ulong: sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
            case Enum e: WriteString(sb, e.ToString()); break;
            case IDictionary dict:
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry entry in dict)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, Convert.ToString(entry.Key, CultureInfo.InvariantCulture));
                    sb.Append(':');
                    WriteValue(sb, entry.Value);
                }
                sb.Append('}');
                break;
            case IEnumerable list:
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem) sb.Append(',');
                    firstItem = false;
                    WriteValue(sb, item);
                }
                sb.Append(']');
                break;
            // Other types, such as decimal or char, end up as quoted text rather than bare
            // numbers.
            default: WriteString(sb, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteString(StringBuilder sb, string s) => sb.Append(JsonSerializer.Serialize(s));
}
