using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Reads the keyboard, the first connected gamepad and the mouse (or the first touch point) each frame and
/// feeds them into the engine's control buttons and pointer.
/// </summary>
internal sealed class InputDevices
{
    private readonly KeyBindings _bindings;
    private int _pad = -1;

    public InputDevices(KeyBindings bindings) => _bindings = bindings;

    public void Poll(InputState input)
    {
        _pad = FindGamepad();
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool nextKey = KeyDown("next");
        foreach (var button in InputState.AllButtons)
        {
            bool key = button switch
            {
                // Shift+Tab: the "next" key with Shift held is "previous".
                "next" => nextKey && !shift,
                "previous" => KeyDown("previous") || (nextKey && shift),
                _ => KeyDown(button),
            };
            input.SetButton(button, key, InputSource.Keyboard);

            bool pad = false;
            if (_pad >= 0)
            {
                var padButtons = _bindings.PadButtonsFor(button);
                for (int i = 0; i < padButtons.Count; i++)
                {
                    if (RL.IsGamepadButtonDown(_pad, padButtons[i])) { pad = true; break; }
                }
                if (!pad && (button == "left" || button == "right"))
                {
                    float x = RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX);
                    pad = button == "left" ? x < -_bindings.DeadZone : x > _bindings.DeadZone;
                }
                if (!pad && (button == "up" || button == "down"))
                {
                    float y = RL.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY); // down is positive
                    pad = button == "up" ? y < -_bindings.DeadZone : y > _bindings.DeadZone;
                }
            }
            input.SetButton(button, pad, InputSource.Gamepad);
        }

        PollText(input);

        int touches = RL.GetTouchPointCount();
        System.Numerics.Vector2 p;
        bool held;
        if (touches > 0)
        {
            p = RL.GetTouchPosition(0);
            held = true;
        }
        else
        {
            p = RL.GetMousePosition();
            held = RL.IsMouseButtonDown(MouseButton.Left);
        }
        input.SetPointer(new Vector2(p.X, p.Y), held);
        input.ScrollDelta = RL.GetMouseWheelMove();
    }

    private static readonly (KeyboardKey key, TextKey text)[] TextKeyMap =
    {
        (KeyboardKey.Enter, TextKey.Enter), (KeyboardKey.KpEnter, TextKey.Enter), (KeyboardKey.Backspace, TextKey.Backspace),
        (KeyboardKey.Delete, TextKey.Delete), (KeyboardKey.Left, TextKey.Left), (KeyboardKey.Right, TextKey.Right),
        (KeyboardKey.Up, TextKey.Up), (KeyboardKey.Down, TextKey.Down), (KeyboardKey.Home, TextKey.Home),
        (KeyboardKey.End, TextKey.End), (KeyboardKey.PageUp, TextKey.PageUp), (KeyboardKey.PageDown, TextKey.PageDown),
        (KeyboardKey.Tab, TextKey.Tab), (KeyboardKey.Escape, TextKey.Escape), (KeyboardKey.Grave, TextKey.Backquote),
        (KeyboardKey.F1, TextKey.F1),
    };

    // Typed characters and editing keys (with the system's key repeat) for text fields.
    private static void PollText(InputState input)
    {
        for (int c = RL.GetCharPressed(), guard = 0; c > 0 && guard < 64; c = RL.GetCharPressed(), guard++)
        {
            if (c <= char.MaxValue) input.AddTypedChar((char)c);
        }
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        bool control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        // Presses come from the window's key queue, so a tap shorter than a frame is not lost; held keys repeat.
        for (int k = RL.GetKeyPressed(), guard = 0; k > 0 && guard < 64; k = RL.GetKeyPressed(), guard++)
        {
            if (TextKeyOf((KeyboardKey)k) is TextKey text) input.AddTextKey(text, shift, control);
        }
        foreach (var (key, text) in TextKeyMap)
        {
            if (RL.IsKeyPressedRepeat(key)) input.AddTextKey(text, shift, control);
        }
    }

    private static TextKey? TextKeyOf(KeyboardKey key)
    {
        foreach (var (k, text) in TextKeyMap)
            if (k == key) return text;
        return null;
    }

    // Indexed loops: a foreach over the read-only list interface would allocate an enumerator every frame.
    private bool KeyDown(string button)
    {
        var keys = _bindings.KeysFor(button);
        for (int i = 0; i < keys.Count; i++)
            if (RL.IsKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>Releases everything the devices hold (focus lost: keys released elsewhere never reach us).</summary>
    public void ReleaseAll(InputState input)
    {
        input.ReleaseAll(InputSource.Keyboard);
        input.ReleaseAll(InputSource.Gamepad);
    }

    private static int FindGamepad()
    {
        for (int i = 0; i < 4; i++) if (RL.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
