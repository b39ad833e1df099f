using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using Vinedash.Engine;

namespace Lodestar;

/// <summary>
/// Reads a record from a JSON object whose values may not all fit it ("coin": 1e30, "coin": "abc"): every member whose
/// value the record cannot hold is left out, so that member keeps its default and the rest of the record is kept. A
/// member is named by the reader's own failure (its path); the record is read again without it, once per bad member.
/// </summary>
public static class RecordReader
{
    /// <summary>One member left out: its name, its value as stored (shortened), what it should be, the record's
    /// default for it and the value it holds now (both null when the record has no such member). The two differ only
    /// when another member sets it too (a property over the field).</summary>
    public readonly record struct Reset(string Member, string Stored, string Expected, string Default, string Now);

    /// <summary>The record in <paramref name="json"/>, or null (with <paramref name="problem"/>) when no member can be
    /// blamed for the failure. <paramref name="resets"/> lists the members left out.</summary>
    public static object Read(JObject json, Type type, JsonSerializerSettings settings, out List<Reset> resets, out string problem)
    {
        resets = new List<Reset>();
        problem = null;
        var work = (JObject)json.DeepClone();
        var left = new List<(string Name, string Stored)>();
        // One more try than there are members: each failed try removes one.
        for (int attempt = 0; attempt <= json.Count; attempt++)
        {
            try
            {
                // Read from text, as a file is read, so values convert exactly as they would from the file.
                object record = JsonConvert.DeserializeObject(work.ToString(Formatting.None), type, settings);
                if (record == null || !type.IsInstanceOfType(record))
                {
                    problem = "it holds no " + type.Name + " record";
                    return null;
                }
                foreach (var (name, stored) in left) resets.Add(Describe(record, type, settings, name, stored));
                return record;
            }
            catch (Exception e)
            {
                var member = Blamed(work, e);
                if (member == null)
                {
                    problem = OneLine(e.Message);
                    return null;
                }
                left.Add((member.Name, Echo.Of(member.Value.ToString(Formatting.None))));
                member.Remove();
            }
        }
        problem = "it holds no " + type.Name + " record";
        return null;
    }

    /// <summary>The message a load gives for the members left out, in one line.</summary>
    public static string Describe(string recordName, string path, IReadOnlyList<Reset> resets)
    {
        var parts = resets.Select(r => r.Default == null
            ? $"\"{r.Member}\" is {r.Stored}, which it has no use for; left out"
            : r.Now == r.Default
                ? $"\"{r.Member}\" is {r.Stored}, not {r.Expected}; reset to its default {r.Default}"
                : $"\"{r.Member}\" is {r.Stored}, not {r.Expected}; left out, and the rest of the record makes it {r.Now}");
        return $"{recordName} in {path} holds a value it can not take: {string.Join("; ", parts)} (the rest of the record is kept)";
    }

    // The top-level member the failure's path lies in.
    private static JProperty Blamed(JObject json, Exception e)
    {
        string path = e switch
        {
            JsonReaderException r => r.Path,
            JsonSerializationException s => s.Path,
            _ => null,
        };
        if (!string.IsNullOrEmpty(path))
        {
            foreach (var property in json.Properties())
            {
                string p = property.Path;
                if (path == p || path.StartsWith(p + ".", StringComparison.Ordinal) || path.StartsWith(p + "[", StringComparison.Ordinal))
                    return property;
            }
        }
        // A number too big for any integer fails the conversion without a path: blame the first member holding one.
        foreach (var property in json.Properties())
        {
            var values = property.Value is JContainer container ? container.DescendantsAndSelf() : new[] { property.Value };
            if (values.OfType<JValue>().Any(v => v.Value is System.Numerics.BigInteger))
                return property;
        }
        return null;
    }

    private static Reset Describe(object record, Type type, JsonSerializerSettings settings, string name, string stored)
    {
        var resolver = settings.ContractResolver ?? JsonSerializer.CreateDefault().ContractResolver;
        if (resolver.ResolveContract(type) is not JsonObjectContract contract
            || contract.Properties.GetClosestMatchProperty(name) is not { } property || property.Ignored || property.ValueProvider == null)
            return new Reset(name, stored, null, null, null);
        string now = Echo.Of(JsonConvert.SerializeObject(property.ValueProvider.GetValue(record), settings));
        string fallback = now;
        try
        {
            if (Activator.CreateInstance(type) is { } fresh)
                fallback = Echo.Of(JsonConvert.SerializeObject(property.ValueProvider.GetValue(fresh), settings));
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            // No way to make a fresh record: its default is taken to be what it holds now.
        }
        return new Reset(name, stored, Expected(property.PropertyType), fallback, now);
    }

    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            return "a whole number it can hold";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number it can hold";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a text";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (typeof(IDictionary).IsAssignableFrom(type)) return "an object of names and values it can hold";
        if (typeof(IEnumerable).IsAssignableFrom(type)) return "a list of values it can hold";
        return "a " + type.Name;
    }

    private static string OneLine(string message) => Echo.Of(message.Replace('\n', ' ').Replace('\r', ' '));
}
