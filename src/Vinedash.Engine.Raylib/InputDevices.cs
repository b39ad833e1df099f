using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Reads the keyboard, the first connected gamepad and the mouse (or the first touch point) each frame and
/// feeds them into the engine's control buttons and pointer. A gamepad connected while the game runs drives it from
/// that frame on (its name is logged); the d-pad and the left stick both steer, the stick past the dead zone. While a
/// rebinding waits for a press (<see cref="Capturing"/>), keys and buttons reach the game no more, and the one that
/// ended the wait counts again only once it is let go.
/// </summary>
internal sealed class InputDevices
{
    private KeyBindings _bindings;
    private readonly IDeviceReader _devices;
    private int _pad = -1;
    private string _padName;
    private bool _capturing;
    private (InputDevice device, string name, bool cancelled)? _captured;
    // Buttons held when a capture ended, per source: ignored until released.
    private readonly HashSet<string> _quietKeys = new(StringComparer.Ordinal), _quietPad = new(StringComparer.Ordinal);

    public InputDevices(KeyBindings bindings, IDeviceReader devices = null)
    {
        _bindings = bindings;
        _devices = devices ?? new RaylibDeviceReader();
    }

    /// <summary>Takes bindings read again from the settings (a rebinding); the next poll uses them.</summary>
    public void Rebind(KeyBindings bindings) => _bindings = bindings;

    /// <summary>The connected gamepad's name, or null.</summary>
    public string GamepadName => _pad >= 0 ? _padName : null;

    /// <summary>While true the next key or gamepad button pressed is kept for <see cref="TakeCaptured"/> and none
    /// reaches the game.</summary>
    public bool Capturing
    {
        get => _capturing;
        set
        {
            if (_capturing == value) return;
            _capturing = value;
            _captured = null;
            if (!value) QuietHeld();
        }
    }

    public bool TakeCaptured(out InputDevice device, out string name, out bool cancelled)
    {
        device = default;
        name = null;
        cancelled = false;
        if (_captured is not { } c) return false;
        _captured = null;
        (device, name, cancelled) = c;
        _capturing = false;
        QuietHeld();
        return true;
    }

    public void Poll(InputState input)
    {
        FollowGamepad();
        if (_capturing)
        {
            Capture();
            ReleaseAll(input);
            return;
        }
        bool shift = _devices.IsKeyDown(KeyboardKey.LeftShift) || _devices.IsKeyDown(KeyboardKey.RightShift);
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
            input.SetButton(button, Quiet(_quietKeys, button, key), InputSource.Keyboard);
            input.SetButton(button, Quiet(_quietPad, button, PadDown(button)), InputSource.Gamepad);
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

    private bool PadDown(string button)
    {
        if (_pad < 0) return false;
        var padButtons = _bindings.PadButtonsFor(button);
        for (int i = 0; i < padButtons.Count; i++)
            if (_devices.IsPadButtonDown(_pad, padButtons[i])) return true;
        // The left stick steers beside the d-pad, past the dead zone (down is positive).
        if (button == "left" || button == "right")
        {
            float x = _devices.PadAxis(_pad, GamepadAxis.LeftX);
            return button == "left" ? x < -_bindings.DeadZone : x > _bindings.DeadZone;
        }
        if (button == "up" || button == "down")
        {
            float y = _devices.PadAxis(_pad, GamepadAxis.LeftY);
            return button == "up" ? y < -_bindings.DeadZone : y > _bindings.DeadZone;
        }
        return false;
    }

    private static bool Quiet(HashSet<string> quiet, string button, bool down)
    {
        if (quiet.Count == 0 || !quiet.Contains(button)) return down;
        if (!down) quiet.Remove(button);
        return false;
    }

    // What is held as a capture ends stays quiet until let go: the key just bound, or Enter, must not press again.
    private void QuietHeld()
    {
        foreach (var button in InputState.AllButtons)
        {
            if (KeyDown(button)) _quietKeys.Add(button);
            if (PadDown(button)) _quietPad.Add(button);
        }
    }

    private void Capture()
    {
        if (_captured != null) return;
        for (int k = _devices.NextKeyPressed(), guard = 0; k > 0 && guard < 64; k = _devices.NextKeyPressed(), guard++)
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.Escape) { _captured = (InputDevice.Keyboard, null, true); return; }
            if (Enum.IsDefined(key) && key != KeyboardKey.Null) { _captured = (InputDevice.Keyboard, key.ToString(), false); return; }
        }
        if (_pad < 0) return;
        foreach (var b in PadButtons)
        {
            if (!_devices.IsPadButtonPressed(_pad, b)) continue;
            // The pad's Back button leaves the wait, as Escape does.
            _captured = b == GamepadButton.MiddleLeft ? (InputDevice.Gamepad, null, true) : (InputDevice.Gamepad, b.ToString(), false);
            return;
        }
    }

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    // The first connected pad drives the game; one plugged in (or out) while it runs is taken at once and logged.
    private void FollowGamepad()
    {
        int pad = -1;
        for (int i = 0; i < 4; i++) if (_devices.IsPadAvailable(i)) { pad = i; break; }
        if (pad == _pad) return;
        if (pad >= 0)
        {
            _padName = _devices.PadName(pad) ?? "gamepad";
            Debug.Log($"Gamepad {pad} connected: {_padName}");
        }
        else Debug.Log($"Gamepad disconnected: {_padName}");
        _pad = pad;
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
    private void PollText(InputState input)
    {
        for (int c = _devices.NextCharPressed(), guard = 0; c > 0 && guard < 64; c = _devices.NextCharPressed(), guard++)
        {
            if (c <= char.MaxValue) input.AddTypedChar((char)c);
        }
        bool shift = _devices.IsKeyDown(KeyboardKey.LeftShift) || _devices.IsKeyDown(KeyboardKey.RightShift);
        bool control = _devices.IsKeyDown(KeyboardKey.LeftControl) || _devices.IsKeyDown(KeyboardKey.RightControl);
        // Presses come from the window's key queue, so a tap shorter than a frame is not lost; held keys repeat.
        for (int k = _devices.NextKeyPressed(), guard = 0; k > 0 && guard < 64; k = _devices.NextKeyPressed(), guard++)
        {
            if (TextKeyOf((KeyboardKey)k) is TextKey text) input.AddTextKey(text, shift, control);
        }
        foreach (var (key, text) in TextKeyMap)
        {
            if (_devices.IsKeyPressedRepeat(key)) input.AddTextKey(text, shift, control);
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
            if (_devices.IsKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>Releases everything the devices hold (focus lost: keys released elsewhere never reach us).</summary>
    public void ReleaseAll(InputState input)
    {
        input.ReleaseAll(InputSource.Keyboard);
        input.ReleaseAll(InputSource.Gamepad);
    }
}
