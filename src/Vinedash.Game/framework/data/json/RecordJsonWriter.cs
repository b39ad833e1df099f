/*
 * Turns a record into JSON through a plan built once per type: an ordered array of member writers,
 * each pairing a property name with a compiled getter and a typed write action. TryWrite looks up
 * the plan of the root's runtime type and runs it; when it returns false the caller must hand the
 * record to the serializer itself. Records inside records go back through WriteNested, which picks
 * a plan or the serializer for that value alone. Plans are cached under a lock and hold no
 * per-write state, so one plan serves all records of its type.
 */
using System.Linq.Expressions;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Lodestar;

/// <summary>
/// Writes records through the serializer's own contracts (same members, names and order as the serializer) without
/// boxing, so saving a record allocates nothing once the buffers have grown. Handles records whose members are
/// integers, booleans, floating-point numbers, strings, lists and string-keyed maps of those, and nested records of the
/// same kind. Anything else (converters, callbacks, conditional members, other member types) is left to the serializer:
/// a record type it cannot handle is written by the serializer whole, a nested value of a runtime type other than its
/// declared one is written by the serializer in place (which then adds "$type").
/// Writing is not thread-safe (one instance per serializer); plans may be built ahead from any thread with
/// <see cref="Prepare"/>.
/// </summary>
internal sealed class RecordJsonWriter
{
    /// <summary>
    /// The root is written at depth 0 and a record nested in it at depth 1. The check lets a record
    /// at depth 64 write a child at depth 65, whose own non-null child then throws.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly JsonSerializer _serializer;
    /// <summary>
    /// A null plan is a valid entry: it records that the type was examined and refused, so the
    /// contract is not inspected again.
    /// </summary>
    private readonly Dictionary<Type, Plan> _plans = new();
    private readonly object _plansLock = new();
    private readonly bool _enabled;

    public RecordJsonWriter(JsonSerializer serializer)
    {
        _serializer = serializer;
        // These options change what the serializer would emit in ways the plans do not reproduce,
        // so any other value turns the plans off. They are read only here; changing them on the
        // serializer afterwards has no effect on this flag.
        _enabled = serializer.PreserveReferencesHandling == PreserveReferencesHandling.None
                   && serializer.NullValueHandling == NullValueHandling.Include
                   && serializer.DefaultValueHandling == DefaultValueHandling.Include
                   && serializer.ContractResolver is DefaultContractResolver;
    }

    /// <summary>Writes <paramref name="data"/> as the root value; false (nothing written) when the type is not handled.</summary>
    public bool TryWrite(JsonWriter writer, object data)
    {
        if (!_enabled || data == null) return false;
        Plan plan = GetPlan(data.GetType());
        // The refusal comes before the first token, so the caller can still write the whole value
        // to the same writer.
        if (plan == null) return false;
        plan.Write(writer, data, this, 0);
        return true;
    }

    private void WriteNested(JsonWriter writer, object value, Type declaredType, int depth)
    {
        if (value == null)
        {
            writer.WriteNull();
            return;
        }
        // A record that refers to itself would otherwise recurse until the stack overflows. Part
        // of the output has already been written when this throws.
        if (depth > MaxDepth) throw new JsonSerializationException("Record nesting is too deep (a reference loop?)");
        // A plan writes no "$type", so it may be used only when the runtime type equals the
        // declared one. A derived record in a base-typed member goes to the serializer, which gets
        // the declared type to compare with.
        Plan plan = value.GetType() == declaredType ? GetPlan(declaredType) : null;
        if (plan != null) plan.Write(writer, value, this, depth + 1);
        else _serializer.Serialize(writer, value, declaredType);
    }

    /// <summary>Builds the plan for writing <paramref name="type"/> and runs it once on a fresh record (into a
    /// writer of its own), ahead of the first real write, which otherwise pays for making and compiling the member
    /// readers (tens of milliseconds for a record of a dozen members). Any thread.</summary>
    public void Prepare(Type type)
    {
        if (!_enabled || type == null) return;
        var plan = GetPlan(type);
        // Without a public parameterless constructor the plan is still built and cached, only the
        // trial run is left out.
        if (plan == null || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) return;
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using var writer = new JsonTextWriter(text);
        // Plans of nested types are built when a value of theirs is first met, so a member the
        // constructor leaves null, or a list it leaves empty, is not prepared here.
        plan.Write(writer, Activator.CreateInstance(type), this, 0);
    }

    private Plan GetPlan(Type type)
    {
        lock (_plansLock)
        {
            if (_plans.TryGetValue(type, out var plan)) return plan;
            // Built inside the lock so that two threads do not compile the same getters twice.
            // BuildPlan does not ask for the plans of member types, so a type with a member of its
            // own type causes no endless recursion.
            plan = BuildPlan(type);
            _plans[type] = plan;
            return plan;
        }
    }

    private Plan BuildPlan(Type type)
    {
        // Structs and interfaces are refused here as well, since IsClass is false for them.
        if (!type.IsClass || type == typeof(string)) return null;
        if (_serializer.ContractResolver.ResolveContract(type) is not JsonObjectContract contract) return null;
        // Each of these would add output or run code that a plan skips.
        if (contract.Converter != null || contract.ExtensionDataGetter != null || contract.OnSerializingCallbacks.Count > 0
            || contract.OnSerializedCallbacks.Count > 0 || contract.IsReference == true || contract.ItemConverter != null)
            return null;
        foreach (var converter in _serializer.Converters)
            if (converter.CanWrite && converter.CanConvert(type)) return null;

        var members = new List<MemberWriter>();
        foreach (var property in contract.Properties)
        {
            if (property.Ignored || !property.Readable) continue;
            // One member with a setting of its own refuses the whole type, because a plan must
            // write the complete object. PropertyContrastResolver, for instance, sets
            // ShouldSerialize on its properties, so a type with a readable member there is left to
            // the serializer.
            if (property.ShouldSerialize != null || property.GetIsSpecified != null || property.Converter != null
                || property.NullValueHandling != null || property.DefaultValueHandling != null || property.TypeNameHandling != null
                || property.ItemTypeNameHandling != null || property.IsReference != null || property.ItemIsReference != null
                || property.ItemConverter != null || property.ReferenceLoopHandling != null)
                return null;
            // The lookup uses the declared name, while the JSON name set below may differ through
            // an attribute.
            MemberInfo member = FindMember(property.DeclaringType, property.UnderlyingName);
            if (member == null) return null;
            MemberWriter writer = CreateMemberWriter(type, member, property.PropertyType);
            if (writer == null) return null;
            writer.Name = property.PropertyName;
            members.Add(writer);
        }
        return new Plan(members.ToArray());
    }

    private static MemberInfo FindMember(Type declaringType, string name)
    {
        // DeclaredOnly works because the search starts at the declaring type; a private field of a
        // base class would not be found from the derived type.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return (MemberInfo)declaringType.GetField(name, flags) ?? declaringType.GetProperty(name, flags);
    }

    private static MemberWriter CreateMemberWriter(Type owner, MemberInfo member, Type valueType)
    {
        if (member is PropertyInfo p && (p.GetIndexParameters().Length > 0 || p.GetMethod == null)) return null;

        // The generic writer is closed over the exact member type, so an int travels through
        // Func<object, int> and Action<JsonWriter, int> unboxed. Reflection is paid for once,
        // while the plan is built.
        if (ValueWriters.TryGet(valueType, out Delegate primitive))
            return (MemberWriter)Activator.CreateInstance(typeof(ValueMember<>).MakeGenericType(valueType), Getter(owner, member, valueType), primitive);

        if (valueType.IsGenericType && valueType.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type item = valueType.GetGenericArguments()[0];
            if (ValueWriters.TryGet(item, out Delegate itemWriter))
                return (MemberWriter)Activator.CreateInstance(typeof(ListMember<>).MakeGenericType(item), Getter(owner, member, valueType), itemWriter);
            if (IsRecordLike(item))
                return (MemberWriter)Activator.CreateInstance(typeof(RecordListMember<>).MakeGenericType(item), Getter(owner, member, valueType));
            // A list of lists ends here, and so does a list of enums: the item is neither in the
            // table nor record-like.
            return null;
        }

        if (valueType.IsGenericType && valueType.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            Type[] args = valueType.GetGenericArguments();
            if (args[0] != typeof(string) || !ValueWriters.TryGet(args[1], out Delegate itemWriter)) return null;
            return (MemberWriter)Activator.CreateInstance(typeof(MapMember<>).MakeGenericType(args[1]), Getter(owner, member, valueType), itemWriter);
        }

        // The getter returns object to fit the non-generic RecordMember; for a class this is a
        // reference conversion, not boxing.
        if (IsRecordLike(valueType))
            return new RecordMember(Getter(owner, member, typeof(object)), valueType);
        return null;
    }

    /// <summary>
    /// This only admits the member; whether the nested type has a plan is settled in WriteNested.
    /// Arrays and other collections are excluded as enumerable. A member declared as object passes,
    /// and a boxed int in it goes to the serializer because its runtime type differs.
    /// </summary>
    private static bool IsRecordLike(Type type)
        => type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
           && !typeof(Delegate).IsAssignableFrom(type);

    /// <summary>Compiles (object owner) => ((Owner)owner).member as a typed delegate.</summary>
    private static Delegate Getter(Type owner, MemberInfo member, Type resultType)
    {
        var o = Expression.Parameter(typeof(object), "o");
        Expression access = Expression.MakeMemberAccess(Expression.Convert(o, owner), member);
        if (access.Type != resultType) access = Expression.Convert(access, resultType);
        return Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), resultType), access, o).Compile();
    }

    private sealed class Plan
    {
        private readonly MemberWriter[] _members;

        public Plan(MemberWriter[] members) => _members = members;

        public void Write(JsonWriter writer, object value, RecordJsonWriter owner, int depth)
        {
            writer.WriteStartObject();
            foreach (var member in _members)
            {
                writer.WritePropertyName(member.Name);
                member.WriteValue(writer, value, owner, depth);
            }
            writer.WriteEndObject();
        }
    }

    private abstract class MemberWriter
    {
        /// <summary>
        /// Set by BuildPlan after construction and before the plan is published; not changed later.
        /// </summary>
        public string Name;
        public abstract void WriteValue(JsonWriter writer, object owner, RecordJsonWriter records, int depth);
    }

    private sealed class ValueMember<T> : MemberWriter
    {
        private readonly Func<object, T> _get;
        private readonly Action<JsonWriter, T> _write;

        public ValueMember(Func<object, T> get, Action<JsonWriter, T> write)
        {
            _get = get;
            _write = write;
        }

        public override void WriteValue(JsonWriter writer, object owner, RecordJsonWriter records, int depth) => _write(writer, _get(owner));
    }

    private sealed class ListMember<T> : MemberWriter
    {
        private readonly Func<object, List<T>> _get;
        private readonly Action<JsonWriter, T> _write;

        public ListMember(Func<object, List<T>> get, Action<JsonWriter, T> write)
        {
            _get = get;
            _write = write;
        }

        public override void WriteValue(JsonWriter writer, object owner, RecordJsonWriter records, int depth)
        {
            List<T> list = _get(owner);
            if (list == null)
            {
                // Null and empty stay distinct in the output: null here, [] for an empty list.
                writer.WriteNull();
                return;
            }
            writer.WriteStartArray();
            for (int i = 0; i < list.Count; i++) _write(writer, list[i]);
            writer.WriteEndArray();
        }
    }

    private sealed class RecordListMember<T> : MemberWriter where T : class
    {
        private readonly Func<object, List<T>> _get;

        public RecordListMember(Func<object, List<T>> get) => _get = get;

        public override void WriteValue(JsonWriter writer, object owner, RecordJsonWriter records, int depth)
        {
            List<T> list = _get(owner);
            if (list == null)
            {
                writer.WriteNull();
                return;
            }
            writer.WriteStartArray();
            // Items get the depth of the record holding the list, so the list itself does not
            // count as a level.
            for (int i = 0; i < list.Count; i++) records.WriteNested(writer, list[i], typeof(T), depth);
            writer.WriteEndArray();
        }
    }

    private sealed class MapMember<T> : MemberWriter
    {
        private readonly Func<object, Dictionary<string, T>> _get;
        private readonly Action<JsonWriter, T> _write;

        public MapMember(Func<object, Dictionary<string, T>> get, Action<JsonWriter, T> write)
        {
            _get = get;
            _write = write;
        }

        public override void WriteValue(JsonWriter writer, object owner, RecordJsonWriter records, int depth)
        {
            Dictionary<string, T> map = _get(owner);
            if (map == null)
            {
                writer.WriteNull();
                return;
            }
            writer.WriteStartObject();
            // Enumerating the concrete Dictionary type uses its struct enumerator, which avoids an
            // allocation per map.
            foreach (var pair in map)
            {
                writer.WritePropertyName(pair.Key);
                _write(writer, pair.Value);
            }
            writer.WriteEndObject();
        }
    }

    private sealed class RecordMember : MemberWriter
    {
        private readonly Func<object, object> _get;
        private readonly Type _declaredType;

        public RecordMember(Delegate get, Type declaredType)
        {
            // The cast holds only for a getter compiled with object as its result type.
            _get = (Func<object, object>)get;
            _declaredType = declaredType;
        }

        public override void WriteValue(JsonWriter writer, object owner, RecordJsonWriter records, int depth)
            => records.WriteNested(writer, _get(owner), _declaredType, depth);
    }

    /// <summary>Typed value writers of the primitive member types handled without the serializer.</summary>
    private static class ValueWriters
    {
        /// <summary>
        /// Keys match exactly, so int? or an enum is not found and its record type is refused. An
        /// entry added here takes effect for members, list items and map values alike; its Action
        /// must take the key's type, or creating the member writer fails.
        /// </summary>
        private static readonly Dictionary<Type, Delegate> Writers = new()
        {
            [typeof(int)] = new Action<JsonWriter, int>((w, v) => w.WriteValue(v)),
            [typeof(long)] = new Action<JsonWriter, long>((w, v) => w.WriteValue(v)),
            [typeof(bool)] = new Action<JsonWriter, bool>((w, v) => w.WriteValue(v)),
            [typeof(float)] = new Action<JsonWriter, float>((w, v) => w.WriteValue(v)),
            [typeof(double)] = new Action<JsonWriter, double>((w, v) => w.WriteValue(v)),
            [typeof(string)] = new Action<JsonWriter, string>((w, v) => w.WriteValue(v)),
        };

        public static bool TryGet(Type type, out Delegate writer) => Writers.TryGetValue(type, out writer);
    }
}
