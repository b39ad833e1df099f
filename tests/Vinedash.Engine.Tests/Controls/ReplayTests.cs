using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Controls;

public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private sealed class Runner : Behaviour
    {
        public float X;
        public readonly List<string> Events = new();
        protected override void Update()
        {
            if (Input.GetButton("right")) X += 1;
            if (Input.GetButton("left")) X -= 1;
            if (Input.GetButtonDown("jump")) Events.Add($"jump@{Time.FrameCount}");
            if (Input.GetButtonUp("jump")) Events.Add($"land@{Time.FrameCount}");
        }
    }

    [Fact]
    public void ReplayFileDrivesTheControlsAndRecordingReproducesIt()
    {
        string replay = Path.Combine(_dir, "run.txt");
        File.WriteAllLines(replay, new[] { "# test run", "2 right down", "5 jump down", "6 jump up", "", "11 right up", "12 left down", "14 left up" });
        string recorded = Path.Combine(_dir, "recorded.txt");
        (float x, List<string> events) Play(string file, string recordTo)
        {
            using var host = EngineHost.CreateHeadless();
            var r = new GameObject("r").AddComponent<Runner>();
            host.AddInputFeed(ReplayFeed.Load(file));
            using (var rec = recordTo is null ? null : new InputRecorder(recordTo))
                for (int i = 0; i < 20; i++) host.Step();
            return (r.X, r.Events);
        }
        var first = Play(replay, recorded);
        Assert.Equal(9 - 2, first.x); // right held in frames 2-10, left in 12-13
        Assert.Equal(new[] { "jump@5", "land@6" }, first.events);
        var second = Play(recorded, null);
        Assert.Equal(first.x, second.x);
        Assert.Equal(first.events, second.events);

        Assert.Equal(7, ReplayFeed.Parse(new[] { "7 submit down" }).LastFrame); // menu buttons replay too
        var bad = Assert.Throws<FormatException>(() => ReplayFeed.Parse(new[] { "3 dash down" }, "bad.txt"));
        Assert.Contains("bad.txt:1", bad.Message);
    }
}
