namespace Lodestar;

/// <summary>
/// A static service slot per type: start-up sets the instance, game code reads it.
/// Holds nothing until set; the last set wins.
/// </summary>
public static class Locator<T> where T : class
{
    /// <summary>The registered instance, or null when none was set.</summary>
    public static T Instance { get; private set; }

    /// <summary>Registers <paramref name="instance"/>, replacing any earlier one (null clears the slot).</summary>
    public static void Set(T instance) => Instance = instance;
}
