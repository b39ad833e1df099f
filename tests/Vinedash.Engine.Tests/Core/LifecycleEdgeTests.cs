/*
 * Covers lifecycle cases where objects change state in the middle of an engine pass: deactivation
 * inside OnEnable, destruction during Update, creation in a fixed step, rescue during a scene
 * unload and coroutines started too late. Small private behaviours provide hooks that trigger the
 * change at the right moment. Recorder writes to a static log, so tests that use it clear it after
 * setting up the host. Objects join the current host when constructed, so the host has to exist
 * first.
 */
using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Core;

public class LifecycleEdgeTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Log = new();
        public string Id = "";
        /// <summary>
        /// Run after the matching log line, so the log shows the callback before whatever the hook
        /// causes.
        /// </summary>
        public Action OnEnableHook, UpdateHook, FixedHook;
        protected override void OnEnable() { Log.Add($"{Id}enable"); OnEnableHook?.Invoke(); }
        protected override void Start() => Log.Add($"{Id}start");
        protected override void FixedUpdate() { Log.Add($"{Id}fixed"); FixedHook?.Invoke(); }
        protected override void Update() { Log.Add($"{Id}update"); UpdateHook?.Invoke(); }
        protected override void OnDisable() => Log.Add($"{Id}disable");
    }

    /// <summary>
    /// Empty on purpose: a coroutine needs a behaviour to own it.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Tries to start a coroutine from its own OnDestroy and keeps the returned handle. Ticks rises
    /// before the first yield, so even a partial run of the routine would show.
    /// </summary>
    private sealed class LastWords : Behaviour
    {
        public int Ticks;
        public Coroutine Started = null;
        protected override void OnDestroy() => Started = StartCoroutine(Tick());
        public IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
    }

    private sealed class Rescuer : Behaviour
    {
        public GameObject Target;
        /// <summary>
        /// The bool test is false for a null or destroyed target, so only a living one is kept.
        /// </summary>
        protected override void OnDestroy() { if (Target) DontDestroyOnLoad(Target); }
    }

    /// <summary>
    /// Id is set after AddComponent, which has already run OnEnable, so the first enable is logged
    /// without an id. An entry such as "cenable" can only come from a later activation.
    /// </summary>
    private static Recorder Make(string id, Transform parent = null)
    {
        var go = new GameObject(id);
        if (parent != null) go.Transform.SetParent(parent);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void DeactivatingInsideOnEnableKeepsTheChildrenInactive()
    {
        using var host = EngineHost.CreateHeadless();
        Recorder.Log.Clear();
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        // Both objects must be off first, so that the activation below has OnEnable calls to make
        // for parent and child. The hook is installed only now because creation has already run
        // OnEnable once.
        parent.GameObject.SetActive(false);
        Recorder.Log.Clear();
        parent.OnEnableHook = () => parent.GameObject.SetActive(false);
        // The parent's OnEnable switches it off again before the child's turn, and the activation
        // under way must notice and skip the child.
        parent.GameObject.SetActive(true);
        Assert.False(parent.GameObject.ActiveInHierarchy);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.False(child.IsActiveAndEnabled);
        Assert.DoesNotContain("cenable", Recorder.Log);
        host.Step();
        Assert.DoesNotContain("cupdate", Recorder.Log);
    }

    [Fact]
    public void StartWaitsForTheFirstEnabledFrameAndRunsOnce()
    {
        using var host = EngineHost.CreateHeadless();
        Recorder.Log.Clear();
        var a = Make("a");
        a.Enabled = false; // disabled before its first frame
        host.Step();
        Assert.DoesNotContain("astart", Recorder.Log);
        a.Enabled = true;
        host.Step();
        // Switching off and on runs OnEnable again but must not repeat Start.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        host.Step();
        Assert.Single(Recorder.Log, "astart");
        Assert.True(Recorder.Log.IndexOf("astart") < Recorder.Log.IndexOf("aupdate"));
    }

    [Fact]
    public void DestroyedDuringUpdateGetsNoMoreCallsAndFixedStepCreationsStartFirst()
    {
        using var host = EngineHost.CreateHeadless();
        Recorder.Log.Clear();
        var killer = Make("k");
        var victim = Make("v");
        Recorder spawned = null;
        // Uses up the first frame, which owes no fixed step at 1/60 s; the next step then runs
        // both a fixed step and an update.
        host.Step();
        // The killer was created first and updates first, so the victim is gone before its own
        // call in the same pass. The hook clears itself to run only once.
        killer.UpdateHook = () => { SceneObject.DestroyImmediate(victim.GameObject); killer.UpdateHook = null; };
        killer.FixedHook = () => { spawned ??= Make("s"); };
        Recorder.Log.Clear();
        host.Step();
        Assert.DoesNotContain("vupdate", Recorder.Log);
        Assert.True(victim.IsDestroyed);
        // Created inside a fixed step: started before its own first fixed step and frame call.
        int start = Recorder.Log.IndexOf("sstart");
        Assert.True(start >= 0);
        int firstCall = Recorder.Log.FindIndex(e => e is "sfixed" or "supdate");
        // Also fails if neither call came, since FindIndex then returns -1.
        Assert.True(firstCall > start);
    }

    [Fact]
    public void ObjectsFollowTheSceneOfTheirRootAcrossLoads()
    {
        using var host = EngineHost.CreateHeadless();
        host.RegisterScene("A", 0, _ =>
        {
            var root = new GameObject("Root");
            var child = new GameObject("KeptChild");
            child.Transform.SetParent(root.Transform);
            SceneObject.DontDestroyOnLoad(child); // keeps the whole root
            new GameObject("Plain");
        });
        host.RegisterScene("B", 1, _ => new GameObject("InB"));
        host.LoadFirstScene();
        // Looked up by name because the scene's build code does not hand the object out.
        var keeper = GameObject.Find("Root");
        // Made in the scene, then put under the kept root: kept with it.
        var late = new GameObject("LateChild");
        late.Transform.SetParent(keeper.Transform);
        // A template copy placed under the kept root while it is built.
        var copy = new Template("Copied", _ => { }).Instantiate(Vector3.Zero, default, keeper.Transform);
        SceneManager.LoadSceneNow("B");
        Assert.True(keeper && GameObject.Find("KeptChild") && late && copy);
        Assert.True(late.IsPersistent && copy.IsPersistent);
        Assert.Null(GameObject.Find("Plain"));
        // A kept object moved under a scene object now goes with that scene.
        var inB = GameObject.Find("InB");
        // Being kept follows the current root, so moving the object under one from scene B takes
        // it away again.
        late.Transform.SetParent(inB.Transform);
        Assert.False(late.IsPersistent);
        SceneManager.LoadSceneNow("A");
        Assert.True(late.IsDestroyed);
        // Loading A again builds a second "Root", so the held reference is checked and not a
        // lookup by name.
        Assert.True(keeper && !keeper.IsDestroyed);
    }

    [Fact]
    public void AnObjectKeptWhileItsSceneIsUnloadingSurvivesAndTheSceneForgetsTheRest()
    {
        using var host = EngineHost.CreateHeadless();
        Scene a = null;
        host.RegisterScene("A", 0, s =>
        {
            // Kept in a variable so the scene's own object count can be read after it has been
            // unloaded.
            a = s;
            for (int i = 0; i < 50; i++) new GameObject("Tile" + i);
            var rescuer = new GameObject("First").AddComponent<Rescuer>(); // destroyed before the target is reached
            rescuer.Target = new GameObject("Target");
        });
        host.RegisterScene("B", 1, _ => new GameObject("InB"));
        host.LoadFirstScene();
        // The unload reaches First before Target, and its OnDestroy marks Target as kept while the
        // scene's objects are still being walked.
        SceneManager.LoadSceneNow("B");
        var kept = GameObject.Find("Target");
        Assert.True(kept && kept.IsPersistent);
        Assert.Equal(0, a.ObjectCount);
        // The separate count has to agree with the list after the change in mid-unload.
        Assert.Equal(host.ObjectCount, host.Objects.Count);
        // False sorts before true, so "InB" comes last wherever the host lists it.
        Assert.Equal(new[] { "Target", "InB" }, host.Objects.Select(o => o.Name).OrderBy(n => n == "InB").ToArray());
        foreach (var go in host.Objects) Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void NoRoutineStartsFromADestroyCallOrOnADestroyedBehaviour()
    {
        using var host = EngineHost.CreateHeadless();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Debug.MessageLogged += OnLog;
        try
        {
            var whole = new GameObject("whole").AddComponent<LastWords>();
            var part = new GameObject("part").AddComponent<LastWords>();
            SceneObject.DestroyImmediate(whole.GameObject);
            SceneObject.DestroyImmediate(part); // the component only; its object lives on
            // Started is null from the beginning, so this alone does not prove that OnDestroy ran;
            // the error count below does.
            Assert.Null(whole.Started);
            Assert.Null(part.Started);
            Assert.Null(part.StartCoroutine(part.Tick()));
            for (int i = 0; i < 3; i++) host.Step();
            Assert.Equal(0, whole.Ticks + part.Ticks);
            // One error for each refused start: two from OnDestroy and one from the direct call.
            Assert.Equal(3, errors.Count);
        }
        finally { Debug.MessageLogged -= OnLog; }
    }

    [Fact]
    public void ARoutineStartedAtTheEndOfTheFrameWaitsForTheNextFramesEnd()
    {
        using var host = EngineHost.CreateHeadless();
        var h = new GameObject("h").AddComponent<Host>();
        var ends = new List<int>();
        // Adds the frame number before its first wait, so the start itself gives the entry for
        // frame 1.
        IEnumerator EveryEnd() { while (true) { ends.Add(Time.FrameCount); yield return new WaitForEndOfFrame(); } }
        IEnumerator Starter() { yield return new WaitForEndOfFrame(); h.StartCoroutine(EveryEnd()); }
        h.StartCoroutine(Starter());
        host.Step(); // frame 1: the starter resumes at its end and starts the other routine there
        host.Step();
        host.Step();
        // If the new routine were resumed in the same end-of-frame pass that started it, 1 would
        // appear twice.
        Assert.Equal(new[] { 1, 2, 3 }, ends);
    }
}
