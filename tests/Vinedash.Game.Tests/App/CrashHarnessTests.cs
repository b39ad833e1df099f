/*
 * Runs the crash harness for 24 kills on the built game with a fixed seed and a data folder of its
 * own, then checks the counts it reports. The harness's log is added to the failure messages.
 */
using Vinedash.Tools;

namespace Vinedash.Game.Tests.App;

public class CrashHarnessTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vinedash-crash-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made also raises an IOException, so clean-up cannot fail the
        // test for that.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AFewDozenKillsWhileTheGameSavesLeaveEveryFileWholeWithItsOldOrNewValue()
    {
        var log = new StringWriter();
        var harness = new CrashHarness(Path.Combine(AppContext.BaseDirectory, "Vinedash.dll"),
            Path.Combine(AppContext.BaseDirectory, "assets"), _data, seed: 20261224, log);

        var result = harness.Run(kills: 24);

        Assert.True(result.Failures.Count == 0, string.Join("\n", result.Failures) + "\n" + log);
        Assert.Equal(24, result.Survived);
        // Without this check and the next, a harness that killed nothing or saved nothing would
        // pass with no failures to show.
        Assert.True(result.Killed > 0, "no run was killed before its end: " + log);
        Assert.True(result.Saved > 0, "no run saved its new values before it was killed or ended: " + log);
    }
}
