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
        WarmJson();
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

    // The saved data is read with the JSON library at the very start: run its reader and writer once on plain
    // library types (no game state is touched), so the main thread finds that code compiled.
    private static void WarmJson()
    {
        try
        {
            const string sample = "{\"a\":[1,2.5,\"b\",{\"c\":true,\"d\":null}],\"e\":\"2024-01-01T00:00:00Z\"}";
            var value = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, object>>(sample);
            Newtonsoft.Json.JsonConvert.SerializeObject(value, Newtonsoft.Json.Formatting.Indented);
            Newtonsoft.Json.Linq.JObject.Parse(sample).ToString();
        }
        catch (Exception) { } // warming only: the real reads report their own errors
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { } // a method the runtime cannot compile ahead (an unusual signature) compiles on first use
    }
}
