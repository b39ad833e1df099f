/*
 * Turns a runtime type into a delegate that compares two objects of that type, so reflection is
 * paid for while building and not on each comparison. SnapshotType.Build calls Arrays or Objects
 * and keeps the result as the type's Same. Both routes share FieldsEqual and Equal, which call
 * each other to walk nested structs and join the field tests into one expression. A null from
 * either means "not comparable" and travels up unchanged, so one unsupported field rules out the
 * whole type.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vinedash.Tools.Play;

/// <summary>
/// Comparers that tell whether an object still holds what its saved copy holds (see <see cref="GameSnapshot.Take(GameSnapshot, object[])"/>):
/// every field compared bit for bit (a float's -0 and +0 differ, a NaN equals the same NaN), references by identity.
/// Built once per type with generated code; null where a type cannot be compared (pointers, arrays of more than one
/// dimension), whose objects are then always copied.
/// </summary>
internal static class SnapshotCompare
{
    /// <summary>
    /// By-ref parameters let the generated code read array elements in place instead of copying
    /// both structs for each test.
    /// </summary>
    private delegate bool StructSame<T>(ref T a, ref T b);

    /// <summary>
    /// Chooses by element type: string[] compares references, int[] compares raw bytes, and
    /// KeyValuePair&lt;string, int&gt;[] runs a generated field test per element. The argument must
    /// be an array type, since GetArrayRank throws on others.
    /// </summary>
    public static Func<object, object, bool> Arrays(Type arrayType)
    {
        if (arrayType.GetArrayRank() != 1 || !arrayType.IsSZArray) return null;
        var element = arrayType.GetElementType()!;
        if (element.IsPointer || element.IsByRefLike) return null;
        if (!element.IsValueType) return SameReferences;
        // MemoryMarshal.AsBytes throws for a struct that contains references, so those structs
        // must take the field-by-field route.
        string method = SnapshotType.HoldsReferences(element) ? nameof(SameStructs) : nameof(SameBits);
        if (method == nameof(SameStructs))
        {
            var same = StructComparer(element);
            if (same == null) return null;
            // SameStructs is a factory, invoked once here to wrap the element test; SameBits below
            // is itself the comparer and is bound directly.
            var m = typeof(SnapshotCompare).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);
            return (Func<object, object, bool>)m.Invoke(null, new object[] { same });
        }
        return typeof(SnapshotCompare).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element)
            .CreateDelegate<Func<object, object, bool>>();
    }

    /// <summary>
    /// Array covariance allows the cast to object[] for any reference element type. Two null
    /// elements count as the same.
    /// </summary>
    private static bool SameReferences(object a, object b)
    {
        var x = (object[])a;
        var y = (object[])b;
        if (x.Length != y.Length) return false;
        for (int i = 0; i < x.Length; i++)
            if (!ReferenceEquals(x[i], y[i])) return false;
        return true;
    }

    private static bool SameBits<T>(object a, object b) where T : struct
    {
        var x = (T[])a;
        var y = (T[])b;
        return x.Length == y.Length && MemoryMarshal.AsBytes(x.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(y.AsSpan()));
    }

    /// <summary>
    /// Takes a plain Delegate because the caller knows T only at run time; the cast restores the
    /// typed signature once, outside the loop.
    /// </summary>
    private static Func<object, object, bool> SameStructs<T>(Delegate one)
    {
        var same = (StructSame<T>)one;
        return (a, b) =>
        {
            var x = (T[])a;
            var y = (T[])b;
            if (x.Length != y.Length) return false;
            for (int i = 0; i < x.Length; i++)
                if (!same(ref x[i], ref y[i])) return false;
            return true;
        };
    }

    // (ref T a, ref T b) => a.f == b.f && ... for a struct with references.
    private static Delegate StructComparer(Type element)
    {
        var a = Expression.Parameter(element.MakeByRefType(), "a");
        var b = Expression.Parameter(element.MakeByRefType(), "b");
        var body = FieldsEqual(a, b, element, 0);
        if (body == null) return null;
        return Expression.Lambda(typeof(StructSame<>).MakeGenericType(element), body, a, b).Compile();
    }

    /// <summary>(object a, object b) => ((T)a).f == ((T)b).f && ... over every field of a class and its bases.</summary>
    public static Func<object, object, bool> Objects(Type type)
    {
        var a = Expression.Parameter(typeof(object), "a");
        var b = Expression.Parameter(typeof(object), "b");
        // Typed locals mean each argument is cast once, not once per field. Only fields of this
        // type and its bases are read, so the type passed should be the objects' exact runtime
        // type.
        var ta = Expression.Variable(type, "ta");
        var tb = Expression.Variable(type, "tb");
        var body = FieldsEqual(ta, tb, type, 0);
        if (body == null) return null;
        var block = Expression.Block(new[] { ta, tb },
            Expression.Assign(ta, Expression.Convert(a, type)), Expression.Assign(tb, Expression.Convert(b, type)), body);
        return Expression.Lambda<Func<object, object, bool>>(block, a, b).Compile();
    }

    /// <summary>
    /// Comparing as integers avoids floating-point equality: +0 gives 0 and -0 gives int.MinValue,
    /// while a NaN matches its own bits.
    /// </summary>
    private static readonly MethodInfo FloatBits = typeof(BitConverter).GetMethod(nameof(BitConverter.SingleToInt32Bits))!;
    private static readonly MethodInfo DoubleBits = typeof(BitConverter).GetMethod(nameof(BitConverter.DoubleToInt64Bits))!;
    private static readonly MethodInfo HalfBits = typeof(BitConverter).GetMethod(nameof(BitConverter.HalfToInt16Bits))!;

    // Null when some field cannot be compared.
    private static Expression FieldsEqual(Expression a, Expression b, Type type, int depth)
    {
        // Starting from true makes a type without fields always compare as the same. AndAlso stops
        // at the first differing field.
        Expression all = Expression.Constant(true);
        foreach (var f in SnapshotType.InstanceFields(type))
        {
            var one = Equal(Expression.Field(a, f), Expression.Field(b, f), f.FieldType, depth);
            if (one == null) return null;
            all = Expression.AndAlso(all, one);
        }
        return all;
    }

    /// <summary>
    /// The order of tests matters: pointers are not value types, so they must be refused before the
    /// reference test, and float, double and IntPtr are primitives needing their own handling
    /// before the general primitive case. Depth is 0 for direct fields and grows by one per nested
    /// struct; a field reached at depth 9 makes the result null.
    /// </summary>
    private static Expression Equal(Expression a, Expression b, Type t, int depth)
    {
        if (t.IsPointer || t.IsByRefLike || depth > 8) return null;
        // Identity only: two separate strings with equal text count as different.
        if (!t.IsValueType) return Expression.ReferenceEqual(Expression.Convert(a, typeof(object)), Expression.Convert(b, typeof(object)));
        if (t == typeof(float)) return Expression.Equal(Expression.Call(FloatBits, a), Expression.Call(FloatBits, b));
        if (t == typeof(double)) return Expression.Equal(Expression.Call(DoubleBits, a), Expression.Call(DoubleBits, b));
        if (t == typeof(Half)) return Expression.Equal(Expression.Call(HalfBits, a), Expression.Call(HalfBits, b));
        if (t.IsEnum)
        {
            var u = Enum.GetUnderlyingType(t);
            return Expression.Equal(Expression.Convert(a, u), Expression.Convert(b, u));
        }
        if (t == typeof(byte) || t == typeof(sbyte) || t == typeof(short) || t == typeof(ushort) || t == typeof(char))
            return Expression.Equal(Expression.Convert(a, typeof(int)), Expression.Convert(b, typeof(int)));
        if (t == typeof(IntPtr)) return Expression.Equal(Expression.Convert(a, typeof(long)), Expression.Convert(b, typeof(long)));
        if (t == typeof(UIntPtr)) return Expression.Equal(Expression.Convert(a, typeof(ulong)), Expression.Convert(b, typeof(ulong)));
        if (t.IsPrimitive) return Expression.Equal(a, b); // bool, int, uint, long, ulong
        // Other structs go by their fields, not their own equality: decimals 1.0 and 1.00 differ
        // here because their stored scales differ.
        return FieldsEqual(a, b, t, depth + 1);
    }
}
