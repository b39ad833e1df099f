/*
 * Pins down the order in which the engine calls behaviours, using a Probe that writes a line to a
 * shared static log from each callback. One test compares the full log of two frames, covering
 * physics, input and coroutines; the other follows a templated object from creation to delayed
 * destruction. The log is static, so each test clears it first, and this relies on xUnit running
 * the tests of one class one after another.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Core;

public class FrameOrderTests
{
    private static readonly List<string> Log = new();

    private sealed class Probe : Behaviour
    {
        public string Tag2 = "";
        /// <summary>
        /// Logged in Awake to show whether a template's setup code ran before Awake did.
        /// </summary>
        public int Seen;
        protected override void Awake() => Log.Add($"{Tag2}awake:{Seen}");
        protected override void OnEnable() => Log.Add($"{Tag2}enable");
        protected override void Start() => Log.Add($"{Tag2}start");
        protected override void FixedUpdate() => Log.Add($"{Tag2}fixed");
        protected override void Update() => Log.Add($"{Tag2}update");
        protected override void LateUpdate() => Log.Add($"{Tag2}late");
        protected override void OnDisable() => Log.Add($"{Tag2}disable");
        protected override void OnDestroy() => Log.Add($"{Tag2}destroy");
        protected override void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Tag2}trigger-enter");
        protected override void OnTriggerExit2D(Collider2D other) => Log.Add($"{Tag2}trigger-exit");
        protected override void OnApplicationPause(bool paused) => Log.Add($"{Tag2}pause:{paused}");
        /// <summary>
        /// Reached by name through SendMessage.
        /// </summary>
        public void Ping(int n) => Log.Add($"{Tag2}ping:{n}");
    }

    [Fact]
    public void AFrameRunsFixedStepsTriggersInputUpdateRoutinesLateAndEndOfFrameInOrder()
    {
        Log.Clear();
        using var host = EngineHost.CreateHeadless();
        var go = new GameObject("p");
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var probe = go.AddComponent<Probe>();
        var other = new GameObject("o");
        // Neither object is moved, so both boxes sit at the origin and overlap from the first
        // fixed step.
        other.AddComponent<BoxCollider2D>();
        Input.ButtonChanged += (b, d) => Log.Add($"input:{b}");
        host.AddInputFeed(ReplayFeed.Parse(new[] { "2 jump down" }));
        // Waits in turn for the next frame, the end of the frame and the next fixed step, so each
        // log line marks where the engine resumes that kind of wait.
        IEnumerator<object> Routine()
        {
            while (true)
            {
                yield return null;
                Log.Add("routine-next");
                yield return new WaitForEndOfFrame();
                Log.Add("routine-eof");
                yield return new WaitForFixedUpdate();
                Log.Add("routine-fixed");
            }
        }
        probe.StartCoroutine(Routine());
        Assert.Equal(new[] { "awake:0", "enable" }, Log);
        Log.Clear();
        host.Step(); // 1/60 s: no fixed step owed yet
        host.Step(); // 2/60 s: one fixed step
        // Frame 2 has no "routine-next": the routine resumes in that frame's fixed step and only
        // then waits for the next frame, which is frame 3.
        Assert.Equal(new[]
        {
            "start", "update", "routine-next", "late", "routine-eof",
            "fixed", "trigger-enter", "routine-fixed", "input:jump", "update", "late",
        }, Log);
    }

    [Fact]
    public void TemplatesHoldBackCallsDestroysAreDeferredAndMessagesTolerateMissingReceivers()
    {
        Log.Clear();
        using var host = EngineHost.CreateHeadless();
        // Awake is held back until this setup has run, which is why it sees Seen as 7. The nested
        // child waits as well, and its calls follow those of its parent.
        var template = new Template("t", g =>
        {
            var p = g.AddComponent<Probe>();
            p.Tag2 = "c.";
            p.Seen = 7;
            var child = new Template("child", cg => cg.AddComponent<Probe>().Tag2 = "k.").InstantiateUnder(g.Transform);
            Assert.NotNull(child);
        });
        var go = template.Instantiate(new Vector3(1, 2, 0));
        Assert.Equal(new[] { "c.awake:7", "c.enable", "k.awake:0", "k.enable" }, Log);
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.Position);
        go.SendMessage("Ping", 3);
        go.SendMessage("NoSuchMethod");
        // The missing method added no line, so the ping is still the last entry.
        Assert.Equal("c.ping:3", Log[^1]);
        go.SendMessage("Ping", "three"); // a value the receiver cannot take is logged, not thrown at the sender
        Assert.Equal("c.ping:3", Log[^1]);
        Log.Clear();
        go.SetActive(false);
        Assert.Equal(new[] { "c.disable", "k.disable" }, Log);
        go.SetActive(true);
        Log.Clear();
        host.SetPaused(true);
        Assert.Equal(new[] { "c.pause:True", "k.pause:True" }, Log);
        host.SetPaused(false);
        Log.Clear();
        // At 1/60 s per step, 0.1 s is six steps. Five steps (0.083 s) must leave the object alive
        // and seven (0.117 s) must not; the exact boundary is not tested.
        SceneObject.Destroy(go, 0.1f);
        for (int i = 0; i < 5; i++) host.Step();
        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 2; i++) host.Step();
        // The variable still holds a reference; the engine's == reports a destroyed object as
        // null.
        Assert.True(go == null);
        // Children are torn down before their parent, the reverse of creation. The filter drops
        // the update lines of the frames in between.
        Assert.Equal(new[] { "k.disable", "k.destroy", "c.disable", "c.destroy" }, Log.Where(l => l.EndsWith("disable") || l.EndsWith("destroy")));
    }
}
