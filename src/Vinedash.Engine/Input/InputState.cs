namespace Vinedash.Engine;

/// <summary>Where a button press came from; a button is held while any source holds it.</summary>
public enum InputSource
{
    Keyboard,
    Gamepad,
    Pointer,
    Replay,
    Script,
}

/// <summary>
/// The state of the game's control buttons ("left", "right", "jump", "fire", "pause") and of the pointer,
/// fed once per frame by the backend's devices, the on-screen buttons, a replay file or a test script.
/// </summary>
public sealed class InputState
{
    /// <summary>The game's control buttons, in the order their changes are reported.</summary>
    public static readonly string[] ControlButtons = { "left", "right", "jump", "fire", "pause" };

    /// <summary>The buttons of menu navigation besides "left" and "right", which serve both (see <see cref="UI.UiNavigator"/>).</summary>
    public static readonly string[] NavigationButtons = { "up", "down", "next", "previous", "submit", "cancel", "pageup", "pagedown" };

    /// <summary>Every button a device, replay or recording knows: the control buttons, then the navigation buttons.</summary>
    public static readonly string[] AllButtons = ControlButtons.Concat(NavigationButtons).ToArray();

    private readonly Dictionary<string, int> _holders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _down = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pressedThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> _releasedThisFrame = new(StringComparer.Ordinal);
    private readonly List<(string button, bool down)> _changes = new(8);
    private readonly List<string> _order = new(AllButtons);

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>The device of the last press: <see cref="InputSource.Keyboard"/>, <see cref="InputSource.Gamepad"/> or
    /// <see cref="InputSource.Pointer"/> (a touch or mouse press, or an on-screen button); null before any. Replays and
    /// scripts do not change it.</summary>
    public InputSource? LastDevice { get; private set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float ScrollDelta { get; set; }

    private readonly List<char> _typed = new(16);
    private readonly List<TextKeyPress> _textKeys = new(8);
    private readonly HashSet<string> _heldThroughCapture = new(StringComparer.Ordinal);
    private bool _keyboardCaptured;

    /// <summary>Characters typed this frame, in order (with key repeat; no control characters).</summary>
    public IReadOnlyList<char> TypedChars => _typed;

    /// <summary>Editing keys pressed or repeated this frame, in order.</summary>
    public IReadOnlyList<TextKeyPress> TextKeys => _textKeys;

    /// <summary>Adds a typed character for this frame (the backend, a test script).</summary>
    public void AddTypedChar(char c)
    {
        if (!char.IsControl(c)) _typed.Add(c);
    }

    /// <summary>Adds an editing key press for this frame (the backend, a test script).</summary>
    public void AddTextKey(TextKey key, bool shift = false, bool control = false) => _textKeys.Add(new TextKeyPress(key, shift, control));

    /// <summary>
    /// While true the keyboard belongs to a text field: keyboard holders of the control buttons are ignored, so typing
    /// never moves the player (other sources still count). When the capture ends, a key still held from that time
    /// stays ignored until it is released, so the key that closed the field does not also press a button.
    /// </summary>
    public bool KeyboardCaptured
    {
        get => _keyboardCaptured;
        set
        {
            if (_keyboardCaptured == value) return;
            _keyboardCaptured = value;
            if (value) return;
            int bit = 1 << (int)InputSource.Keyboard;
            foreach (var (button, mask) in _holders)
                if ((mask & bit) != 0) _heldThroughCapture.Add(button);
        }
    }

    /// <summary>Holds or releases <paramref name="button"/> for one source.</summary>
    public void SetButton(string button, bool down, InputSource source)
    {
        int bit = 1 << (int)source;
        _holders.TryGetValue(button, out int mask);
        if (down && (mask & bit) == 0 && source is InputSource.Keyboard or InputSource.Gamepad or InputSource.Pointer)
            LastDevice = source;
        mask = down ? mask | bit : mask & ~bit;
        _holders[button] = mask;
        if (!_order.Contains(button)) _order.Add(button);
    }

    /// <summary>Releases every button held by one source.</summary>
    public void ReleaseAll(InputSource source)
    {
        int bit = 1 << (int)source;
        foreach (var key in _holders.Keys.ToArray()) _holders[key] &= ~bit;
    }

    /// <summary>Sets the pointer's held state for this frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (held && !PointerHeld) LastDevice = InputSource.Pointer;
        PointerPosition = position;
        PointerPressed = held && !PointerHeld;
        PointerReleased = !held && PointerHeld;
        PointerHeld = held;
    }

    public bool IsHeld(string button) => _down.Contains(button);

    /// <summary>The control buttons held now, in <see cref="ControlButtons"/> order.</summary>
    public IEnumerable<string> HeldButtons => ControlButtons.Where(_down.Contains);
    public bool WasPressed(string button) => _pressedThisFrame.Contains(button);
    public bool WasReleased(string button) => _releasedThisFrame.Contains(button);

    /// <summary>Changes of the last <see cref="Commit"/>, in button order.</summary>
    public IReadOnlyList<(string button, bool down)> Changes => _changes;

    /// <summary>Clears the per-frame pointer edges before the sources feed a new frame.</summary>
    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        _typed.Clear();
        _textKeys.Clear();
    }

    /// <summary>Turns what the sources fed into this frame's held set and its press and release edges.</summary>
    internal void Commit()
    {
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _changes.Clear();
        int keyboardBit = 1 << (int)InputSource.Keyboard;
        foreach (var button in _order)
        {
            _holders.TryGetValue(button, out int mask);
            if (_keyboardCaptured) mask &= ~keyboardBit;
            else if (_heldThroughCapture.Count > 0 && _heldThroughCapture.Contains(button))
            {
                if ((mask & keyboardBit) == 0) _heldThroughCapture.Remove(button);
                else mask &= ~keyboardBit;
            }
            bool held = mask != 0;
            bool was = _down.Contains(button);
            if (held == was) continue;
            if (held) { _down.Add(button); _pressedThisFrame.Add(button); }
            else { _down.Remove(button); _releasedThisFrame.Add(button); }
            _changes.Add((button, held));
        }
    }

    internal void Clear()
    {
        _holders.Clear();
        _down.Clear();
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _changes.Clear();
        _typed.Clear();
        _textKeys.Clear();
        _heldThroughCapture.Clear();
        _keyboardCaptured = false;
        PointerHeld = PointerPressed = PointerReleased = false;
    }
}

/// <summary>Something that feeds the input state every frame besides the backend's devices (a replay file, a test script).</summary>
public interface IInputFeed
{
    /// <summary>Feeds frame number <paramref name="frame"/> (the value of <see cref="Time.FrameCount"/> during that frame).</summary>
    void Feed(int frame, InputState state);
}
