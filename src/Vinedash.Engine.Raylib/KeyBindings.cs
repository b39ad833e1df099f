using Raylib_cs;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Which keyboard keys and gamepad buttons hold each control button. Kept in settings.json so players can rebind:
/// <c>"keys.left": "Left,A"</c> lists keys by name (comma-separated, case does not matter; letters, digits,
/// F1-F12, Space, Escape, Enter, Tab, Backspace, arrows Left/Right/Up/Down, LeftControl, RightControl, LeftShift,
/// RightShift, LeftAlt, RightAlt, Kp0-Kp9...; "Ctrl", "Shift", "Alt" name both sides, "Esc" and "Return" work too),
/// and <c>"pad.jump": "RightFaceDown"</c> lists gamepad buttons (LeftFaceUp/Down/Left/Right is the d-pad,
/// RightFaceDown/Right/Left/Up are A/B/X/Y on an Xbox pad, MiddleRight is Start, LeftTrigger1, RightTrigger1...).
/// <c>"pad.deadZone"</c> (0-0.95) is how far the left stick must lean before it counts as a direction.
/// Besides the control buttons, the menu buttons "up", "down", "next", "previous", "submit", "cancel", "pageup" and
/// "pagedown" (PageUp/PageDown, the lower shoulder triggers; they page the level select) are bound
/// the same way; a "next" key pressed with Shift counts as "previous" (Shift+Tab), so "keys.previous" is empty by default.
/// A name that is not a key is logged and skipped; a binding left empty falls back to its default. Escape always
/// counts as "cancel". The bindings are read again whenever the game rebinds (<see cref="IWindowControl.ReloadBindings"/>).
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "keys.";
    public const string PadPrefix = "pad.";
    public const string DeadZoneKey = "pad.deadZone";
    public const float DefaultDeadZone = 0.35f;

    /// <summary>Default keys per control button.</summary>
    public static IReadOnlyDictionary<string, string> DefaultKeys => InputBindings.DefaultKeys;

    /// <summary>Default gamepad buttons per control button (the left stick also steers left and right).</summary>
    public static IReadOnlyDictionary<string, string> DefaultPadButtons => InputBindings.DefaultPadButtons;

    private static readonly Dictionary<string, KeyboardKey[]> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = new[] { KeyboardKey.Escape },
        ["Return"] = new[] { KeyboardKey.Enter },
        ["Ctrl"] = new[] { KeyboardKey.LeftControl, KeyboardKey.RightControl },
        ["Control"] = new[] { KeyboardKey.LeftControl, KeyboardKey.RightControl },
        ["LeftCtrl"] = new[] { KeyboardKey.LeftControl },
        ["RightCtrl"] = new[] { KeyboardKey.RightControl },
        ["Shift"] = new[] { KeyboardKey.LeftShift, KeyboardKey.RightShift },
        ["Alt"] = new[] { KeyboardKey.LeftAlt, KeyboardKey.RightAlt },
        ["ArrowLeft"] = new[] { KeyboardKey.Left },
        ["ArrowRight"] = new[] { KeyboardKey.Right },
        ["ArrowUp"] = new[] { KeyboardKey.Up },
        ["ArrowDown"] = new[] { KeyboardKey.Down },
        ["0"] = new[] { KeyboardKey.Zero },
        ["1"] = new[] { KeyboardKey.One },
        ["2"] = new[] { KeyboardKey.Two },
        ["3"] = new[] { KeyboardKey.Three },
        ["4"] = new[] { KeyboardKey.Four },
        ["5"] = new[] { KeyboardKey.Five },
        ["6"] = new[] { KeyboardKey.Six },
        ["7"] = new[] { KeyboardKey.Seven },
        ["8"] = new[] { KeyboardKey.Eight },
        ["9"] = new[] { KeyboardKey.Nine },
    };

    private readonly Dictionary<string, KeyboardKey[]> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton[]> _pad = new(StringComparer.Ordinal);

    /// <summary>Control buttons in report order.</summary>
    public IReadOnlyList<string> Buttons => InputState.AllButtons;

    public float DeadZone { get; private set; } = DefaultDeadZone;

    public IReadOnlyList<KeyboardKey> KeysFor(string button) => _keys.TryGetValue(button, out var k) ? k : Array.Empty<KeyboardKey>();
    public IReadOnlyList<GamepadButton> PadButtonsFor(string button) => _pad.TryGetValue(button, out var b) ? b : Array.Empty<GamepadButton>();

    /// <summary>Reads the bindings from the settings file (recording the defaults there on first run).</summary>
    public static KeyBindings FromSettings()
    {
        var b = new KeyBindings();
        foreach (var button in InputState.AllButtons)
        {
            string keyDefault = DefaultKeys[button];
            string keyText = Settings.GetString(KeyPrefix + button, keyDefault);
            if (keyDefault.Length == 0 && string.IsNullOrWhiteSpace(keyText)) b._keys[button] = Array.Empty<KeyboardKey>();
            else b._keys[button] = ParseKeys(keyText, KeyPrefix + button, out var k) ? k : ParseKeysOrEmpty(keyDefault);

            string padDefault = DefaultPadButtons[button];
            string padText = Settings.GetString(PadPrefix + button, padDefault);
            b._pad[button] = ParsePadButtons(padText, PadPrefix + button, out var p) ? p : ParsePadOrEmpty(padDefault);
        }
        // Escape goes back out of every menu, whatever the settings bind.
        if (!b._keys["cancel"].Contains(KeyboardKey.Escape)) b._keys["cancel"] = b._keys["cancel"].Append(KeyboardKey.Escape).ToArray();
        float dz = Settings.GetFloat(DeadZoneKey, DefaultDeadZone);
        if (!(dz >= 0f && dz <= 0.95f))
        {
            Debug.LogWarning($"Setting {DeadZoneKey} must lie between 0 and 0.95, got {dz}; using {DefaultDeadZone}");
            dz = DefaultDeadZone;
        }
        b.DeadZone = dz;
        return b;
    }

    /// <summary>Parses a comma-separated key list; logs unknown names. False when nothing usable is left.</summary>
    public static bool ParseKeys(string text, string settingName, out KeyboardKey[] keys)
    {
        var list = new List<KeyboardKey>();
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (TryParseKey(raw, out var found))
            {
                foreach (var k in found) if (!list.Contains(k)) list.Add(k);
            }
            else Debug.LogWarning($"Setting {settingName}: '{raw}' is not a key name; ignoring it");
        }
        keys = list.ToArray();
        if (keys.Length == 0) Debug.LogWarning($"Setting {settingName} names no usable key; using the default keys");
        return keys.Length > 0;
    }

    /// <summary>Parses a comma-separated gamepad button list; logs unknown names. False when nothing usable is left.</summary>
    public static bool ParsePadButtons(string text, string settingName, out GamepadButton[] buttons)
    {
        var list = new List<GamepadButton>();
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Enum.TryParse(raw, ignoreCase: true, out GamepadButton b) && b != GamepadButton.Unknown && !int.TryParse(raw, out _))
            {
                if (!list.Contains(b)) list.Add(b);
            }
            else Debug.LogWarning($"Setting {settingName}: '{raw}' is not a gamepad button name; ignoring it");
        }
        buttons = list.ToArray();
        if (buttons.Length == 0) Debug.LogWarning($"Setting {settingName} names no usable gamepad button; using the default");
        return buttons.Length > 0;
    }

    /// <summary>Resolves one key name (enum name or alias).</summary>
    public static bool TryParseKey(string name, out KeyboardKey[] keys)
    {
        keys = null;
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (Aliases.TryGetValue(name, out keys)) return true;
        // Numbers are not names: "65" would otherwise parse as the key with that code.
        if (int.TryParse(name, out _)) return false;
        if (Enum.TryParse(name, ignoreCase: true, out KeyboardKey key) && key != KeyboardKey.Null && Enum.IsDefined(key))
        {
            keys = new[] { key };
            return true;
        }
        return false;
    }

    private static KeyboardKey[] ParseKeysOrEmpty(string text) => ParseKeys(text, "default", out var k) ? k : Array.Empty<KeyboardKey>();
    private static GamepadButton[] ParsePadOrEmpty(string text) => ParsePadButtons(text, "default", out var b) ? b : Array.Empty<GamepadButton>();
}
