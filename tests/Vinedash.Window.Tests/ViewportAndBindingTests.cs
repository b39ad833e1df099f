using Raylib_cs;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;

namespace Vinedash.Window.Tests;

/// <summary>The window-free parts of the backend: viewport arithmetic and key binding settings.</summary>
public sealed class ViewportAndBindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and starts
    /// without a settings file.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "vinedash-bindings-" + Guid.NewGuid().ToString("N"));

    public ViewportAndBindingTests()
    {
        // The path has to be set before Reload, or the settings would be read for the previous
        // folder.
        Application.PersistentDataPath = _dataDir;
        Directory.CreateDirectory(_dataDir);
        Settings.Reload();
    }

    public void Dispose()
    {
        Settings.Reload();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Theory]
    // window width, height, view height in units -> viewport top, height, whole scale
    [InlineData(960, 540, 14, 46, 448, 2)]
    [InlineData(1920, 1080, 14, 92, 896, 4)]
    [InlineData(1280, 720, 14, 24, 672, 3)]
    [InlineData(3840, 2160, 14, 72, 2016, 9)]
    [InlineData(800, 448, 14, 0, 448, 2)]
    [InlineData(800, 447, 14, 111, 224, 1)]
    [InlineData(960, 540, 10, 30, 480, 3)]
    public void ViewportUsesTheLargestWholeScaleThatFitsAndLetterboxesTheRest(
        int w, int h, float units, int top, int height, int scale)
    {
        var vp = PixelViewport.Compute(w, h, units);
        Assert.Equal((0, top, w, height), (vp.X, vp.Y, vp.Width, vp.Height));
        Assert.Equal(scale, vp.Scale);
        Assert.Equal(scale * 16, vp.PixelsPerUnit);
        Assert.Equal(w / (float)height, vp.Aspect, 4);
    }

    [Theory]
    // window width, height -> viewport left, top, width, height, scale for the level's 14-unit 16:9 design view
    [InlineData(960, 540, 82, 46, 796, 448, 2f)]
    [InlineData(1920, 1080, 163, 92, 1593, 896, 4f)]
    [InlineData(2560, 1080, 483, 92, 1593, 896, 4f)]  // ultra-wide: bars at the sides
    [InlineData(800, 1000, 2, 276, 796, 448, 2f)]     // tall: the width limits the scale
    [InlineData(300, 200, 0, 15, 300, 169, 0.7534f)]  // smaller than the view: a fractional scale
    public void AFixedDesignViewKeepsItsShapeAndTheWindowScalesIt(int w, int h, int left, int top, int width, int height, float scale)
    {
        var vp = PixelViewport.Compute(w, h, 14, 16f / 9f, 16f);
        Assert.Equal((left, top, width, height), (vp.X, vp.Y, vp.Width, vp.Height));
        Assert.Equal(scale, vp.Scale, 3);
        Assert.Equal(16f / 9f, vp.Aspect, 2);
    }

    [Fact]
    public void AWindowSmallerThanTheViewShrinksItToFitWithoutBars()
    {
        var vp = PixelViewport.Compute(400, 200, 14);
        Assert.Equal((0, 0, 400, 200), (vp.X, vp.Y, vp.Width, vp.Height));
        Assert.Equal(200f / 224f, vp.Scale, 4);
    }

    [Fact]
    public void DefaultBindingsAreWrittenToTheSettingsFileForPlayersToEdit()
    {
        var b = KeyBindings.FromSettings();
        Assert.Equal(new[] { KeyboardKey.Left, KeyboardKey.A }, b.KeysFor("left"));
        Assert.Equal(new[] { KeyboardKey.Space, KeyboardKey.W, KeyboardKey.Up }, b.KeysFor("jump"));
        Assert.Equal(new[] { KeyboardKey.X, KeyboardKey.LeftControl, KeyboardKey.RightControl }, b.KeysFor("fire"));
        Assert.Equal(new[] { KeyboardKey.Escape, KeyboardKey.P }, b.KeysFor("pause"));
        Assert.Equal(new[] { GamepadButton.RightFaceDown }, b.PadButtonsFor("jump"));
        Assert.Equal(new[] { GamepadButton.MiddleRight }, b.PadButtonsFor("pause"));
        Assert.Equal(new[] { KeyboardKey.Escape, KeyboardKey.Backspace }, b.KeysFor("cancel"));
        Assert.Equal(new[] { GamepadButton.RightFaceRight }, b.PadButtonsFor("cancel"));
        Assert.Empty(b.KeysFor("previous")); // Shift+Tab, from the "next" key
        Settings.Save();
        WriteBehind.WaitFor(Settings.FilePath); // written by the disk worker
        string json = File.ReadAllText(Settings.FilePath);
        Assert.Contains("\"keys.left\": \"Left,A\"", json);
        Assert.Contains("\"pad.fire\": \"RightFaceLeft\"", json);
    }

    [Fact]
    public void ReboundKeysAreReadBackAndBadNamesAreLoggedAndSkipped()
    {
        File.WriteAllText(Settings.FilePath, """
            { "keys.jump": "k, ctrl , Nonsense", "keys.fire": "NoSuchKey,42", "pad.jump": "RightFaceUp", "pad.deadZone": 3 }
            """);
        Settings.Reload();
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        Debug.MessageLogged += OnLog;
        KeyBindings b;
        try { b = KeyBindings.FromSettings(); }
        finally { Debug.MessageLogged -= OnLog; }

        Assert.Equal(new[] { KeyboardKey.K, KeyboardKey.LeftControl, KeyboardKey.RightControl }, b.KeysFor("jump"));
        // Nothing usable: back to the default keys rather than an unplayable control.
        Assert.Equal(new[] { KeyboardKey.X, KeyboardKey.LeftControl, KeyboardKey.RightControl }, b.KeysFor("fire"));
        Assert.Equal(new[] { GamepadButton.RightFaceUp }, b.PadButtonsFor("jump"));
        Assert.Equal(KeyBindings.DefaultDeadZone, b.DeadZone);
        Assert.Contains(warnings, w => w.Contains("'Nonsense'"));
        Assert.Contains(warnings, w => w.Contains("'42'"));
        Assert.Contains(warnings, w => w.Contains("pad.deadZone"));
    }

    [Theory]
    [InlineData("Space", KeyboardKey.Space)]
    [InlineData("esc", KeyboardKey.Escape)]
    [InlineData("RETURN", KeyboardKey.Enter)]
    [InlineData("7", KeyboardKey.Seven)]
    [InlineData("f11", KeyboardKey.F11)]
    [InlineData("kp0", KeyboardKey.Kp0)]
    public void KeyNamesAndAliasesParse(string name, KeyboardKey expected)
    {
        Assert.True(KeyBindings.TryParseKey(name, out var keys));
        Assert.Equal(expected, keys[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("65")]
    [InlineData("Null")]
    [InlineData("Jump")]
    public void NonKeyNamesAreRefused(string name) => Assert.False(KeyBindings.TryParseKey(name, out _));

    [Theory]
    // monitor, the largest whole multiple of 480 x 270 inside 80 % of it
    [InlineData(800, 600, 480, 270)]     // a small screen gets the smallest window, never one cut off
    [InlineData(1366, 768, 960, 540)]
    [InlineData(1920, 1080, 1440, 810)]
    [InlineData(2560, 1440, 1920, 1080)]
    [InlineData(3840, 2160, 2880, 1620)]
    [InlineData(400, 300, 480, 270)]     // below the base size: the base size (the minimum the layout allows)
    public void AFirstWindowIsTheLargestWholeScaleThatFitsEightyPercentOfTheScreen(int mw, int mh, int w, int h)
        => Assert.Equal((w, h), WindowPlacement.DefaultSize(mw, mh));

    [Theory]
    // kept width, height, x, y (0 = none kept) on a 1920 x 1080 monitor at (0, 0): where the window opens
    [InlineData(0, 0, 0, 0, 240, 135, 1440, 810)]          // nothing kept: the default size, centred
    [InlineData(1000, 600, 50, 60, 50, 60, 1000, 600)]     // kept and on the screen: as it was
    [InlineData(2000, 600, 50, 60, 50, 60, 1440, 810)]     // wider than the monitor now: the default size at the kept place
    [InlineData(300, 200, 50, 60, 50, 60, 1440, 810)]      // below the minimum: the default size
    [InlineData(1000, 600, 1800, 1000, 460, 240, 1000, 600)] // mostly off the screen: centred
    [InlineData(1000, 600, -5000, 60, 460, 240, 1000, 600)]  // on a monitor that is gone: centred
    public void AKeptWindowOpensWhereItWasWhenItStillFitsTheScreen(int kw, int kh, int kx, int ky, int x, int y, int w, int h)
    {
        int? Kept(int v) => kw == 0 ? null : v;
        var place = WindowPlacement.Choose(0, 0, 1920, 1080, Kept(kw), Kept(kh), Kept(kx), Kept(ky));
        Assert.Equal(new WindowPlacement.Placement(x, y, w, h), place);
    }

    [Fact]
    public void AWindowPlacementIsKeptInTheSettingsAndReadBack()
    {
        Assert.Equal((null, null, null, null), WindowPlacement.Kept());
        WindowPlacement.Keep(new WindowPlacement.Placement(12, 34, 1280, 720));
        Settings.Save();
        Settings.Reload();
        Assert.Equal((1280, 720, 12, 34), WindowPlacement.Kept());
        WindowPlacement.Keep(new WindowPlacement.Placement(0, 0, 100, 100)); // below the minimum: not kept
        Assert.Equal((1280, 720, 12, 34), WindowPlacement.Kept());
    }
}
