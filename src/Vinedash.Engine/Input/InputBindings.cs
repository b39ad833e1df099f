namespace Vinedash.Engine;

/// <summary>
/// The key and gamepad bindings of the control buttons as names, kept in <c>settings.json</c> as comma-separated
/// lists (<c>"keys.jump": "Space,W,Up"</c>, <c>"pad.jump": "RightFaceDown"</c>), and the rule a rebinding follows
/// (<see cref="Assign"/>). The window backend turns the names into its keys and buttons; the names are its own
/// (a key's or gamepad button's name as the backend reports a press). Which control buttons a player rebinds:
/// <see cref="Rebindable"/>; the menu buttons keep their keys, and Escape always goes back out of a menu.
/// </summary>
public static class InputBindings
{
    public const string KeyPrefix = "keys.";
    public const string PadPrefix = "pad.";

    /// <summary>The key that always goes back (it is never bound to a control button by a rebinding).</summary>
    public const string BackKey = "Escape";

    /// <summary>The control buttons a player rebinds, in the order the screens list them.</summary>
    public static readonly IReadOnlyList<string> Rebindable = InputState.ControlButtons;

    /// <summary>Default keys per button.</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultKeys = new Dictionary<string, string>
    {
        ["left"] = "Left,A",
        ["right"] = "Right,D",
        ["jump"] = "Space,W,Up",
        ["fire"] = "X,LeftControl,RightControl",
        ["pause"] = "Escape,P",
        ["up"] = "Up,W",
        ["down"] = "Down,S",
        ["next"] = "Tab",
        ["previous"] = "",
        ["submit"] = "Enter,KpEnter,Space",
        ["cancel"] = "Escape,Backspace",
        ["pageup"] = "PageUp",
        ["pagedown"] = "PageDown",
    };

    /// <summary>Default gamepad buttons per button (the left stick also steers).</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultPadButtons = new Dictionary<string, string>
    {
        ["left"] = "LeftFaceLeft",
        ["right"] = "LeftFaceRight",
        ["jump"] = "RightFaceDown",
        ["fire"] = "RightFaceLeft",
        ["pause"] = "MiddleRight",
        ["up"] = "LeftFaceUp",
        ["down"] = "LeftFaceDown",
        ["next"] = "RightTrigger1",
        ["previous"] = "LeftTrigger1",
        ["submit"] = "RightFaceDown",
        ["cancel"] = "RightFaceRight",
        ["pageup"] = "LeftTrigger2",
        ["pagedown"] = "RightTrigger2",
    };

    public static string Prefix(InputDevice device) => device == InputDevice.Keyboard ? KeyPrefix : PadPrefix;

    public static IReadOnlyDictionary<string, string> Defaults(InputDevice device) => device == InputDevice.Keyboard ? DefaultKeys : DefaultPadButtons;

    /// <summary>Splits a comma-separated list into names (blanks and repeats dropped).</summary>
    public static List<string> Split(string text)
    {
        var names = new List<string>();
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!Contains(names, raw)) names.Add(raw);
        return names;
    }

    /// <summary>The rebindable buttons' bindings on one device as the settings hold them (an empty list: the default).</summary>
    public static Dictionary<string, List<string>> Read(InputDevice device)
    {
        var table = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var button in Rebindable)
        {
            string fallback = Defaults(device)[button];
            var names = Split(Settings.GetString(Prefix(device) + button, fallback));
            table[button] = names.Count > 0 ? names : Split(fallback);
        }
        return table;
    }

    /// <summary>Writes one device's bindings into the settings (saved with them).</summary>
    public static void Write(InputDevice device, IReadOnlyDictionary<string, List<string>> table)
    {
        foreach (var (button, names) in table) Settings.SetString(Prefix(device) + button, string.Join(",", names));
    }

    /// <summary>Puts the defaults of every button (the menu buttons too) back on one device.</summary>
    public static void ResetToDefaults(InputDevice device)
    {
        foreach (var (button, names) in Defaults(device)) Settings.SetString(Prefix(device) + button, names);
    }

    /// <summary>What a rebinding did: whether it was made, and the note the screen shows (null when there is nothing to say).</summary>
    public readonly record struct Outcome(bool Applied, string Note);

    /// <summary>
    /// Binds <paramref name="name"/> alone to <paramref name="button"/> in <paramref name="table"/> (the <paramref name="device"/>'s
    /// bindings of the rebindable buttons). Another button that held the name loses it, and the note names it; one
    /// left with nothing takes the rebound button's previous bindings, else its own defaults that no other button
    /// holds. A rebinding that would leave a button with nothing is not made, nor is one of the back key.
    /// </summary>
    public static Outcome Assign(InputDevice device, Dictionary<string, List<string>> table, string button, string name)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (!table.ContainsKey(button)) return new Outcome(false, $"{Label(button)} can not be rebound");
        if (string.IsNullOrWhiteSpace(name)) return new Outcome(false, null);
        if (string.Equals(name, BackKey, StringComparison.OrdinalIgnoreCase))
            return new Outcome(false, "Esc is kept for going back");
        var previous = table[button];
        if (previous.Count == 1 && Same(previous[0], name)) return new Outcome(true, null);

        var next = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (b, names) in table) next[b] = new List<string>(names);
        next[button] = new List<string> { name };
        string note = null;
        foreach (var other in table.Keys)
        {
            if (other == button || !Contains(next[other], name)) continue;
            next[other].RemoveAll(n => Same(n, name));
            if (next[other].Count == 0)
            {
                string taken = FirstFree(next, previous, name) ?? FirstFree(next, Split(Defaults(device)[other]), name);
                if (taken == null) return new Outcome(false, $"{Shown(name)} is {Label(other)}'s only binding: it stays there");
                next[other].Add(taken);
                note = $"{Shown(name)} moved from {Label(other)}, which now uses {Shown(taken)}";
            }
            else note = $"{Shown(name)} moved from {Label(other)}, which keeps {Shown(next[other][0])}";
        }
        foreach (var (b, names) in next) table[b] = names;
        return new Outcome(true, note);
    }

    private static string FirstFree(Dictionary<string, List<string>> table, List<string> candidates, string except)
    {
        foreach (var c in candidates)
        {
            if (Same(c, except)) continue;
            if (!table.Values.Any(list => Contains(list, c))) return c;
        }
        return null;
    }

    private static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static bool Contains(List<string> names, string name) => names.Exists(n => Same(n, name));

    /// <summary>A button's name as the screens show it ("JUMP").</summary>
    public static string Label(string button) => button.ToUpperInvariant();

    /// <summary>A key's or gamepad button's name as the screens show it: the gamepad's buttons by their glyphs
    /// ("(A)", "D-PAD LEFT", "START"), keys by their names ("SPACE", "ESC").</summary>
    public static string Shown(string name) => name switch
    {
        null or "" => "-",
        _ when Same(name, "RightFaceDown") => "(A)",
        _ when Same(name, "RightFaceRight") => "(B)",
        _ when Same(name, "RightFaceLeft") => "(X)",
        _ when Same(name, "RightFaceUp") => "(Y)",
        _ when Same(name, "LeftFaceLeft") => "D-PAD LEFT",
        _ when Same(name, "LeftFaceRight") => "D-PAD RIGHT",
        _ when Same(name, "LeftFaceUp") => "D-PAD UP",
        _ when Same(name, "LeftFaceDown") => "D-PAD DOWN",
        _ when Same(name, "MiddleRight") => "START",
        _ when Same(name, "MiddleLeft") => "BACK",
        _ when Same(name, "Middle") => "GUIDE",
        _ when Same(name, "LeftTrigger1") => "LB",
        _ when Same(name, "RightTrigger1") => "RB",
        _ when Same(name, "LeftTrigger2") => "LT",
        _ when Same(name, "RightTrigger2") => "RT",
        _ when Same(name, "LeftThumb") => "L-STICK",
        _ when Same(name, "RightThumb") => "R-STICK",
        _ when Same(name, "Escape") => "ESC",
        _ when Same(name, "Left") => "LEFT ARROW",
        _ when Same(name, "Right") => "RIGHT ARROW",
        _ when Same(name, "Up") => "UP ARROW",
        _ when Same(name, "Down") => "DOWN ARROW",
        _ when Same(name, "LeftControl") => "L-CTRL",
        _ when Same(name, "RightControl") => "R-CTRL",
        _ when Same(name, "LeftShift") => "L-SHIFT",
        _ when Same(name, "RightShift") => "R-SHIFT",
        _ when Same(name, "LeftAlt") => "L-ALT",
        _ when Same(name, "RightAlt") => "R-ALT",
        _ => name.ToUpperInvariant(),
    };
}
