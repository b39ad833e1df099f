namespace Vinedash.Scripts.DebugCommand;

/// <summary>
/// Tells an open level select that the unlocked levels changed. The level select registers its refresh here while it
/// is on screen.
/// </summary>
public static class LevelSelectRefresh
{
    private static Action _refresh;

    /// <summary>Sets the refresh of the level select on screen (null when it goes).</summary>
    public static void Register(Action refresh) => _refresh = refresh;

    /// <summary>Clears the refresh if it is still <paramref name="refresh"/>.</summary>
    public static void Unregister(Action refresh)
    {
        if (_refresh == refresh) _refresh = null;
    }

    /// <summary>Runs the registered refresh, if any.</summary>
    public static void Notify() => _refresh?.Invoke();
}
