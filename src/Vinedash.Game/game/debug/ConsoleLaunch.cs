using System.Collections;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>
/// Runs the console commands given on the command line (<c>--console PATH name=value...</c>) in order, once start-up
/// has finished and before a level asked for with <c>--level</c> starts. Each result is logged. Lives on a persistent
/// object that removes itself.
/// </summary>
public sealed class ConsoleLaunch : Behaviour
{
    public const string OBJECT_NAME = "_ConsoleLaunch";

    private static readonly List<ConsoleInvocation> _queued = new();

    /// <summary>Commands waiting for start-up to finish.</summary>
    public static bool IsPending => _queued.Count > 0;

    /// <summary>Sets the commands to run (the command line does this before the game starts).</summary>
    public static void Queue(IEnumerable<ConsoleInvocation> invocations)
    {
        _queued.Clear();
        if (invocations != null) _queued.AddRange(invocations);
    }

    /// <summary>Creates the launcher when commands are queued.</summary>
    public static void Install()
    {
        if (_queued.Count == 0) return;
        var go = new GameObject(OBJECT_NAME);
        go.AddComponent<ConsoleLaunch>();
        DontDestroyOnLoad(go);
    }

    protected override void Start() => StartCoroutine(RunWhenBooted());

    private IEnumerator RunWhenBooted()
    {
        while (!StartUpFinished()) yield return null;
        var commands = _queued.ToArray();
        _queued.Clear();
        foreach (var c in commands)
        {
            string result = c.Run();
            if (result.StartsWith("error:", StringComparison.Ordinal)) Debug.LogError($"Console {c.Text}: {result}");
            else Debug.Log($"Console {c.Text}: {result}");
        }
        Destroy(GameObject);
    }

    private static bool StartUpFinished()
    {
        var bootstrap = Locator<Bootstrap>.Instance;
        return bootstrap != null && bootstrap.TopJob != null && !Bootstrap.isBooting;
    }
}
