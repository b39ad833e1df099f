/*
 * Checks that input files drive the buttons frame by frame and that a recorder's output replays to
 * the same result. The playing tests build a headless host, attach a feed and step it, while
 * Runner turns button state into a position and a list of frame-stamped events. Recordings go to
 * files in a per-test directory and are closed before they are loaded again. Anchored replays add
 * one step: the feed and the recorder are told in which frame a level became ready, and count from
 * there.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Controls;

public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vinedash-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// xUnit makes a new instance per test, so each test has its own directory. An I/O error while
    /// deleting it must not turn a passing test into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// X changes by one per frame in which a direction is held, so it counts held frames, while the
    /// events pin the exact frames of press and release.
    /// </summary>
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
            // Twenty steps cover frames 1 to 20, past the last event at 14. The recorder is
            // disposed before Play returns, so the second run loads a closed file.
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

    [Fact]
    public void AnAnchoredReplayCountsFromTheLevelReadyFrameAndARecordingAnchorsItselfTheSameWay()
    {
        // Level 3 becomes ready in frame 7 here; the replay must wait for it, whatever happened before.
        string recorded = Path.Combine(_dir, "anchored.txt");
        (float x, List<string> events, int anchoredAt) Play(ReplayFeed feed, int readyFrame, string recordTo, int preRoll)
        {
            using var host = EngineHost.CreateHeadless();
            var r = new GameObject("r").AddComponent<Runner>();
            host.AddInputFeed(feed);
            int anchoredAt = -1;
            using (var rec = recordTo is null ? null : new InputRecorder(recordTo))
            {
                // Before the level is ready a button pressed by hand is already held when the anchor comes.
                if (preRoll > 0) host.InputState.SetButton("right", true, InputSource.Script);
                for (int i = 0; i < readyFrame + 20; i++)
                {
                    host.Step();
                    if (Time.FrameCount == readyFrame)
                    {
                        feed.Anchor(2, Time.FrameCount); // another level: ignored
                        feed.Anchor(3, Time.FrameCount);
                        // A button already down gives no new press after the anchor, so the held
                        // set is handed over; this is how '0 right down' gets into the live
                        // recording.
                        rec?.AnchorAtLevel(3, Time.FrameCount, host.InputState.HeldButtons);
                        anchoredAt = feed.IsAnchored ? Time.FrameCount : -1;
                    }
                    if (preRoll > 0 && Time.FrameCount == readyFrame + 5) host.InputState.SetButton("right", false, InputSource.Script);
                }
            }
            return (r.X, r.Events, anchoredAt);
        }

        var feed = ReplayFeed.Parse(new[] { "# comment first", "@level 3", "0 right down", "5 right up", "8 jump down", "9 jump up" });
        Assert.Equal(3, feed.AnchorLevel);
        Assert.False(feed.IsAnchored);
        var played = Play(feed, 7, recorded, preRoll: 0);
        Assert.Equal(7, played.anchoredAt);
        Assert.Equal(4, played.x); // right held in frames 8-11: frame 0 is fed in the first frame after the anchor, the release in 7 + 5
        // Frames 8 and 9 of the replay count from the anchor: 7 + 8 = 15 and 7 + 9 = 16.
        Assert.Equal(new[] { "jump@15", "land@16" }, played.events);

        // A live session recorded with a held button, anchored at frame 11, replays from its own anchor at frame 4.
        string live = Path.Combine(_dir, "live.txt");
        var session = Play(ReplayFeed.Parse(new[] { "12 jump down", "13 jump up" }), 11, live, preRoll: 1);
        var lines = File.ReadAllLines(live);
        Assert.Equal("@level 3", lines[0]);
        Assert.Contains("0 right down", lines);
        Assert.Contains("6 right up", lines); // released after frame 16, seen in the input step of frame 17
        Assert.Contains("1 jump down", lines);
        // Frames 0 and 1 of the recording both land in frame 5, the first after the anchor, and
        // the release at 6 lands in 4 + 6 = 10.
        var again = Play(ReplayFeed.Load(live), 4, null, preRoll: 0);
        Assert.Equal(new[] { "jump@5", "land@6" }, again.events);
        Assert.Equal(5, again.x); // frames 5-9
        Assert.Equal(new[] { "jump@12", "land@13" }, session.events);

        // Without an anchor a recording keeps frames counted from the first frame.
        string plain = Path.Combine(_dir, "plain.txt");
        using (var host = EngineHost.CreateHeadless())
        using (new InputRecorder(plain))
        {
            host.InputState.SetButton("jump", true, InputSource.Script);
            host.Step();
            host.Step();
        }
        Assert.Contains("1 jump down", File.ReadAllLines(plain));
        Assert.DoesNotContain(File.ReadAllLines(plain), l => l.StartsWith('@'));
    }

    /// <summary>
    /// Level 0 is refused just like a missing number. The anchor decides how event frames are
    /// counted, so one that follows an event is refused too.
    /// </summary>
    [Theory]
    [InlineData("@level", "expected '@level N'")]
    [InlineData("@level 0", "expected '@level N'")]
    [InlineData("@lvl 2", "expected '@level N'")]
    [InlineData("1 right down\n@level 2", "must come before every event")]
    public void AMalformedOrLateLevelAnchorIsReportedWithItsLine(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ReplayFeed.Parse(text.Split('\n'), "a.txt"));
        Assert.Contains(message, e.Message);
        Assert.Contains("a.txt:", e.Message);
    }
}
