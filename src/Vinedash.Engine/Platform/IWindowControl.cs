namespace Vinedash.Engine;

/// <summary>
/// What the game may change of the window it runs in, while it runs: the backend of a window implements it, and the
/// game reaches it through <see cref="Of"/> (null headless, where there is no window to change). Every change takes
/// effect by the next frame; none of these writes the settings file (the game keeps its settings itself).
/// </summary>
public interface IWindowControl
{
    /// <summary>True while the window covers its monitor.</summary>
    bool Fullscreen { get; set; }

    /// <summary>The drawing area's size in pixels.</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>The window sizes offered to the player: whole multiples of the smallest window that fit the monitor.</summary>
    IReadOnlyList<(int Width, int Height)> WindowSizes { get; }

    /// <summary>Sets the windowed size (leaving fullscreen first).</summary>
    void SetWindowSize(int width, int height);

    /// <summary>True: the world is drawn at the largest whole-number scale that fits, with bars; false: it fills the
    /// window at any scale (sampled nearest-neighbour, so pixels stay sharp).</summary>
    bool IntegerScaling { get; set; }

    /// <summary>Whether frames wait for the display's vertical sync (an unpaced window never waits).</summary>
    bool VSync { get; set; }

    /// <summary>Whether losing the focus pauses the game (a minimised window always pauses).</summary>
    bool PauseOnFocusLoss { get; set; }

    /// <summary>Reads the key and gamepad bindings from the settings again; the next frame's input uses them.</summary>
    void ReloadBindings();

    /// <summary>While true, the backend watches for the next key or gamepad button pressed (for rebinding) and feeds
    /// no keyboard or gamepad input to the game; <see cref="TakeCapturedPress"/> hands the press over.</summary>
    bool CapturingPress { get; set; }

    /// <summary>The key (<see cref="InputDevice.Keyboard"/>) or gamepad button pressed since capture began, by its
    /// binding name; false while none was. Escape is never captured: it ends the capture as cancelled
    /// (<paramref name="cancelled"/> true).</summary>
    bool TakeCapturedPress(out InputDevice device, out string name, out bool cancelled);

    /// <summary>The name of the gamepad that drives the player, or null when none is connected.</summary>
    string GamepadName { get; }

    /// <summary>The window control of <paramref name="host"/>'s backend, or null (headless).</summary>
    public static IWindowControl Of(EngineHost host) => host?.Backend as IWindowControl;
}

/// <summary>The kinds of device a control button is bound on.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}
