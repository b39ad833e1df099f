using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>Where the keyboard and gamepads are read from: the window's devices, or (in tests) a script of presses.</summary>
public interface IDeviceReader
{
    bool IsKeyDown(KeyboardKey key);
    bool IsKeyPressedRepeat(KeyboardKey key);
    /// <summary>The next key of this frame's queue of presses (0 when it is empty).</summary>
    int NextKeyPressed();
    /// <summary>The next typed character of this frame (0 when none is left).</summary>
    int NextCharPressed();
    bool IsPadAvailable(int pad);
    string PadName(int pad);
    bool IsPadButtonDown(int pad, GamepadButton button);
    /// <summary>True in the frame the button went down.</summary>
    bool IsPadButtonPressed(int pad, GamepadButton button);
    float PadAxis(int pad, GamepadAxis axis);
}

/// <summary>The window's own keyboard and gamepads.</summary>
internal sealed class RaylibDeviceReader : IDeviceReader
{
    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);
    public bool IsKeyPressedRepeat(KeyboardKey key) => RL.IsKeyPressedRepeat(key);
    public int NextKeyPressed() => RL.GetKeyPressed();
    public int NextCharPressed() => RL.GetCharPressed();
    public bool IsPadAvailable(int pad) => RL.IsGamepadAvailable(pad);
    public string PadName(int pad) => RL.GetGamepadName_(pad);
    public bool IsPadButtonDown(int pad, GamepadButton button) => RL.IsGamepadButtonDown(pad, button);
    public bool IsPadButtonPressed(int pad, GamepadButton button) => RL.IsGamepadButtonPressed(pad, button);
    public float PadAxis(int pad, GamepadAxis axis) => RL.GetGamepadAxisMovement(pad, axis);
}
