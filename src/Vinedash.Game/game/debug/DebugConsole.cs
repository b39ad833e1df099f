using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>
/// The in-game debug console: an overlay over the top of the window, toggled by the backquote key or F1, that lists
/// the registered console commands as a tree by name path, shows the chosen command's inputs, runs it on Enter or its
/// RUN button and shows the result or the error. While open it takes the keyboard (game controls held by keys are
/// released and typing moves nothing) and stops the pointer from reaching the interface below it.
/// Keys: Up/Down choose a command or an input, Tab/Shift+Tab move between the list, the inputs and RUN, Left/Right
/// change a choice, Backspace deletes, Enter runs, Esc closes.
/// Lives on a persistent object made at start unless the setting "debugConsole" is false.
/// </summary>
public sealed class DebugConsole : Behaviour
{
    public const string OBJECT_NAME = "_DebugConsole";

    /// <summary>Setting that switches the console off (true by default).</summary>
    public const string ENABLED_SETTING = "debugConsole";

    private const int MaxOutputLines = 40;
    private const int MaxInputLength = 64;

    private static readonly Color PanelColor = new(0.10f, 0.11f, 0.17f, 0.94f);
    private static readonly Color RowColor = new(0.20f, 0.24f, 0.34f, 1f);
    private static readonly Color FocusColor = new(0.23f, 0.36f, 0.79f, 1f);
    private static readonly Color InputColor = new(0.05f, 0.06f, 0.10f, 1f);
    private static readonly Color DimText = new(0.58f, 0.69f, 0.76f, 1f);
    private static readonly Color ErrorText = new(0.94f, 0.49f, 0.34f, 1f);
    private static readonly Color GoodText = new(0.65f, 0.94f, 0.44f, 1f);
    private static readonly Color AccentText = new(1f, 0.80f, 0.46f, 1f);

    private readonly List<string> _output = new();
    private readonly Dictionary<string, string[]> _buffers = new(StringComparer.Ordinal);
    private readonly List<(Rect rect, int command)> _listRows = new();
    private readonly List<Rect> _fieldRows = new();
    private Rect _runButton;
    private Rect _panel;
    private IReadOnlyList<ConsoleCommandInfo> _commands = Array.Empty<ConsoleCommandInfo>();
    private ConsoleCommand _choiceHolder;
    private RectTransform _blocker;
    private bool _replaceOnType;

    /// <summary>Which part of the console the keyboard works on.</summary>
    public enum FocusArea
    {
        List,
        Field,
        Run,
    }

    /// <summary>The console on screen, if any.</summary>
    public static DebugConsole Instance { get; private set; }

    /// <summary>True while the overlay is shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Index of the chosen command in <see cref="ConsoleCommandRegistry.All"/>.</summary>
    public int Selected { get; private set; }

    public FocusArea Focus { get; private set; }

    /// <summary>The input the keyboard edits while <see cref="Focus"/> is <see cref="FocusArea.Field"/>.</summary>
    public int FocusedField { get; private set; }

    /// <summary>The chosen command.</summary>
    public ConsoleCommandInfo SelectedCommand => _commands.Count == 0 ? null : _commands[Selected];

    /// <summary>Where RUN is in the window (pixels, origin top-left).</summary>
    internal Rect RunButtonRect
    {
        get { Layout(); return _runButton; }
    }

    /// <summary>Where the row of command <paramref name="index"/> is in the window.</summary>
    internal Rect CommandRowRect(int index)
    {
        Layout();
        return _listRows.First(r => r.command == index).rect;
    }

    /// <summary>The output lines, oldest first.</summary>
    public IReadOnlyList<string> Output => _output;

    /// <summary>Creates the console's persistent object unless the "debugConsole" setting switches it off.</summary>
    public static DebugConsole Install()
    {
        if (!Settings.GetBool(ENABLED_SETTING, true)) return null;
        var go = new GameObject(OBJECT_NAME);
        DontDestroyOnLoad(go);
        return go.AddComponent<DebugConsole>();
    }

    protected override void Awake()
    {
        Instance = this;
        _commands = ConsoleCommandRegistry.All;
    }

    // A transparent element over the panel on the top-most canvas, so clicks on the console never reach the
    // interface below. Made while the console is open only.
    private void CreateBlocker()
    {
        var canvas = UiBuilder.Canvas("ConsoleBlocker", sortingOrder: 32000);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.Transform.SetParent(Transform, false);
        var image = UiBuilder.Image(canvas, "Blocker", null, 0, 0, Color.Clear);
        _blocker = image.RectTransform;
        _blocker.AnchorMin = new Vector2(0, 1);
        _blocker.AnchorMax = new Vector2(1, 1);
        _blocker.Pivot = new Vector2(0.5f, 1);
        _blocker.AnchoredPosition = Vector2.Zero;
        Layout();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (IsOpen && EngineHost.Current is not null) Input.KeyboardCaptured = false;
    }

    /// <summary>Shows the overlay and takes the keyboard.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Input.KeyboardCaptured = true;
        CreateBlocker();
        Select(Selected);
    }

    /// <summary>Hides the overlay and gives the keyboard back to the game.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Input.KeyboardCaptured = false;
        if (_blocker is not null) Destroy(_blocker.Canvas.GameObject);
        _blocker = null;
    }

    /// <summary>Chooses the command at <paramref name="index"/> (clamped).</summary>
    public void Select(int index)
    {
        if (_commands.Count == 0) return;
        Selected = Math.Clamp(index, 0, _commands.Count - 1);
        var info = SelectedCommand;
        _choiceHolder = info.Create();
        if (!_buffers.ContainsKey(info.Path))
            _buffers[info.Path] = info.Fields.Select(f => f.GetText(_choiceHolder)).ToArray();
        if (FocusedField >= info.Fields.Count) FocusedField = Math.Max(0, info.Fields.Count - 1);
    }

    /// <summary>The text typed into input <paramref name="field"/> of the chosen command.</summary>
    public string InputText(int field) => _buffers.TryGetValue(SelectedCommand?.Path ?? "", out var b) && field < b.Length ? b[field] : "";

    /// <summary>Sets the text of input <paramref name="field"/> of the chosen command.</summary>
    public void SetInputText(int field, string text)
    {
        if (SelectedCommand is null || field < 0 || field >= SelectedCommand.Fields.Count) return;
        _buffers[SelectedCommand.Path][field] = text ?? "";
    }

    /// <summary>Runs the chosen command with the typed inputs; returns the result line (also added to the output).</summary>
    public string RunSelected()
    {
        var info = SelectedCommand;
        if (info is null) return null;
        var command = info.Create();
        var inputs = _buffers[info.Path];
        string result = null;
        for (int i = 0; i < info.Fields.Count && result is null; i++)
        {
            if (!info.Fields[i].TrySet(command, inputs[i], out string error)) result = "error: " + error;
        }
        result ??= ConsoleRunner.Run(command);
        string invocation = info.Path + string.Concat(info.Fields.Select((f, i) => $" {f.Name}={inputs[i]}"));
        AddOutput("> " + invocation);
        AddOutput(result);
        Debug.Log($"Console {invocation}: {result}");
        return result;
    }

    private void AddOutput(string line)
    {
        _output.Add(line);
        if (_output.Count > MaxOutputLines) _output.RemoveRange(0, _output.Count - MaxOutputLines);
    }

    protected override void Update()
    {
        var keys = Input.TextKeys;
        bool toggled = false;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i].Key;
            if (k is TextKey.Backquote or TextKey.F1)
            {
                if (IsOpen) Close(); else Open();
                toggled = true;
                break;
            }
        }
        if (!IsOpen || toggled) return;
        for (int i = 0; i < keys.Count && IsOpen; i++) HandleKey(keys[i]);
        if (!IsOpen) return;
        var typed = Input.TypedChars;
        for (int i = 0; i < typed.Count; i++) Type(typed[i]);
        if (Input.PointerPressed) Click(Input.PointerPosition);
    }

    private void HandleKey(TextKeyPress press)
    {
        var info = SelectedCommand;
        int fields = info?.Fields.Count ?? 0;
        switch (press.Key)
        {
            case TextKey.Escape:
                Close();
                break;
            case TextKey.Enter:
                RunSelected();
                break;
            case TextKey.Tab:
                MoveFocus(press.Shift ? -1 : 1, fields);
                break;
            case TextKey.Up:
                if (Focus == FocusArea.List) Select(Selected - 1);
                else MoveFocus(-1, fields);
                break;
            case TextKey.Down:
                if (Focus == FocusArea.List) Select(Selected + 1);
                else MoveFocus(1, fields);
                break;
            case TextKey.PageUp:
                Select(Selected - 1);
                break;
            case TextKey.PageDown:
                Select(Selected + 1);
                break;
            case TextKey.Left or TextKey.Right:
                if (Focus == FocusArea.Field && info.Fields[FocusedField].Kind is ConsoleFieldKind.Choice or ConsoleFieldKind.Switch)
                    CycleChoice(press.Key == TextKey.Right ? 1 : -1);
                break;
            case TextKey.Backspace:
                if (Focus == FocusArea.Field && IsTyped(info.Fields[FocusedField]))
                {
                    string t = InputText(FocusedField);
                    if (t.Length > 0) SetInputText(FocusedField, press.Control || _replaceOnType ? "" : t[..^1]);
                    _replaceOnType = false;
                }
                break;
            case TextKey.Delete:
                if (Focus == FocusArea.Field && IsTyped(info.Fields[FocusedField])) SetInputText(FocusedField, "");
                break;
        }
    }

    // Focus order: the list, each input, RUN, then round again.
    private void MoveFocus(int step, int fields)
    {
        int slots = fields + 2;
        int current = Focus switch { FocusArea.List => 0, FocusArea.Field => 1 + FocusedField, _ => fields + 1 };
        int next = ((current + step) % slots + slots) % slots;
        if (next == 0) Focus = FocusArea.List;
        else if (next == fields + 1) Focus = FocusArea.Run;
        else FocusField(next - 1);
    }

    // A field reached with Tab, the arrows or a click is replaced by what is typed next (its text is selected).
    private void FocusField(int index)
    {
        Focus = FocusArea.Field;
        FocusedField = index;
        _replaceOnType = true;
    }

    private static bool IsTyped(ConsoleField f) => f.Kind is ConsoleFieldKind.Integer or ConsoleFieldKind.Text;

    private void Type(char c)
    {
        if (c == '`' || Focus != FocusArea.Field) return;
        var field = SelectedCommand.Fields[FocusedField];
        string t = _replaceOnType ? "" : InputText(FocusedField);
        if (t.Length >= MaxInputLength) return;
        if (field.Kind == ConsoleFieldKind.Integer)
        {
            bool ok = char.IsAsciiDigit(c) || (c == '-' && t.Length == 0);
            if (!ok) return;
        }
        else if (field.Kind != ConsoleFieldKind.Text) return;
        _replaceOnType = false;
        SetInputText(FocusedField, t + c);
    }

    private void CycleChoice(int step)
    {
        var field = SelectedCommand.Fields[FocusedField];
        IReadOnlyList<string> choices = field.Kind == ConsoleFieldKind.Switch ? new[] { "false", "true" } : field.Choices(_choiceHolder);
        if (choices.Count == 0) return;
        string current = InputText(FocusedField);
        int index = -1;
        for (int i = 0; i < choices.Count; i++)
            if (string.Equals(choices[i], current, StringComparison.OrdinalIgnoreCase)) index = i;
        index = index < 0 ? 0 : ((index + step) % choices.Count + choices.Count) % choices.Count;
        SetInputText(FocusedField, choices[index]);
    }

    private void Click(Vector2 point)
    {
        Layout();
        if (!_panel.Contains(point)) return;
        foreach (var (rect, command) in _listRows)
        {
            if (!rect.Contains(point)) continue;
            Select(command);
            Focus = FocusArea.List;
            return;
        }
        for (int i = 0; i < _fieldRows.Count; i++)
        {
            if (!_fieldRows[i].Contains(point)) continue;
            FocusField(i);
            if (SelectedCommand.Fields[i].Kind is ConsoleFieldKind.Choice or ConsoleFieldKind.Switch) CycleChoice(1);
            return;
        }
        if (_runButton.Contains(point))
        {
            Focus = FocusArea.Run;
            RunSelected();
        }
    }

    // ------------------------------------------------------------------ layout and drawing (window pixels, y down)

    private int Scale => Math.Max(1, (int)MathF.Min(Screen.Width / 960f, Screen.Height / 540f));

    private float RowHeight => 14 * Scale;

    /// <summary>Places the panel, the command rows, the inputs and RUN for the current window size.</summary>
    private void Layout()
    {
        int s = Scale;
        float w = Screen.Width, h = Screen.Height;
        float pad = 8 * s, row = RowHeight;
        float height = MathF.Min(h, MathF.Max(h * 0.55f, 260 * s));
        _panel = new Rect(0, 0, w, height);
        if (_blocker is not null) _blocker.SizeDelta = new Vector2(0, height);

        float listWidth = MathF.Min(220 * s, w * 0.4f);
        float y = pad + row * 1.5f;
        _listRows.Clear();
        string group = null;
        for (int i = 0; i < _commands.Count; i++)
        {
            if (_commands[i].Group != group)
            {
                group = _commands[i].Group;
                y += row; // group heading
            }
            _listRows.Add((new Rect(pad, y, listWidth, row), i));
            y += row;
        }

        float x = pad * 2 + listWidth;
        float fy = pad + row * 2.5f;
        _fieldRows.Clear();
        int fields = SelectedCommand?.Fields.Count ?? 0;
        float fieldWidth = MathF.Max(80 * s, MathF.Min(300 * s, w - x - pad));
        for (int i = 0; i < fields; i++)
        {
            _fieldRows.Add(new Rect(x, fy, fieldWidth, row));
            fy += row + 2 * s;
        }
        _runButton = new Rect(x, fy + 2 * s, 48 * s, row);
    }

    protected override void OnGUI()
    {
        if (!IsOpen) return;
        Layout();
        int s = Scale;
        float pad = 8 * s, row = RowHeight;
        Gui.FontSize = 9 * s;
        Gui.Box(_panel, PanelColor);
        Gui.Label(new Rect(pad, pad, _panel.Width - 2 * pad, row), "DEBUG CONSOLE", AccentText);
        string hint = "Up/Down choose  Tab next  Enter run  Esc close";
        float hintWidth = Gui.Measure(hint).X;
        Gui.Label(new Rect(_panel.Width - pad - hintWidth, pad, hintWidth + 1, row), hint, DimText);

        string group = null;
        foreach (var (rect, index) in _listRows)
        {
            var info = _commands[index];
            if (info.Group != group)
            {
                group = info.Group;
                Gui.Label(new Rect(rect.X, rect.Y - row + 3 * s, rect.Width, row), group + "/", DimText);
            }
            bool chosen = index == Selected;
            if (chosen) Gui.Box(rect, Focus == FocusArea.List ? FocusColor : RowColor);
            Gui.Label(Inset(rect, 6 * s, 2 * s), info.Name, Color.White);
        }

        var command = SelectedCommand;
        if (command is not null)
        {
            float x = _runButton.X;
            Gui.Label(new Rect(x, pad + row * 1.5f, _panel.Width - x - pad, row), command.Path, AccentText);
            for (int i = 0; i < _fieldRows.Count; i++)
            {
                var field = command.Fields[i];
                var r = _fieldRows[i];
                bool focused = Focus == FocusArea.Field && FocusedField == i;
                float labelWidth = 70 * s;
                Gui.Label(new Rect(r.X, r.Y + 2 * s, labelWidth, row), field.Name, DimText);
                var box = new Rect(r.X + labelWidth, r.Y, r.Width - labelWidth, r.Height);
                if (focused) Gui.Box(new Rect(box.X - s, box.Y - s, box.Width + 2 * s, box.Height + 2 * s), FocusColor);
                Gui.Box(box, InputColor);
                string text = InputText(i);
                if (focused && _replaceOnType && IsTyped(field) && text.Length > 0)
                    Gui.Box(new Rect(box.X + 3 * s, box.Y + 2 * s, Gui.Measure(text).X + 2 * s, box.Height - 4 * s), FocusColor);
                if (field.Kind is ConsoleFieldKind.Choice or ConsoleFieldKind.Switch) text = "< " + text + " >";
                else if (focused && (Time.UnscaledTime * 2 % 2) < 1) text += "_";
                Gui.Label(Inset(box, 4 * s, 2 * s), text, Color.White);
            }
            bool runFocused = Focus == FocusArea.Run;
            Gui.Box(_runButton, runFocused ? FocusColor : RowColor);
            Gui.Label(Inset(_runButton, 10 * s, 2 * s), "RUN", Color.White);
        }

        // Output: the newest lines that fit under the list and the inputs.
        float top = MathF.Max(_listRows.Count > 0 ? _listRows[^1].rect.YMax : 0, _runButton.Y + _runButton.Height) + row;
        int fit = Math.Max(0, (int)((_panel.Height - pad - top) / row));
        int first = Math.Max(0, _output.Count - fit);
        float oy = top;
        for (int i = first; i < _output.Count; i++)
        {
            string line = _output[i];
            var color = line.StartsWith("error:", StringComparison.Ordinal) ? ErrorText : line.StartsWith("> ", StringComparison.Ordinal) ? DimText : GoodText;
            Gui.Label(new Rect(pad, oy, _panel.Width - 2 * pad, row), line, color);
            oy += row;
        }
    }

    private static Rect Inset(Rect r, float x, float y) => new(r.X + x, r.Y + y, MathF.Max(0, r.Width - 2 * x), MathF.Max(0, r.Height - 2 * y));
}
