using System.Collections;
using Vinedash.Engine;

namespace Lodestar;

/// <summary>
/// The framework's main-thread runner. It owns the persistent object "_Runner", runs frame routines for code without a
/// component of its own, drains the actions that worker threads hand to the main thread at the end of every frame,
/// runs the scheduled per-frame actions and forwards the application's pause and resume.
/// </summary>
public static class Runner
{
    /// <summary>The component on "_Runner" that forwards the engine's calls.</summary>
    public sealed class CoroutineRunner : Behaviour
    {
        public Action OnUpdate;
        public Action OnLateUpdate;
        public Action OnAppPause;
        public Action OnAppResume;

        protected override void Update() => OnUpdate?.Invoke();
        protected override void LateUpdate() => OnLateUpdate?.Invoke();

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) OnAppPause?.Invoke();
            else OnAppResume?.Invoke();
        }
    }

    public static Action OnAppPause;
    public static Action OnAppResume;

    private static CoroutineRunner _coroutineRunner;
    private static List<Action> _mainThreadActionQueue = new();
    private static List<Action> _updateActionQueue = new();
    private static List<Action> _lateUpdateActionQueue = new();
    private static object _lockCall = new();

    /// <summary>The runner's component, or null before <see cref="InitRunner"/>.</summary>
    public static CoroutineRunner Component => _coroutineRunner;

    /// <summary>Creates "_Runner". Called once by the host when the application starts, before the first scene loads.</summary>
    public static void InitRunner()
    {
        RetirePreviousRunner();
        OnAppPause = null;
        OnAppResume = null;
        _mainThreadActionQueue = new List<Action>();
        _updateActionQueue = new List<Action>();
        _lateUpdateActionQueue = new List<Action>();
        _lockCall = new object();

        var go = new GameObject("_Runner");
        _coroutineRunner = go.AddComponent<CoroutineRunner>();
        _coroutineRunner.OnUpdate += HandleUpdate;
        _coroutineRunner.OnLateUpdate += HandleLateUpdate;
        _coroutineRunner.OnAppPause += HandleAppPause;
        _coroutineRunner.OnAppResume += HandleAppResume;
        _coroutineRunner.StartCoroutine(DrainMainThreadQueue());
        SceneObject.DontDestroyOnLoad(go);
    }

    // A runner left from an earlier start would go on running the per-frame lists and draining the queue beside the
    // new one: it stops listening, and it leaves the world when it belongs to the running host.
    private static void RetirePreviousRunner()
    {
        var previous = _coroutineRunner;
        _coroutineRunner = null;
        if (previous is null || previous.IsDestroyed) return;
        previous.OnUpdate -= HandleUpdate;
        previous.OnLateUpdate -= HandleLateUpdate;
        previous.OnAppPause -= HandleAppPause;
        previous.OnAppResume -= HandleAppResume;
        var host = EngineHost.Current;
        if (host != null && host.Objects.Contains(previous.GameObject))
            SceneObject.DestroyImmediate(previous.GameObject);
    }

    /// <summary>Starts a routine on the runner; its first step runs inside this call.</summary>
    public static Coroutine StartCoroutine(IEnumerator routine)
    {
        if (_coroutineRunner == null)
            throw new InvalidOperationException("The runner is not running: call Runner.InitRunner() before the first scene loads");
        return _coroutineRunner.StartCoroutine(routine);
    }

    /// <summary>Stops a routine if the handle is set and the runner still exists.</summary>
    public static void StopCoroutine(Coroutine handle)
    {
        if (handle == null || _coroutineRunner == null) return;
        _coroutineRunner.StopCoroutine(handle);
    }

    /// <summary>Hands <paramref name="func"/> to the main thread; callable from any thread.</summary>
    public static void CallOnMainThread(Action func)
    {
        if (func == null) throw new ArgumentNullException(null, "Function can not be null");
        lock (_lockCall)
        {
            _mainThreadActionQueue.Add(func);
        }
    }

    public static void ScheduleUpdate(Action action) => _updateActionQueue.Add(action);
    public static void UnscheduleUpdate(Action action) => _updateActionQueue.Remove(action);
    public static void ScheduleLateUpdate(Action action) => _lateUpdateActionQueue.Add(action);
    public static void UnscheduleLateUpdate(Action action) => _lateUpdateActionQueue.Remove(action);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time; at once when 0 or less.</summary>
    public static void RunAction(float seconds, Action action)
    {
        StartCoroutine(RunActionRoutine(seconds, action));
    }

    private static IEnumerator RunActionRoutine(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        if (action != null) Guard(action);
    }

    private static void HandleUpdate() => RunList(_updateActionQueue);
    private static void HandleLateUpdate() => RunList(_lateUpdateActionQueue);
    private static void HandleAppPause() => OnAppPause?.Invoke();
    private static void HandleAppResume() => OnAppResume?.Invoke();

    private static void RunList(List<Action> list)
    {
        for (int i = 0; i < list.Count; i++) Guard(list[i]);
    }

    private static IEnumerator DrainMainThreadQueue()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            lock (_lockCall)
            {
                var queue = _mainThreadActionQueue;
                if (queue.Count > 0)
                {
                    for (int i = 0; i < queue.Count; i++) Guard(queue[i]);
                    queue.Clear();
                }
            }
            yield return endOfFrame;
        }
    }

    // One faulty action must not stop the actions after it, nor the drain for good.
    private static void Guard(Action action)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
