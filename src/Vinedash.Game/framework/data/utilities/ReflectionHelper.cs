/*
 * Finds concrete types by scanning the base type's own module or all assemblies loaded in the
 * current domain; both queries filter one shared candidate sequence.
 */
using System.Reflection;

namespace Lodestar.Utilities;

public static class ReflectionHelper
{
    /// <summary>Concrete types whose direct base is <paramref name="baseType"/>.</summary>
    public static List<Type> GetSubClassOf(Type baseType, bool allAssembly)
        => Candidates(baseType, allAssembly).Where(t => t.BaseType == baseType).ToList();

    /// <summary>Concrete types assignable to <paramref name="baseType"/>.</summary>
    public static List<Type> GetDerivedTypes(Type baseType, bool allAssembly)
        => Candidates(baseType, allAssembly).Where(baseType.IsAssignableFrom).ToList();

    private static IEnumerable<Type> Candidates(Type baseType, bool allAssembly)
    {
        if (baseType == null) throw new ArgumentNullException(nameof(baseType));
        IEnumerable<Module> modules = allAssembly
            ? AppDomain.CurrentDomain.GetAssemblies().SelectMany(a => a.GetModules())
            : new[] { baseType.Module };
        // A concrete base type passes too, so GetDerivedTypes includes it; GetSubClassOf drops it,
        // as no type is its own base.
        return modules.SelectMany(TypesOf).Where(t => !t.IsAbstract && !t.IsInterface);
    }

    private static IEnumerable<Type> TypesOf(Module module)
    {
        // If some types fail to load, the exception's array holds null for them; the loaded ones
        // still count.
        try { return module.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null); }
    }
}
