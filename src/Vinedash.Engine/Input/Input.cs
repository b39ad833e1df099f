namespace Vinedash.Engine;

/// <summary>
/// The game's view of its controls: named buttons ("left", "right", "jump", "fire", "pause") fed by keyboard,
/// gamepad, on-screen buttons, replay files and test scripts alike, and the pointer.
/// <see cref="ButtonChanged"/> is raised in step 3 of the frame for every press and release, in button order.
/// </summary>
public static class Input
{
    private static InputState State => EngineHost.Require().InputState;

    /// <summary>Raised for each button press (true) and release (false) of the frame.</summary>
    public static event Action<string, bool> ButtonChanged;

    public static bool GetButton(string name) => State.IsHeld(name);
    public static bool GetButtonDown(string name) => State.WasPressed(name);
    public static bool GetButtonUp(string name) => State.WasReleased(name);

    /// <summary>The device of the last press (keyboard, gamepad or pointer), or null before any.</summary>
    public static InputSource? LastDevice => State.LastDevice;

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerReleased => State.PointerReleased;

    /// <summary>Characters typed this frame (for text fields).</summary>
    public static IReadOnlyList<char> TypedChars => State.TypedChars;

    /// <summary>Editing keys pressed or repeated this frame (for text fields).</summary>
    public static IReadOnlyList<TextKeyPress> TextKeys => State.TextKeys;

    /// <summary>While true, the keyboard types into a text field and holds no control button (see <see cref="InputState.KeyboardCaptured"/>).</summary>
    public static bool KeyboardCaptured
    {
        get => State.KeyboardCaptured;
        set => State.KeyboardCaptured = value;
    }

    /// <summary>Holds or releases a control button from code (on-screen buttons of the canvas call this).</summary>
    public static void SetButton(string name, bool down, InputSource source = InputSource.Pointer) => State.SetButton(name, down, source);

    internal static void RaiseChanges(InputState state)
    {
        var handler = ButtonChanged;
        if (handler == null) return;
        var changes = state.Changes;
        for (int i = 0; i < changes.Count; i++)
        {
            try { handler(changes[i].button, changes[i].down); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void ClearListeners() => ButtonChanged = null;
}
