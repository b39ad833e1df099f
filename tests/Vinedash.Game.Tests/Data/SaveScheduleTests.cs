/*
 * Checks when a requested save of the global data reaches the disk. An unforced request only
 * schedules a write, which stepping the headless host carries out at the end of a later frame; a
 * forced one skips the wait. Writes finish on a disk worker, so the tests call SavesWritten before
 * they judge whether a file exists. Log lines and the backup file show how many writes took place.
 */
using Game;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

public class SaveScheduleTests : DataTestFolder
{
    private readonly EngineHost _host;

    public SaveScheduleTests()
    {
        // The host comes first, since the runner that scheduled saves depend on is a scene object.
        _host = EngineHost.CreateHeadless();
        Runner.InitRunner();
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    private string GlobalFile => Path.Combine(Root, "Global.dat");

    /// <summary>
    /// Loads a record whose levelUrl is "a", so a test that changes it to "b" can tell from the
    /// file which state was written.
    /// </summary>
    private GameData StoreWithGlobal(int framesPerSave)
    {
        var store = NewStore();
        store.SetMinimumFramePerSave(framesPerSave, framesPerSave);
        store.LoadGlobalData("{\"assetDownloadConfig\":{\"levelUrl\":\"a\"}}", false);
        return store;
    }

    [Fact]
    public void TwoRequestsInOneFrameWriteOnceAtThatFramesEnd()
    {
        var store = StoreWithGlobal(1);
        store.SaveGlobalData(false);
        // Changed between the two requests: finding "b" in the file proves the record is encoded
        // when the write happens, not when it is first requested.
        store.GetGlobalData<AssetDownloadConfig>().levelUrl = "b";
        store.SaveGlobalData(false);
        SavesWritten();
        Assert.False(File.Exists(GlobalFile));
        Assert.Equal(1, CountLogs("Start schedule Save: "));

        _host.Step();
        // The count is 1 although "Start schedule Save: " contains the same words, so CountLogs
        // has to match from the start of a line.
        Assert.Equal(1, CountLogs("Save: "));
        Assert.Contains("\"levelUrl\":\"b\"", Decrypt(GlobalFile));
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text == "Save: " + GlobalFile);

        for (int i = 0; i < 5; i++) _host.Step();
        SavesWritten();
        Assert.Equal(1, CountLogs("Save: "));
        // A second write would have moved the first file to ".bak", so its absence confirms a
        // single write.
        Assert.False(File.Exists(GlobalFile + ".bak"));
    }

    [Fact]
    public void DefaultScheduleWritesAtTheEndOfTheFifthFrame()
    {
        // No frame count is set here, so the store's own default of five frames applies.
        var store = NewStore();
        store.LoadGlobalData("{}", false);
        store.SaveGlobalData(false);
        for (int i = 0; i < 4; i++) _host.Step();
        SavesWritten();
        Assert.False(File.Exists(GlobalFile));
        _host.Step();
        SavesWritten();
        Assert.True(File.Exists(GlobalFile));

        // A new request after the write schedules again.
        store.SaveGlobalData(false);
        Assert.Equal(2, CountLogs("Start schedule Save: "));
    }

    [Fact]
    public void ForcedSaveWritesAtOnceAndCancelsThePendingOne()
    {
        var store = StoreWithGlobal(3);
        store.SaveGlobalData(false);
        store.SaveGlobalData(true);
        SavesWritten();
        Assert.True(File.Exists(GlobalFile));
        DateTime written = File.GetLastWriteTimeUtc(GlobalFile);

        // Six frames are twice the delay of three, enough for the pending save to show itself if
        // it had survived the forced one.
        for (int i = 0; i < 6; i++) _host.Step();
        SavesWritten();
        Assert.Equal(0, CountLogs("Save: "));
        Assert.Equal(written, File.GetLastWriteTimeUtc(GlobalFile));
        Assert.False(File.Exists(GlobalFile + ".bak"));
    }

    [Fact]
    public void RequestWithoutARunnerFailsAndDoesNotBlockLaterSaves()
    {
        var store = StoreWithGlobal(1);
        // Destroyed immediately, so the runner is already gone when the next line asks for a save.
        // The failed request must not leave the store believing a save is pending, or the later
        // request would never be scheduled.
        SceneObject.DestroyImmediate(Runner.Component.GameObject);
        Assert.Throws<InvalidOperationException>(() => store.SaveGlobalData(false));

        Runner.InitRunner();
        store.SaveGlobalData(false);
        _host.Step();
        SavesWritten();
        Assert.True(File.Exists(GlobalFile));
    }

    [Fact]
    public void FailedScheduledWriteIsLoggedAndDoesNotBlockLaterSaves()
    {
        var store = StoreWithGlobal(1);
        store.SaveGlobalData(true);
        SavesWritten();
        byte[] previous = File.ReadAllBytes(GlobalFile);
        store.GetGlobalData<AssetDownloadConfig>().levelUrl = "b";
        Directory.CreateDirectory(GlobalFile + ".tmp"); // the temporary file cannot be created
        store.SaveGlobalData(false);
        _host.Step();
        SavesWritten(); // the write fails on the disk worker, which reports it in one line
        // The colon after the path keeps out the "Save: " line, which ends with the path.
        var line = Assert.Single(Logs, l => l.Text.Contains(GlobalFile + ":"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Can not save " + GlobalFile + ": ", line.Text);
        Assert.Equal(previous, File.ReadAllBytes(GlobalFile));

        Directory.Delete(GlobalFile + ".tmp");
        // With the folder gone the write succeeds: "b" becomes the current file and the earlier
        // bytes move to ".bak".
        store.SaveGlobalData(false);
        _host.Step();
        Assert.Contains("\"levelUrl\":\"b\"", Decrypt(GlobalFile));
        Assert.Equal(previous, File.ReadAllBytes(GlobalFile + ".bak"));
        Assert.Empty(Directory.GetFiles(Root, "*.tmp"));
    }
}
