/*
 * Checks pausing with operating system pointer events instead of direct button calls. The test
 * builds a small Game scene, finds its window by title, then clicks pause and resume, checking the
 * shown panel and the time scale after each. Click sends xdotool commands and, between them, uses
 * Until to step the host so the engine can notice each event. The sprite library, font, player
 * record and time scale are shared static state, set for the test and put back at the end.
 */
using System.Diagnostics;
using _Game.Scripts.Data.ProfileData;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Tests;

namespace Vinedash.Window.Tests;

/// <summary>A window test that moves and clicks the real X pointer with xdotool; skipped with the reason without it.</summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip unset lets the test run. The display is checked first, so its reason is the one
    /// reported when both are missing.
    /// </summary>
    public PointerWindowFactAttribute()
    {
        string why = TestDisplay.Unavailable;
        if (why != null) Skip = "needs a display: " + why;
        else if (!PanelClickTests.HasXdotool) Skip = "needs xdotool to move and click the pointer";
    }
}

/// <summary>The level's pause panel opened and closed by real mouse clicks in a real window.</summary>
public sealed class PanelClickTests
{
    /// <summary>
    /// An unset PATH counts as empty and gives false; empty entries are passed over.
    /// </summary>
    internal static bool HasXdotool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    [PointerWindowFact]
    public void ClickingPauseThenResumeWithTheMouseStopsAndRestartsTheLevel()
    {
        TestDisplay.Ensure();
        var library = SpriteLibrary.LoadFolder(Path.Combine(RepoAssets.Folder, "sprites"));
        Sprites.Library = library;
        // Kept so the finally block can put the earlier default font back.
        var previousFont = UiFonts.Default;
        UiFonts.UseDefault(library.DefaultFont);
        PlayerRecord.UseRecord(new PlayerData());
        // The random part makes the title unique, so the search by name below finds this window
        // and no other.
        string title = "vinedash-click-" + Guid.NewGuid().ToString("N");
        try
        {
            using var backend = new RaylibBackend(new RaylibBackendOptions { DisableAudio = true, ForceWindowed = true, Title = title });
            using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1 });
            host.RegisterScene("Game", 0, scene =>
            {
                LevelSceneObjects.Create(scene);
                var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Platforms") };
                floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
                // For a box centred on its object, this puts the top of the floor at height 0 and
                // runs it from x -50 to 150.
                floor.Transform.Position = new Vector3(50, -0.5f, 0);
            });
            host.LoadFirstScene();
            for (int i = 0; i < 3; i++) host.Step();
            var ui = GameManager._UIManager;
            ui.GameReady(); // as the level loader does once the map is built
            // The --sync option makes xdotool wait for a matching window to exist; the first line
            // printed is the id that later commands aim at.
            string window = Xdotool("search", "--sync", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

            // On the desktop the on-screen controls show once the mouse is used: a first click on the level shows them.
            var controls = SceneObject.FindObjectOfType<Vinedash.Game.UI.TouchControlsSwitch>().controls;
            Click(host, window, new Vector2(480, 300));
            Until(host, () => controls.Visible, "the on-screen controls");
            // The position is read only after the controls are visible, then used as a point
            // within the window.
            Click(host, window, controls.Pause.RectTransform.ScreenRect.Center);
            Until(host, () => ui.ShownPanel == "pausePanel", "the pause panel");
            Assert.Equal(0f, Time.TimeScale);

            var resume = ui.pausePanel.Panel.Transform.Find("Resume").GameObject.GetComponent<Button>();
            Click(host, window, resume.RectTransform.ScreenRect.Center);
            Until(host, () => ui.ShownPanel == null, "the pause panel closing");
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            // The host and backend are already disposed here, since their using scope ends with
            // the try block, so neither is running when the shared state is swapped back.
            PlayerRecord.UseRecord(null);
            Time.TimeScale = 1f;
            UiFonts.Default = previousFont;
            Sprites.Reset();
        }
    }

    // Press, wait until the game saw the button held, release, wait until it saw the release.
    private static void Click(EngineHost host, string window, Vector2 at)
    {
        // xdotool is given whole pixels, so the fraction is cut off: a target of (480.9, 300.9)
        // becomes (480, 300), about 1.3 pixels away and within the tolerance of 2 below.
        Xdotool("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        // Pressing before the engine has seen the move could register the click at the old
        // position.
        Until(host, () => Vector2.Distance(Input.PointerPosition, at) < 2f, "the pointer reaching the button");
        Xdotool("mousedown", "1");
        // The button stays down until a frame has seen it; a press and release falling between two
        // frames could go unnoticed.
        Until(host, () => Input.PointerHeld, "the press");
        Xdotool("mouseup", "1");
        Until(host, () => !Input.PointerHeld, "the release");
    }

    private static void Until(EngineHost host, Func<bool> fact, string what)
    {
        // Measured in real time, not steps, because the pointer events come from another process
        // at their own pace. It also keeps working while the game's time scale is 0.
        var watch = Stopwatch.StartNew();
        while (!fact())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail(what + ": not within 30 s");
            host.Step();
        }
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is passed on separately, so one containing spaces needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Has to come before the start, as a process takes its settings when it is launched.
        TestDisplay.ApplyTo(psi);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); Assert.Fail("xdotool " + string.Join(" ", args) + " did not finish"); }
        // A non-zero exit code fails the test at once with xdotool's own error text, instead of
        // leaving a later wait to time out.
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(" ", args)} failed: {error}");
        return output;
    }
}
