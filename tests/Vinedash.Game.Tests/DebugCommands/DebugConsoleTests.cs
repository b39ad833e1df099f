/*
 * Drives the console overlay frame by frame as a window would. A test fills the fake keyboard,
 * Frame steps the host, and the host hands that input to the engine, where the console takes it
 * before the game or the interface below. The tests check both sides: what the console does with
 * the input, and that held buttons and clicks stay away from the game while it is open and return
 * once it closes. Commands act on the _record installed by the constructor.
 */
using _Game.Scripts.Data.ProfileData;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Scripts.DebugCommand;

namespace Vinedash.Game.Tests.DebugCommands;

/// <summary>The console overlay driven by its own input: keys, typing and the pointer, as the window feeds them.</summary>
public sealed class DebugConsoleTests : IDisposable
{
    /// <summary>Feeds the next frame's keys, characters, held control keys and pointer.</summary>
    private sealed class Keyboard : IInputFeed
    {
        public readonly List<TextKeyPress> Keys = new();
        public string Typed = "";
        public readonly Dictionary<string, bool> Buttons = new();
        public Vector2? Click;

        /// <summary>
        /// Passes on what was queued and then empties the queues, so input lasts one frame. Buttons
        /// are sent only when named, so a release needs an explicit false.
        /// </summary>
        public void Feed(int frame, InputState state)
        {
            foreach (var k in Keys) state.AddTextKey(k.Key, k.Shift, k.Control);
            foreach (char c in Typed) state.AddTypedChar(c);
            foreach (var (button, down) in Buttons) state.SetButton(button, down, InputSource.Keyboard);
            // Without a click the pointer is reported as up at its last position, which ends the
            // press of the frame before.
            if (Click is Vector2 p) state.SetPointer(p, true);
            else state.SetPointer(state.PointerPosition, false);
            Keys.Clear();
            Typed = "";
            Buttons.Clear();
            Click = null;
        }
    }

    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly Keyboard _keys = new();
    private readonly PlayerData _record = new() { coin = 10 };
    private readonly DebugConsole _console;

    /// <summary>
    /// The record is in place before any command can run, and the feed is attached before the first
    /// step.
    /// </summary>
    public DebugConsoleTests()
    {
        PlayerRecord.UseRecord(_record);
        _host.AddInputFeed(_keys);
        _console = DebugConsole.Install();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        PlayerRecord.UseRecord(null);
    }

    /// <summary>
    /// Input has to be queued before the step, because the feed is read during it.
    /// </summary>
    private void Frame(Action<Keyboard> input = null)
    {
        input?.Invoke(_keys);
        _host.Step();
    }

    /// <summary>
    /// Several keys arrive in one frame and are handled in the order given.
    /// </summary>
    private void Press(params TextKey[] keys) => Frame(k => k.Keys.AddRange(keys.Select(key => new TextKeyPress(key, false, false))));

    [Fact]
    public void TypingACommandRunsItAndNothingReachesTheGameControls()
    {
        // Shows first that the button does reach the game, so that its absence later means
        // something.
        Frame(k => k.Buttons["right"] = true);
        Assert.True(Input.GetButton("right"));

        // The key arrives both as a press and as a typed character, as from a real keyboard.
        Frame(k => { k.Keys.Add(new TextKeyPress(TextKey.Backquote, false, false)); k.Typed = "`"; });
        Assert.True(_console.IsOpen);
        Frame();
        Assert.False(Input.GetButton("right")); // from the next frame, the held key no longer moves the player

        Press(TextKey.Down);                    // the list is sorted: Download Level, then Set Coin
        Assert.Equal("Data/Set Coin", _console.SelectedCommand.Path);
        Press(TextKey.Tab);
        Assert.Equal(DebugConsole.FocusArea.Field, _console.Focus);
        Frame(k => { k.Typed = "12a"; k.Buttons["jump"] = true; });
        Assert.Equal("12", _console.InputText(0)); // typing replaces the value the field had; letters do not go into a number
        // Keys are handled before typed characters: Backspace turns "12" into "1", then "23" makes
        // it "123".
        Frame(k => { k.Keys.Add(new TextKeyPress(TextKey.Backspace, false, false)); k.Typed = "23"; });
        Assert.Equal("123", _console.InputText(0));
        Assert.False(Input.GetButton("jump"));

        Press(TextKey.Enter);
        Assert.Equal(123, _record.coin);
        Assert.Equal(new[] { "> Data/Set Coin coin=123", "coins set to 123" }, _console.Output);

        // Esc closes; the key that closed the console, and keys held since, do not press game buttons.
        Frame(k => { k.Keys.Add(new TextKeyPress(TextKey.Escape, false, false)); k.Buttons["pause"] = true; k.Buttons["right"] = true; });
        Assert.False(_console.IsOpen);
        Frame(k => { k.Buttons["pause"] = true; k.Buttons["right"] = true; });
        Assert.False(Input.GetButton("pause"));
        Assert.False(Input.GetButton("right"));
        Frame(k => { k.Buttons["pause"] = false; k.Buttons["right"] = false; }); // released...
        Frame(k => k.Buttons["right"] = true);   // ...and pressed again: the game has its controls back
        Assert.True(Input.GetButton("right"));
    }

    [Fact]
    public void AChoiceIsChangedWithTheArrowsAndAWrongNumberShowsAnError()
    {
        Press(TextKey.F1);
        Assert.True(_console.IsOpen);
        _console.Select(3);
        Assert.Equal("Player/Set Character", _console.SelectedCommand.Path);
        // Tab moves to the field and Right, in the same frame, steps from Cat to Dog.
        Press(TextKey.Tab, TextKey.Right);
        Assert.Equal("Dog", _console.InputText(0));
        // The choices wrap round: Left from Dog gives Cat, and Left again gives Mouse.
        Press(TextKey.Left, TextKey.Left);
        Assert.Equal("Mouse", _console.InputText(0));
        Press(TextKey.Enter);
        Assert.Equal("Mouse", _record.currentCharacter);

        _console.Select(2); // Set Player Level
        // A lone minus is not yet a number. RunSelected returns the failure as text, and a value
        // of the right kind but out of range, like 500, fails the same way.
        _console.SetInputText(0, "-");
        Assert.StartsWith("error: level needs a whole number", _console.RunSelected());
        _console.SetInputText(0, "500");
        Assert.Equal("error: level must be between 1 and 99, got 500", _console.RunSelected());
        Press(TextKey.F1);
        Assert.False(_console.IsOpen);
        // Closing must also hand the keyboard back, or the game would stay without controls.
        Assert.False(Input.KeyboardCaptured);
    }

    [Fact]
    public void TheMouseChoosesACommandAndRunsItWithoutReachingTheInterfaceBelow()
    {
        int clicksBelow = 0;
        var canvas = UiBuilder.Canvas("Below");
        // The button covers the whole canvas, so a click that slips past the console anywhere is
        // counted.
        UiBuilder.Button(canvas, "Everywhere", null, 0, 0, () => clicksBelow++).RectTransform.Stretch();
        Press(TextKey.Backquote);

        var row = _console.CommandRowRect(1);
        // A click takes two frames: pointer down in this one, up in the next.
        Frame(k => k.Click = row.Center);
        Frame();
        Assert.Equal("Data/Set Coin", _console.SelectedCommand.Path);
        _console.SetInputText(0, "77");
        var run = _console.RunButtonRect;
        Frame(k => k.Click = run.Center);
        Frame();
        Assert.Equal(77, _record.coin);
        Assert.Equal(0, clicksBelow);

        Press(TextKey.Backquote);
        // The same point as before now hits the button below, which proves that it lay under the
        // console's run button all along.
        Frame(k => k.Click = run.Center);
        Frame();
        Assert.Equal(1, clicksBelow); // closed, the interface gets the pointer again
    }

    [Fact]
    public void TheSettingSwitchesTheConsoleOff()
    {
        Settings.Override(DebugConsole.ENABLED_SETTING, "false");
        try
        {
            // The constructor has already installed a console; with the setting off, a further
            // Install returns null.
            Assert.Null(DebugConsole.Install());
        }
        finally
        {
            // The override is static, and reloading the settings removes it for later tests.
            Settings.Reload();
        }
    }
}
