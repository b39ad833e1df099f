/*
 * Drives a headless host one step at a time and checks when behaviour callbacks and coroutines
 * run. A nested behaviour or a pair of iterators appends a word to a list at each point of
 * interest, and the test compares that list with the expected sequence after a known number of
 * steps.
 */
using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Core;

public class LifecycleSmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Awake() => Log.Add("awake");
        protected override void OnEnable() => Log.Add("enable");
        protected override void Start() => Log.Add("start");
        protected override void FixedUpdate() => Log.Add("fixed");
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late");
        protected override void OnDisable() => Log.Add("disable");
        protected override void OnDestroy() => Log.Add("destroy");
    }

    private sealed class Host : Behaviour { }

    [Fact]
    public void FirstFrameRunsCallsInDocumentedOrder()
    {
        using var host = EngineHost.CreateHeadless();
        var rec = new GameObject("r").AddComponent<Recorder>();
        Assert.Equal(new[] { "awake", "enable" }, rec.Log);
        host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, rec.Log);
        // The first frame ran no fixed step, so two more frames pass before one is looked for.
        rec.Log.Clear();
        host.Step(); host.Step();
        Assert.Contains("fixed", rec.Log);
        SceneObject.Destroy(rec.GameObject);
        // Cleared after Destroy, so "disable" and "destroy" can appear below only if destruction
        // waits until late in the next step.
        rec.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "update", "late", "disable", "destroy" }, rec.Log.Where(x => x != "fixed"));
        Assert.True(rec.GameObject == null);
    }

    [Fact]
    public void RoutinesRunFirstStepInsideStartAndHonourWaits()
    {
        using var host = EngineHost.CreateHeadless();
        var b = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-end"); }
        IEnumerator Outer()
        {
            log.Add("first");
            yield return null;
            log.Add($"next:{Time.FrameCount}");
            yield return new WaitForEndOfFrame();
            log.Add($"eof:{Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add("seconds");
            yield return Inner();
            log.Add("after-inner");
        }
        b.StartCoroutine(Outer());
        // No step has run yet, so the part before the first yield must have run inside
        // StartCoroutine.
        Assert.Equal(new[] { "first" }, log);
        for (int i = 0; i < 60; i++) host.Step();
        // Both numbered entries read 1 because the end-of-frame wait resumes within the frame that
        // reached it.
        Assert.Equal(new[] { "first", "next:1", "eof:1", "seconds", "inner", "inner-end", "after-inner" }, log);
    }
}
