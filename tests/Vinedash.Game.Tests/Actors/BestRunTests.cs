/*
 * Runs the game headless on recorded input and checks what it keeps for a cleared level: a replay
 * text and a ghost trace under the data folder's Best directory. The end-to-end test feeds a kept
 * replay back in and then a slower one, while the smaller tests cover the log, trace and time
 * formats by themselves. The last test plants such files by hand and watches the ghost during
 * play. BestRuns holds state across tests, so those that touch its files call Forget when they
 * finish.
 */
using System.Globalization;
using System.Text.Json;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Actors;

/// <summary>The best clear of each level, kept as an anchored replay with its ghost, and the ghost beside the player.</summary>
public class BestRunTests
{
    private static string Solution => Path.Combine(GameRun.RepoAssets(), "levels", "LevelBundle1", "Level1.replay");

    /// <summary>
    /// The GUID gives each call a folder of its own, so no best from another run can decide a
    /// result; the caller deletes it.
    /// </summary>
    private static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-best-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Gives null both when "best" is missing and when it is not an object, such as a JSON null, so
    /// callers can tell "no best" from a frame count.
    /// </summary>
    private static int? BestFrames(JsonElement status)
        => status.TryGetProperty("best", out var best) && best.ValueKind == JsonValueKind.Object ? best.GetProperty("frames").GetInt32() : null;

    [Fact]
    public void ClearingLevelOneKeepsItsBestRunWhichPlaysBackToTheSameClear()
    {
        string first = NewDataDir(), second = NewDataDir(), slower = Path.Combine(Path.GetTempPath(), "vinedash-slower-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            var status = GameRun.HeadlessIn(2600, first, "--replay", Solution);
            Assert.Equal("levelClearPanel", status.GetProperty("panel").GetString());
            int frames = BestFrames(status) ?? throw new Xunit.Sdk.XunitException("no best after a clear");
            Assert.Equal(1, status.GetProperty("best").GetProperty("level").GetInt32());
            string kept = Path.Combine(first, "Best", "Level1.replay");
            Assert.StartsWith("@level 1\n", File.ReadAllText(kept));

            // Played back in another data folder, the kept run clears in the same frame along the same path.
            status = GameRun.HeadlessIn(2600, second, "--replay", kept);
            Assert.Equal("levelClearPanel", status.GetProperty("panel").GetString());
            Assert.Equal(frames, BestFrames(status));
            // Equal ghost bytes show that the two runs took the same path, which an equal clear
            // frame alone would not.
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, "Best", "Level1.ghost")), File.ReadAllBytes(Path.Combine(second, "Best", "Level1.ghost")));

            // Every input a frame later clears later: the faster run stays the best, in the same data folder.
            var later = File.ReadAllLines(Solution).Select(l =>
            {
                var p = l.Split(' ');
                return p.Length == 3 && int.TryParse(p[0], out int f) ? string.Join(' ', (f + 1).ToString(CultureInfo.InvariantCulture), p[1], p[2]) : l;
            });
            File.WriteAllLines(slower, later);
            // Read before the slower run, so the last assertion can show that the kept file still
            // has the same content.
            byte[] before = File.ReadAllBytes(kept);
            status = GameRun.HeadlessIn(2600, first, "--replay", slower);
            Assert.Equal("levelClearPanel", status.GetProperty("panel").GetString());
            Assert.Equal(frames, BestFrames(status));
            Assert.Equal(before, File.ReadAllBytes(kept));
        }
        finally
        {
            foreach (var dir in new[] { first, second })
                try { Directory.Delete(dir, true); } catch (IOException) { }
            // File.Delete accepts a missing file, which matters when an assertion fails before the
            // slower replay is written.
            File.Delete(slower);
            BestRuns.Forget();
        }
    }

    [Fact]
    public void ARunLogReadsBackAsTheSameAnchoredReplay()
    {
        var log = new RunInputLog();
        log.Add("jump", true, 3); // before the run starts: dropped
        // Frame 100 becomes frame 0 of the replay. Of the two buttons held at the start only
        // "right" comes out as "0 right down"; "up" is left out.
        log.Start(7, 100, new[] { "right", "up" });
        log.Add("jump", true, 112);
        log.Add("jump", false, 130);
        // An unknown button is dropped, so frame 131 leaves no line, and "pause" at 140 becomes
        // the last one at 140 - 100 = 40.
        log.Add("nonsense", true, 131);
        log.Add("pause", true, 140);

        string text = log.ToReplayText("best clear of level 7: frame 200");
        var feed = ReplayFeed.Parse(text.Split('\n'));
        Assert.Equal(7, feed.AnchorLevel);
        Assert.Contains("# best clear of level 7: frame 200", text);
        // Keeping the lines that start with a digit leaves out the anchor and comment lines.
        Assert.Equal(new[] { "0 right down", "12 jump down", "30 jump up", "40 pause down" },
            text.Split('\n').Where(l => l.Length > 0 && char.IsDigit(l[0])));
        Assert.Equal(40, feed.LastFrame);
    }

    [Fact]
    public void AGhostTraceReadsBackFrameForFrameAndRefusesWhatItDidNotWrite()
    {
        var trace = new GhostTrace { ClearFrame = 3 };
        trace.Add(new Vector2(1.5f, 2f), "cat_small_idle_0", false);
        trace.Add(new Vector2(2.5f, 2.25f), "cat_small_run_0", true);
        // A frame without a sprite has to come back as null, not as an empty name.
        trace.Add(new Vector2(3.5f, 2.5f), null, false);
        trace.Add(new Vector2(4.5f, 2.5f), "cat_small_run_0", true);
        byte[] bytes = trace.ToBytes();

        var read = GhostTrace.FromBytes(bytes);
        Assert.NotNull(read);
        Assert.Equal(3, read.ClearFrame);
        Assert.Equal(4, read.Count);
        Assert.Equal("cat_small_run_0", read[1].Sprite);
        Assert.True(read[1].FlipX);
        Assert.Null(read[2].Sprite);
        Assert.Equal(new Vector2(4.5f, 2.5f), read[3].Position);
        Assert.Equal(new Vector2(4.5f, 2.5f), read[99].Position); // past the end: the last frame

        // The length must match exactly: one byte short, one byte over and no bytes at all each
        // give null instead of a partial trace.
        Assert.Null(GhostTrace.FromBytes(bytes[..^1]));
        Assert.Null(GhostTrace.FromBytes(bytes.Concat(new byte[] { 0 }).ToArray()));
        Assert.Null(GhostTrace.FromBytes(Array.Empty<byte>()));
        // Works on a clone, so that the changed byte is the only difference from the bytes
        // accepted above.
        var otherVersion = (byte[])bytes.Clone();
        otherVersion[4] = 9;
        Assert.Null(GhostTrace.FromBytes(otherVersion));
    }

    /// <summary>
    /// Sixty frames make a second and hundredths are rounded: 1105 / 60 = 18.4167 shows as 18.42,
    /// and 36001 / 60 = 600.0167 as 10:00.02.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(1105, "0:18.42")]
    [InlineData(3600, "1:00.00")]
    [InlineData(36001, "10:00.02")]
    public void ABestTimeShowsMinutesSecondsAndHundredths(int frames, string shown) => Assert.Equal(shown, BestRuns.FormatTime(frames));

    [Fact]
    public void TheGhostOfTheBestRunStartsWithPlayAndWaitsWhileTimeIsStopped()
    {
        using var run = new LevelRun(1);
        try
        {
            var trace = new GhostTrace { ClearFrame = 500 };
            // Each frame lies 0.1 further right, so the ghost's x tells which frame it shows:
            // frame 10 is at 3 + 10 * 0.1 = 4.
            for (int i = 0; i < 400; i++) trace.Add(new Vector2(3 + i * 0.1f, 0.5f), "cat_small_run_0", false);
            Directory.CreateDirectory(BestRuns.Folder);
            File.WriteAllBytes(BestRuns.GhostPath(1), trace.ToBytes());
            File.WriteAllText(BestRuns.ReplayPath(1), "@level 1\n# best clear of level 1: frame 500\n1 right down\n");
            // Comes after the files are written and before play begins, so the ghost is built from
            // them and not from an earlier answer.
            BestRuns.Forget();

            run.WaitUntilPlaying();
            var ghost = BestRunKeeper.Current?.Ghost;
            Assert.NotNull(ghost);
            run.Step(10);
            Assert.Equal(10, ghost.ShownFrame);
            Assert.Equal(3 + 10 * 0.1f, ghost.Transform.Position.X, 3);

            var owner = new object();
            // The ghost must hold frame 10 for the five stopped steps and then go on to 11; a
            // ghost that counted every step would jump to 16.
            Time.StopFor(owner);
            run.Step(5);
            Assert.Equal(10, ghost.ShownFrame);
            Time.ResumeFor(owner);
            run.Step(1);
            Assert.Equal(11, ghost.ShownFrame);
        }
        finally
        {
            BestRuns.Forget();
        }
    }
}
