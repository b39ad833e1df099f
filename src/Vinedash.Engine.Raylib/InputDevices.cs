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
                foreach (var b in _bindings.PadButtonsFor(button))
                {
                    if (RL.IsGamepadButtonDown(_pad, b)) { pad = true; break; }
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

    private bool KeyDown(string button)
    {
        foreach (var k in _bindings.KeysFor(button))
            if (RL.IsKeyDown(k)) return true;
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
