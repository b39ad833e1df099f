using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>
/// The settings screen, the rebinding screen and the controls card, on a canvas of their own over the home screen or
/// the level's pause panel (<see cref="Build"/>). Each is a <see cref="ModalLayer"/>, so keys, gamepad and mouse work
/// them as every panel; Esc (or gamepad B) goes back out of each, whatever the bindings say. What the settings screen
/// changes is kept and applied at once (<see cref="GameOptions"/>). Rebinding: choose an action's keyboard or gamepad
/// cell, then press the key or button; Escape (or the pad's Back) leaves the wait. A key another action held moves
/// over, and the note under the table says where it came from (<see cref="InputBindings.Assign"/>).
/// </summary>
public sealed partial class OptionsScreens : Behaviour
{
    public const string CANVAS = "OptionsCanvas";
    public const int SortingOrder = 40;
    private const float Width = 960f, Height = 540f;

    private static readonly Color Ink = Color.FromHex("f4f4f4");
    private static readonly Color Gold = Color.FromHex("ffcd75");
    private static readonly Color Dark = Color.FromHex("1a1c2c");
    private static readonly Color Muted = Color.FromHex("94b0c2");

    public ModalLayer settings, rebind, controls;
    /// <summary>The rebinding screen's note (a conflict resolved, the wait for a press).</summary>
    public Text note;
    public Text controlsTitle, settingsPrompt, rebindPrompt;

    private const int CardRows = 8;
    private readonly List<Text> _cardNames = new(), _cardValues = new();

    /// <summary>The controls card's lines as shown: (name, bindings) of each action, then of the menus.</summary>
    public IReadOnlyList<(string Name, string Bindings)> CardLines =>
        _cardNames.Zip(_cardValues).Where(p => p.First.Value.Length > 0).Select(p => (p.First.Value, p.Second.Value)).ToList();

    private readonly List<RebindCell> _cells = new();
    private RebindCell _waiting;
    private InputSource? _shownDevice;
    private EngineHost _host;

    private static OptionsScreens _instance;

    /// <summary>The screens of the running scene, or null.</summary>
    public static OptionsScreens Instance => _instance != null && !_instance.IsDestroyed && _instance._host == EngineHost.Current ? _instance : null;

    /// <summary>The screen on top: "settings", "rebind", "controls", or null when none is open.</summary>
    public string OpenScreen => Shown(rebind) ? "rebind" : Shown(controls) ? "controls" : Shown(settings) ? "settings" : null;

    /// <summary>True while the rebinding screen waits for a key or button.</summary>
    public bool Waiting => _waiting != null;

    /// <summary>The action and device being rebound while <see cref="Waiting"/>.</summary>
    public (string Action, InputDevice Device)? WaitingFor => _waiting is { } w ? (w.action, w.device) : null;

    private static bool Shown(ModalLayer layer) => layer != null && layer.IsOpen;

    protected override void Awake()
    {
        _host = EngineHost.Current;
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        StopWaiting();
    }

    public void OpenSettings() => settings?.Open();

    public void OpenRebind()
    {
        RefreshCells();
        if (note != null) note.Value = "";
        rebind?.Open();
    }

    public void OpenControls()
    {
        _shownDevice = null;
        RefreshControls();
        controls?.Open();
    }

    protected override void Update()
    {
        var device = Input.LastDevice is InputSource.Gamepad or InputSource.Keyboard ? Input.LastDevice : _shownDevice ?? InputSource.Keyboard;
        if (device != _shownDevice)
        {
            _shownDevice = device;
            RefreshControls();
            RefreshPrompts();
        }
        if (_waiting == null) return;
        if (!Shown(rebind)) { StopWaiting(); return; }
        var window = IWindowControl.Of(EngineHost.Current);
        if (window == null || !window.TakeCapturedPress(out var pressed, out string name, out bool cancelled)) return;
        if (cancelled) { StopWaiting(); note.Value = "Nothing changed"; return; }
        if (pressed != _waiting.device)
        {
            note.Value = _waiting.device == InputDevice.Keyboard ? "That was a gamepad button: press a key" : "That was a key: press a gamepad button";
            window.CapturingPress = true;
            return;
        }
        Deliver(name);
    }

    /// <summary>Starts the wait for a press to bind to <paramref name="action"/> on <paramref name="device"/>.</summary>
    public void BeginRebind(string action, InputDevice device)
    {
        StopWaiting();
        _waiting = _cells.Find(c => c.action == action && c.device == device);
        if (_waiting == null) return;
        _waiting.Show("PRESS...");
        if (note != null)
            note.Value = device == InputDevice.Keyboard ? $"Press a key for {ActionName(action)} (Esc: leave it)"
                : $"Press a gamepad button for {ActionName(action)} (Back: leave it)";
        var window = IWindowControl.Of(EngineHost.Current);
        if (window != null) window.CapturingPress = true;
    }

    /// <summary>Binds <paramref name="name"/> to the action waiting for a press, resolving a conflict, and applies the
    /// bindings at once. Returns what was done (the rebinding and the note shown).</summary>
    public InputBindings.Outcome Deliver(string name)
    {
        if (_waiting == null) return new InputBindings.Outcome(false, null);
        var (action, device) = (_waiting.action, _waiting.device);
        StopWaiting();
        var table = InputBindings.Read(device);
        var outcome = InputBindings.Assign(device, table, action, name);
        if (outcome.Applied)
        {
            InputBindings.Write(device, table);
            Settings.Save();
            IWindowControl.Of(EngineHost.Current)?.ReloadBindings();
        }
        RefreshCells();
        RefreshControls();
        note.Value = outcome.Note ?? (outcome.Applied ? $"{InputBindings.Label(action)}: {InputBindings.Shown(name)}" : "Nothing changed");
        return outcome;
    }

    /// <summary>Puts back the default bindings of one device.</summary>
    public void ResetBindings(InputDevice device)
    {
        StopWaiting();
        InputBindings.ResetToDefaults(device);
        Settings.Save();
        IWindowControl.Of(EngineHost.Current)?.ReloadBindings();
        RefreshCells();
        RefreshControls();
        if (note != null) note.Value = device == InputDevice.Keyboard ? "Keyboard defaults back" : "Gamepad defaults back";
    }

    private void StopWaiting()
    {
        var waiting = _waiting;
        _waiting = null;
        if (IWindowControl.Of(_host) is { } window) window.CapturingPress = false;
        waiting?.Refresh();
    }

    private void RefreshCells()
    {
        foreach (var cell in _cells) cell.Refresh();
    }

    private void RefreshPrompts()
    {
        bool pad = _shownDevice == InputSource.Gamepad;
        if (settingsPrompt != null)
            settingsPrompt.Value = pad ? "D-PAD LEFT/RIGHT: CHANGE  (A) PRESS  (B) BACK" : "LEFT/RIGHT: CHANGE  ENTER: PRESS  ESC: BACK";
        if (rebindPrompt != null)
            rebindPrompt.Value = pad ? "(A) REBIND   (B) BACK" : "ENTER: REBIND   ESC: BACK";
    }

    /// <summary>The controls card's text for the device in use: the bindings of every action, then the menus'.</summary>
    public void RefreshControls()
    {
        if (_cardNames.Count == 0) return;
        bool pad = _shownDevice == InputSource.Gamepad;
        var device = pad ? InputDevice.Gamepad : InputDevice.Keyboard;
        string padName = IWindowControl.Of(EngineHost.Current)?.GamepadName;
        controlsTitle.Value = pad ? "CONTROLS: GAMEPAD" : "CONTROLS: KEYBOARD";
        var table = InputBindings.Read(device);
        var names = new List<string>();
        var lines = new List<string>();
        foreach (var action in InputBindings.Rebindable)
        {
            string shown = string.Join(", ", table[action].Select(InputBindings.Shown));
            if (pad && action is "left" or "right") shown += ", LEFT STICK";
            names.Add(ActionName(action));
            lines.Add(shown);
        }
        names.Add("MENUS");
        lines.Add(pad ? "D-PAD OR STICK, (A) PRESS" : "ARROWS, ENTER PRESSES");
        names.Add("BACK");
        lines.Add(pad ? "(B)" : "ESC, BACKSPACE");
        if (pad)
        {
            names.Add("PAD");
            lines.Add(string.IsNullOrEmpty(padName) ? "NONE CONNECTED" : padName.ToUpperInvariant());
        }
        for (int i = 0; i < _cardNames.Count; i++)
        {
            _cardNames[i].Value = i < names.Count ? names[i] : "";
            _cardValues[i].Value = i < lines.Count ? lines[i] : "";
        }
    }

    /// <summary>An action's name on the screens.</summary>
    public static string ActionName(string action) => action switch
    {
        "left" => "RUN LEFT",
        "right" => "RUN RIGHT",
        _ => InputBindings.Label(action),
    };

    internal static string Percent(float v) => Math.Round(v * 100).ToString(CultureInfo.InvariantCulture) + "%";
}
