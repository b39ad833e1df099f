using Vinedash.Engine.Tests.UI;
using Vinedash.Engine.UI;

namespace Vinedash.Engine.Tests.Controls;

/// <summary>Typing into a text field: the keyboard capture, and the immediate-mode drawing a console uses.</summary>
public sealed class TextInputTests
{
    /// <summary>Holds or releases buttons and types per frame, from a script.</summary>
    private sealed class Script : IInputFeed
    {
        public readonly Dictionary<int, Action<InputState>> Frames = new();
        public void Feed(int frame, InputState state)
        {
            if (Frames.TryGetValue(frame, out var a)) a(state);
        }
    }

    [Fact]
    public void ACapturedKeyboardHoldsNoButtonAndTheKeyHeldAtReleaseStaysIgnoredUntilLetGo()
    {
        using var host = EngineHost.CreateHeadless();
        var script = new Script();
        script.Frames[1] = s => s.SetButton("left", true, InputSource.Keyboard);
        script.Frames[2] = s => { s.KeyboardCaptured = true; s.SetButton("jump", true, InputSource.Gamepad); };
        script.Frames[3] = s => s.SetButton("pause", true, InputSource.Keyboard); // Esc that closes the field
        script.Frames[4] = s => s.KeyboardCaptured = false;
        script.Frames[6] = s => s.SetButton("pause", false, InputSource.Keyboard);
        script.Frames[7] = s => s.SetButton("pause", true, InputSource.Keyboard);
        host.AddInputFeed(script);
        var seen = new List<string>();
        for (int frame = 1; frame <= 7; frame++)
        {
            host.Step();
            seen.Add($"{frame}:{(Input.GetButton("left") ? "L" : "")}{(Input.GetButton("jump") ? "J" : "")}{(Input.GetButton("pause") ? "P" : "")}");
        }
        // Frame 2: the capture drops the held key, the gamepad still counts. Frames 4-6: the keys held when the capture
        // ended (left and pause) stay ignored until released; pause pressed again on frame 7 counts.
        Assert.Equal(new[] { "1:L", "2:J", "3:J", "4:J", "5:J", "6:J", "7:JP" }, seen);
    }

    [Fact]
    public void TypedCharactersAndEditingKeysLastOneFrame()
    {
        using var host = EngineHost.CreateHeadless();
        var script = new Script();
        script.Frames[1] = s => { s.AddTypedChar('4'); s.AddTypedChar('\b'); s.AddTypedChar('2'); s.AddTextKey(TextKey.Enter, shift: true); };
        host.AddInputFeed(script);
        host.Step();
        Assert.Equal("42", new string(Input.TypedChars.ToArray()));
        Assert.Equal(new[] { new TextKeyPress(TextKey.Enter, true, false) }, Input.TextKeys);
        host.Step();
        Assert.Empty(Input.TypedChars);
        Assert.Empty(Input.TextKeys);
    }

    private sealed class Drawer : Behaviour
    {
        public string Text = "AB\nC";
        protected override void OnGUI()
        {
            Gui.FontSize = 14;
            Gui.Box(new Rect(10, 20, 30, 40), Color.Black);
            Gui.Label(new Rect(10, 20, 200, 200), Text);
        }
    }

    [Fact]
    public void TheDrawingPassRecordsBoxesAndGlyphsInWindowPixelsAndNothingOutsideIt()
    {
        using var host = EngineHost.CreateHeadless();
        var font = UiFonts.Default;
        UiFonts.Default = new BlockFont();
        try
        {
            new GameObject("d").AddComponent<Drawer>();
            host.Step();
            Gui.Box(new Rect(0, 0, 5, 5), Color.White); // outside the pass: ignored
            host.RunGuiPass();
            var list = UiSystem.For(host).GuiDrawList;
            Assert.Equal(4, list.Count); // the box and three glyphs
            Assert.Equal(UiDrawKind.FilledRect, list[0].Kind);
            Assert.Equal(new Rect(10, 20, 30, 40), list[0].Dest);
            var a = list[1].Dest;
            var c = list[3].Dest;
            Assert.Equal(10, a.X);
            Assert.Equal(20, a.Y);
            Assert.Equal(14, a.Height); // font size 14 is the 7-pixel font at twice its size
            Assert.Equal(10, c.X);       // the second line starts at the left edge again, one line lower
            Assert.Equal(20 + 2 * 8, c.Y);
            host.RunGuiPass();
            Assert.Equal(4, list.Count); // each pass starts afresh
        }
        finally { UiFonts.Default = font; }
    }
}
