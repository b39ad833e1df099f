/*
 * Send offers a message to a game object's behaviours in component order, passing over destroyed
 * ones. SendTo resolves the name through a cache filled by Find, then invokes the method by
 * reflection. A behaviour without a matching method is skipped silently. Exceptions thrown by the
 * receiver, and values that do not fit its parameter, are logged here, so the remaining components
 * still get the message.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vinedash.Engine;

/// <summary>Calls methods by name on behaviours (messages). Method look-ups are cached per type and name.</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> _methods = new();
    [ThreadStatic] private static object[] _oneArg;

    public static void Send(GameObject go, string methodName, object value)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) SendTo(b, methodName, value);
    }

    public static void SendTo(Behaviour b, string methodName, object value)
    {
        // A failed search is cached as null too, so later sends to that type skip the reflection
        // walk.
        var method = _methods.GetOrAdd((b.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        if (method == null) return;
        var ps = method.GetParameters();
        try
        {
            if (ps.Length == 0) method.Invoke(b, null);
            else
            {
                var args = _oneArg ??= new object[1];
                args[0] = value;
                method.Invoke(b, args);
                args[0] = null;
            }
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
        catch (ArgumentException e)
        {
            // The value does not fit the receiver's parameter: the sender is not stopped by a receiver it cannot know.
            Debug.LogError($"Message {methodName} to {b.GetType().Name} on '{b.Name}' cannot take {value?.GetType().Name ?? "null"}: {e.Message}");
        }
    }

    private static MethodInfo Find(Type type, string name)
    {
        // Starts at the runtime type and stops before Behaviour, so a derived declaration wins
        // over its base, and private methods of base classes are found as well.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }
}
