using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Window.Tests;

/// <summary>
/// Level 1 started from the level select in a real window: while the built level waits its second, the intro banner
/// is a strip over at most a third of the game view; five frames after play begins the window shows the level with no
/// banner left. Both frames are left in window-shots/.
/// </summary>
public sealed class IntroBannerTests : GameDataFolder
{
    /// <summary>The banner strip's colour (navy), as the window draws it.</summary>
    private const uint Navy = 0x29366fffu;

    public IntroBannerTests() : base("vinedash-banner-") { }

    [WindowFact]
    public void FiveFramesAfterPlayBeginsTheWindowShowsTheLevelAndNoBanner()
    {
        TestDisplay.Ensure();
        using var backend = new RaylibBackend(new RaylibBackendOptions { CaptureFrames = true, DisableAudio = true, ForceWindowed = true });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1, Clock = new FixedStepClock() });
        GameStartup.Start(host);
        StepUntil(host, () => !Bootstrap.isBooting && HomeManager.Instance != null, "the home screen after start-up");
        var home = HomeManager.Instance;
        home.ShowLevelPanel();
        host.Step();
        home.levelPanel.GetComponent<LevelPanel>().LoadLevel(1);

        StepUntil(host, () => SceneObject.FindObjectOfType<OpenGame>() is { InPlace: true }, "the banner in place over the built level");
        host.Step();
        var loader = SceneObject.FindObjectOfType<LevelLoader>();
        Assert.False(loader.LevelReady);
        var view = backend.Viewport;
        int during = BannerRows(backend.LastFrame, view);
        Assert.True(backend.SaveLastFrame(Shots.PathFor("intro-banner.png"), out string why), why);
        Assert.InRange(during, 1, view.Height / 3);

        StepUntil(host, () => loader.LevelReady && Time.FrameCount - loader.ReadyFrame >= 5, "five frames of play");
        Assert.True(backend.SaveLastFrame(Shots.PathFor("play-begins-5.png"), out why), why);
        Assert.Equal(0, BannerRows(backend.LastFrame, view));
    }

    // Rows of the game view that are mostly banner navy.
    private static int BannerRows(Texture2D frame, PixelViewport view)
    {
        int rows = 0;
        for (int y = view.Y; y < view.Y + view.Height; y++)
        {
            int navy = 0;
            for (int x = view.X; x < view.X + view.Width; x++)
                if (frame.GetPixel(x, y) == Navy) navy++;
            if (navy > view.Width / 2) rows++;
        }
        return rows;
    }

    private static void StepUntil(EngineHost host, Func<bool> fact, string what, int limit = 5000)
    {
        for (int i = 0; i < limit && !fact(); i++) host.Step();
        Assert.True(fact(), "never reached: " + what);
    }
}
