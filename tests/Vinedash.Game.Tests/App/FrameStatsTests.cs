/*
 * Runs the headless game with --stats and checks the timing figures in its status JSON for
 * plausible ranges, since exact times differ between machines.
 */
namespace Vinedash.Game.Tests.App;

public class FrameStatsTests
{
    [Theory]
    [InlineData(false)] // measured from the end of start-up
    [InlineData(true)]  // measured from the frame the level became ready
    public void StatsCoverTheFramesFromStartUpOrTheReadyLevel(bool playLevel)
    {
        const int frames = 400;
        var args = playLevel ? new[] { "--stats", "--level", "1" } : new[] { "--stats" };
        var status = GameRun.Headless(frames, args);
        var stats = status.GetProperty("frameStats");
        int measured = stats.GetProperty("frames").GetInt32();
        double mean = stats.GetProperty("meanMs").GetDouble(), p99 = stats.GetProperty("p99Ms").GetDouble(), max = stats.GetProperty("maxMs").GetDouble();
        // With 400 frames asked for, at most 398 may be measured, which proves that the earliest
        // frames were left out; at least 1 shows that measuring did begin.
        Assert.InRange(measured, 1, frames - 2); // start-up (and the level's loading) came first
        if (playLevel) Assert.True(status.GetProperty("levelReady").GetBoolean());
        Assert.InRange(mean, 0, max);
        Assert.InRange(p99, 0, max);
        Assert.True(stats.GetProperty("allocBytesPerFrame").GetInt64() >= 0);
        Assert.True(stats.GetProperty("peakMB").GetDouble() > 1);
        Assert.True(status.GetProperty("startupMs").GetDouble() > 0);

        // A short run without the option shows that the key is absent, not merely empty.
        Assert.False(GameRun.Headless(5).TryGetProperty("frameStats", out _), "the key is there only with --stats");
    }
}
