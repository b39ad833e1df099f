/*
 * Runs one full cycle of fullscreen state against a real window, with settings kept in a throwaway
 * folder. The constructor points the engine at that folder and reloads the settings, so the test
 * begins with nothing kept. The test then starts the engine twice: the first start switches to
 * fullscreen and saves, the second must come up fullscreen from the file and return to the first
 * window's size. Monitor and window sizes measured in the first start are what the second is
 * compared with.
 */
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;

namespace Vinedash.Window.Tests;

/// <summary>Window behaviour: fullscreen kept in settings.json, the viewport following the window size.</summary>
public sealed class WindowStateTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "vinedash-window-" + Guid.NewGuid().ToString("N"));

    public WindowStateTests()
    {
        Directory.CreateDirectory(_dataDir);
        Application.PersistentDataPath = _dataDir;
        // Must follow the path change, since the settings are read from the folder set there.
        Settings.Reload();
    }

    public void Dispose()
    {
        Settings.Reload();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void FullscreenCoversTheMonitorIsSavedAndTheNextStartComesBackFullscreen()
    {
        TestDisplay.Ensure();
        int monitorW, monitorH, windowW, windowH;
        using (var backend = new RaylibBackend(new RaylibBackendOptions { DisableAudio = true }))
        using (var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1 }))
        {
            host.Step();
            // A first start opens at the largest whole multiple of 480 x 270 within 80 % of the monitor.
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            (windowW, windowH) = WindowPlacement.DefaultSize(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
            Assert.Equal((windowW, windowH), (Screen.Width, Screen.Height));
            Assert.False(backend.IsFullscreen);
            backend.SetFullscreen(true, save: true);
            for (int i = 0; i < 3; i++) host.Step();
            Assert.True(backend.IsFullscreen);
            monitorW = Screen.Width;
            monitorH = Screen.Height;
            // One larger side is enough. On the private 2560 x 2048 Xvfb screen, 80 % is 2048 x
            // 1638, so the window opens at 1920 x 1080.
            Assert.True(monitorW > windowW || monitorH > windowH, $"fullscreen window is {monitorW} x {monitorH}");
            // The world viewport follows: a whole scale for the new height, the bars split evenly.
            var vp = backend.Viewport;
            // An odd remainder cannot split evenly: height 447 with a 224 px viewport at top 111
            // leaves 1.
            Assert.InRange(monitorH - vp.Height - 2 * vp.Y, 0, 1);
        }
        Assert.Contains("\"fullscreen\": true", File.ReadAllText(Settings.FilePath));

        // Drops the values held in memory, so the second start can learn of fullscreen only from
        // the file.
        Settings.Reload();
        using (var backend = new RaylibBackend(new RaylibBackendOptions { DisableAudio = true }))
        using (var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1 }))
        {
            for (int i = 0; i < 3; i++) host.Step();
            Assert.True(backend.IsFullscreen);
            Assert.Equal((monitorW, monitorH), (Screen.Width, Screen.Height));
            backend.SetFullscreen(false, save: true);
            for (int i = 0; i < 3; i++) host.Step();
            Assert.False(backend.IsFullscreen);
            Assert.Equal((windowW, windowH), (Screen.Width, Screen.Height)); // the kept window size
        }
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(Settings.FilePath));
    }
}
