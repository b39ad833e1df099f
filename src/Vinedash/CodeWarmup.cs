using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vinedash.App;

/// <summary>
/// Compiles the game's own code on a background thread while start-up and the loading screen run, so that the
/// first stomp, the first hit or the first menu opened in play does not stop a frame to compile what it calls.
/// Only compiles (never runs or initialises) methods; generic code, which needs its type arguments, is left to
/// compile on first use.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags AllDeclared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every method of the assemblies on a low-priority background thread.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    private static void Run(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(AllDeclared)) Prepare(method);
                foreach (var ctor in type.GetConstructors(AllDeclared)) Prepare(ctor);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { } // a method the runtime cannot compile ahead (an unusual signature) compiles on first use
    }
}
