using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;

namespace Vinedash.Tools.Play;

/// <summary>How <see cref="GameSnapshot"/> treats the objects of one type.</summary>
internal enum SnapshotKind
{
    /// <summary>Not saved and not looked into: immutable (strings, reflection objects) or outside the game's frame
    /// (threads, files, locks, native handles, the disk and network workers).</summary>
    Outside,
    /// <summary>Not saved (a delegate or a boxed value cannot change) but looked into for the objects it holds.</summary>
    LookInto,
    /// <summary>Saved as a shallow copy and written back in place.</summary>
    Saved,
}

/// <summary>
/// What <see cref="GameSnapshot"/> knows of one type: whether its objects are saved, a visitor that hands every
/// object reference in an object (through struct fields too) to the walk, and a copier that writes every field of a
/// saved copy back into the live object. Built once per type with generated code.
/// </summary>
internal sealed class SnapshotType
{
    private static readonly ConcurrentDictionary<Type, SnapshotType> Known = new();
    private static readonly Func<object, object> ShallowClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    // Namespaces whose types hold process-wide, thread or native state, or never change.
    private static readonly string[] OutsideNamespaces =
    {
        "System.Threading", "System.IO", "System.Net", "System.Reflection", "System.Globalization", "System.Text.Json",
        "System.Diagnostics", "System.Runtime.InteropServices", "System.Runtime.Loader", "System.Security", "Microsoft.Win32",
        "Raylib_cs",
    };

    // Types of the engine and the game that belong to the process, not to a play: the disk and network workers, the
    // log, the content read from the assets (never written during a play).
    private static readonly HashSet<string> OutsideTypes = new(StringComparer.Ordinal)
    {
        "Vinedash.Engine.WorkerQueue", "Vinedash.Engine.Networking.CachedHttpClient", "Vinedash.Engine.Networking.HttpCacheStore",
        "Vinedash.Game.Services.Backends.JsonLinesFile", "Vinedash.Engine.Texture2D", "Vinedash.Engine.AudioClip",
    };

    public SnapshotKind Kind { get; private init; }
    public bool IsArray { get; private init; }
    /// <summary>Hands the object references of an object to the walk (null when it holds none).</summary>
    public Action<object, Stack<object>> Visit { get; private init; }
    /// <summary>Writes the fields of a saved copy (first) into the live object (second).</summary>
    public Action<object, object> CopyInto { get; private init; }
    /// <summary>True when two objects of the type hold the very same field values, bit for bit (references by
    /// identity); null for a type whose objects are never compared (a copy is always made).</summary>
    public Func<object, object, bool> Same { get; private init; }

    public object Clone(object live) => ShallowClone(live);

    public static SnapshotType Of(Type type) => Known.GetOrAdd(type, Build);

    /// <summary>True for a type whose objects a snapshot leaves alone.</summary>
    public static bool IsOutside(Type type)
    {
        if (type == typeof(string) || type.IsPointer || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Module).IsAssignableFrom(type)
            || typeof(Assembly).IsAssignableFrom(type) || type.IsCOMObject) return true;
        if (OutsideTypes.Contains(type.FullName ?? "") || typeof(IKeptThroughRestore).IsAssignableFrom(type)) return true;
        string ns = type.Namespace ?? "";
        foreach (var o in OutsideNamespaces)
            if (ns == o || ns.StartsWith(o + ".", StringComparison.Ordinal)) return true;
        // A finalizer owns something native: a copy would free it twice.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (t.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) != null) return true;
        // Work in flight on other threads (an async method's state lives in its task), and the lists of it that
        // those threads change under their own locks.
        if (typeof(Task).IsAssignableFrom(type)) return true;
        var element = type.IsArray ? type.GetElementType() : null;
        return (element != null && typeof(Task).IsAssignableFrom(element))
               || (type.IsGenericType && type.GetGenericArguments().Any(a => typeof(Task).IsAssignableFrom(a)));
    }

    private static bool IsWeakTable(Type type)
        => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(System.Runtime.CompilerServices.ConditionalWeakTable<,>);

    private static SnapshotType Build(Type type)
    {
        if (IsOutside(type)) return new SnapshotType { Kind = SnapshotKind.Outside };
        // A weak table's entries are looked into (their values are saved); the table itself keeps what it has.
        if (IsWeakTable(type)) return new SnapshotType { Kind = SnapshotKind.LookInto, Visit = VisitPairs };
        if (typeof(Delegate).IsAssignableFrom(type)) return new SnapshotType { Kind = SnapshotKind.LookInto, Visit = VisitDelegate };
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return new SnapshotType
            {
                Kind = SnapshotKind.Saved,
                IsArray = true,
                Visit = ArrayVisitor(type, element),
                CopyInto = static (saved, live) => Array.Copy((Array)saved, (Array)live, ((Array)saved).Length),
                Same = SnapshotCompare.Arrays(type),
            };
        }
        var visit = ObjectVisitor(type);
        // A boxed value cannot be changed in place by C# code: it is only looked into.
        if (type.IsValueType) return new SnapshotType { Kind = visit == null ? SnapshotKind.Outside : SnapshotKind.LookInto, Visit = visit };
        return new SnapshotType { Kind = SnapshotKind.Saved, Visit = visit, CopyInto = Copier(type), Same = SnapshotCompare.Objects(type) };
    }

    private static void VisitPairs(object table, Stack<object> walk)
    {
        foreach (var pair in (System.Collections.IEnumerable)table)
        {
            var kv = pair.GetType();
            walk.Push(kv.GetProperty("Key")!.GetValue(pair));
            walk.Push(kv.GetProperty("Value")!.GetValue(pair));
        }
    }

    private static void VisitDelegate(object d, Stack<object> walk)
    {
        var del = (Delegate)d;
        if (del.Target != null) walk.Push(del.Target);
        var list = del.GetInvocationList();
        if (list.Length > 1)
            foreach (var one in list)
                if (one.Target != null) walk.Push(one.Target);
    }

    /// <summary>Every instance field of a type and its bases.</summary>
    public static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>True when a value of this type holds an object reference somewhere.</summary>
    public static bool HoldsReferences(Type type, int depth = 0)
    {
        if (!type.IsValueType) return !type.IsPointer;
        if (type.IsPrimitive || type.IsEnum || depth > 8) return false;
        return InstanceFields(type).Any(f => HoldsReferences(f.FieldType, depth + 1));
    }

    private static readonly MethodInfo Push = typeof(Stack<object>).GetMethod(nameof(Stack<object>.Push))!;

    // (object o, Stack<object> walk) => { var t = (T)o; walk.Push(t.a); walk.Push(t.s.b); ... }
    private static Action<object, Stack<object>> ObjectVisitor(Type type)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var walk = Expression.Parameter(typeof(Stack<object>), "walk");
        var typed = Expression.Variable(type, "t");
        var pushes = new List<Expression>();
        AddPushes(typed, type, walk, pushes, 0);
        if (pushes.Count == 0) return null;
        var body = Expression.Block(new[] { typed },
            new Expression[] { Expression.Assign(typed, type.IsValueType ? Expression.Unbox(o, type) : Expression.Convert(o, type)) }.Concat(pushes));
        return Expression.Lambda<Action<object, Stack<object>>>(body, o, walk).Compile();
    }

    private static void AddPushes(Expression value, Type type, ParameterExpression walk, List<Expression> pushes, int depth)
    {
        foreach (var f in InstanceFields(type))
        {
            var ft = f.FieldType;
            if (ft.IsPointer || ft.IsByRefLike || !HoldsReferences(ft)) continue;
            var field = Expression.Field(value, f);
            if (!ft.IsValueType) pushes.Add(Expression.Call(walk, Push, Expression.Convert(field, typeof(object))));
            else if (depth < 8) AddPushes(field, ft, walk, pushes, depth + 1);
        }
    }

    private static Action<object, Stack<object>> ArrayVisitor(Type arrayType, Type element)
    {
        if (!HoldsReferences(element) || element.IsPointer) return null;
        if (!element.IsValueType)
            return static (a, walk) =>
            {
                foreach (var item in (Array)a)
                    if (item != null) walk.Push(item);
            };
        if (arrayType.GetArrayRank() != 1) return static (a, walk) =>
        {
            foreach (var item in (Array)a) walk.Push(item); // boxed: looked into
        };
        var visitOne = StructVisitor(element);
        var loop = typeof(SnapshotType).GetMethod(nameof(VisitStructs), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);
        return (Action<object, Stack<object>>)loop.Invoke(null, new object[] { visitOne });
    }

    private static Action<object, Stack<object>> VisitStructs<T>(Delegate visitOne)
    {
        var one = (StructVisit<T>)visitOne;
        return (a, walk) =>
        {
            var items = (T[])a;
            for (int i = 0; i < items.Length; i++) one(ref items[i], walk);
        };
    }

    private delegate void StructVisit<T>(ref T value, Stack<object> walk);

    private static Delegate StructVisitor(Type element)
    {
        var value = Expression.Parameter(element.MakeByRefType(), "v");
        var walk = Expression.Parameter(typeof(Stack<object>), "walk");
        var pushes = new List<Expression>();
        AddPushes(value, element, walk, pushes, 0);
        var body = pushes.Count == 0 ? (Expression)Expression.Empty() : Expression.Block(pushes);
        return Expression.Lambda(typeof(StructVisit<>).MakeGenericType(element), body, value, walk).Compile();
    }

    // (object saved, object live) => { ((T)live).f = ((T)saved).f; ... } for every field, read-only ones too.
    private static Action<object, object> Copier(Type type)
    {
        var method = new DynamicMethod("RestoreFields_" + type.Name, null, new[] { typeof(object), typeof(object) }, typeof(SnapshotType).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in InstanceFields(type))
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
