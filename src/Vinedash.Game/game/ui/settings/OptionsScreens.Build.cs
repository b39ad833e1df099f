/*
 * Creates the settings, rebinding and controls screens as hidden modal layers on one canvas, with
 * the small helpers their rows need. Build makes one Pieces, which carries the sprites, font and
 * layout mode, and hands it to the three Build methods; each gets a layer and an empty box from
 * Pieces.Modal, fills the box and returns the layer. Option rows hold no values of their own: they
 * get closures that read and write GameOptions, and each OptionRow refreshes itself when
 * GameOptions.Changed is raised. Rebinding cells and card labels start with empty text and are
 * kept in _cells, _cardNames and _cardValues so that they can be filled later.
 */
using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>How the settings, rebinding and controls screens are laid out: a 960 x 540 area in the middle of their
/// canvas (shrunk on windows narrower than 16:9), or in the level's game view. Every text is 18 units high: drawn at
/// twice the font's pixels (capitals 14 window pixels tall) in a 960 x 540 window, the game view's 0.83 scale included.</summary>
public sealed partial class OptionsScreens
{
    /// <summary>
    /// Twelve rows at a stride of 30 have to fit between the heading and the bottom buttons of a
    /// box 480 high, so a new row or a larger stride needs the settings box laid out again.
    /// </summary>
    private const float RowWidth = 580f, RowHeight = 28f, RowStride = 30f, FontSize = 18f;

    /// <summary>Builds the three screens, closed, on a canvas of their own; open them with <see cref="OpenSettings"/>
    /// and <see cref="OpenControls"/>.</summary>
    /// <param name="inGameView">Lay the screens out in the level's game view (<see cref="GameViewFrame"/>), as the
    /// level's other panels are; else in the middle of the window, shrunk on windows narrower than 16:9.</param>
    public static OptionsScreens Build(SpriteLibrary library, bool inGameView = false, int sortingOrder = SortingOrder)
    {
        var canvas = UiBuilder.Canvas(CANVAS, sortingOrder, Width, Height, matchWidthOrHeight: 1f);
        var screens = canvas.GameObject.AddComponent<OptionsScreens>();
        var ctx = new Pieces(library, inGameView);
        // Pieces gets the same inGameView flag as this choice of parent, because Modal adds its
        // own scaler only when the parent is the bare canvas.
        Component parent = inGameView ? GameViewFrame.Add(canvas) : canvas;
        screens.settings = screens.BuildSettings(ctx, parent);
        screens.rebind = screens.BuildRebind(ctx, parent);
        screens.controls = screens.BuildControls(ctx, parent);
        // Comes after the three builds, since they create the prompt labels, with empty text.
        screens.RefreshPrompts();
        return screens;
    }

    private ModalLayer BuildSettings(Pieces ctx, Component canvas)
    {
        // Kept clear of the banner ad along the bottom edge.
        var layer = ctx.Modal(canvas, "SettingsScreen", 640, 480, out var box, y: 25);
        ctx.Label(box, "Heading", "SETTINGS", 28, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -18, 400, 30);
        int row = 0;
        OptionRow first = null;
        // Each call takes the next row index, so the order of the calls below is the order on the
        // screen. The first row made is remembered for the default selection. Only the two volumes
        // pass fraction and set, which turns a row into a slider.
        OptionRow Add(string name, string label, Func<string> read, Action<int> step, Func<float> fraction = null, Action<float> set = null)
        {
            var r = ctx.Row(box, name, label, row++, read, step, fraction, set);
            first ??= r;
            return r;
        }

        // The setter clamps to 0..1 and rounds to tenths, so repeated steps gather no float error
        // and the ends need no check here: a step up from 1.0 asks for 1.1 and stores 1.0. A click
        // on the bar at 0.37 stores 0.4.
        Add("Music", "MUSIC VOLUME", () => Percent(GameOptions.MusicVolume), d => GameOptions.MusicVolume += d * 0.1f,
            () => GameOptions.MusicVolume, v => GameOptions.MusicVolume = v);
        Add("Effects", "EFFECTS VOLUME", () => Percent(GameOptions.EffectsVolume), d => GameOptions.EffectsVolume += d * 0.1f,
            () => GameOptions.EffectsVolume, v => GameOptions.EffectsVolume = v);
        // On/off rows ignore the direction, so Left, Right and a press all flip the value.
        Add("Fullscreen", "FULLSCREEN", () => OnOff(GameOptions.Fullscreen), _ => GameOptions.Fullscreen = !GameOptions.Fullscreen);
        Add("WindowSize", "WINDOW SIZE", ShownWindowSize, StepWindowSize);
        Add("Scaling", "PIXEL SCALING", () => GameOptions.IntegerScaling ? "WHOLE PIXELS" : "FILL WINDOW", _ => GameOptions.IntegerScaling = !GameOptions.IntegerScaling);
        Add("VSync", "VSYNC", () => OnOff(GameOptions.VSync), _ => GameOptions.VSync = !GameOptions.VSync);
        Add("Touch", "TOUCH CONTROLS", () => GameOptions.TouchControls.ToUpperInvariant(), d => GameOptions.TouchControls = Cycle(GameOptions.TouchModes, GameOptions.TouchControls, d));
        Add("FocusPause", "PAUSE WHEN UNFOCUSED", () => OnOff(GameOptions.PauseOnFocusLoss), _ => GameOptions.PauseOnFocusLoss = !GameOptions.PauseOnFocusLoss);
        Add("Ghost", "BEST RUN GHOST", () => OnOff(GameOptions.Ghost), _ => GameOptions.Ghost = !GameOptions.Ghost);
        Add("Flashing", "NO FLICKER OR FLASHES", () => OnOff(GameOptions.ReduceFlashing), _ => GameOptions.ReduceFlashing = !GameOptions.ReduceFlashing);
        Add("Outline", "PLAYER OUTLINE", () => OnOff(GameOptions.PlayerOutline), _ => GameOptions.PlayerOutline = !GameOptions.PlayerOutline);
        // Speeds runs from fast to slow, so Right goes 100, 80, 60 and then back to 100.
        Add("Speed", "GAME SPEED", () => GameOptions.GameSpeed.ToString(CultureInfo.InvariantCulture) + "%",
            d => GameOptions.GameSpeed = Cycle(GameOptions.Speeds, GameOptions.GameSpeed, d));

        ctx.Button(box, "Rebind", "REBIND", 170, 36, OpenRebind).Place(UiAnchor.Bottom, -190, 34);
        ctx.Button(box, "Controls", "CONTROLS", 170, 36, OpenControls).Place(UiAnchor.Bottom, 0, 34);
        ctx.Button(box, "Back", "BACK", 170, 36, () => layer.GoBack(), "menu_green").Place(UiAnchor.Bottom, 190, 34);
        settingsPrompt = ctx.Label(box, "Prompt", "", FontSize, TextAnchor.MiddleCenter, Muted).Place(UiAnchor.Bottom, 0, 8, 600, 22);
        layer.DefaultSelection = first?.button;
        return layer;
    }

    private ModalLayer BuildRebind(Pieces ctx, Component canvas)
    {
        var layer = ctx.Modal(canvas, "RebindScreen", 760, 430, out var box, y: 25);
        ctx.Label(box, "Heading", "REBIND", 30, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -26, 400, 36);
        ctx.Label(box, "KeyboardHead", "KEYBOARD", FontSize, TextAnchor.MiddleCenter, Muted).Place(UiAnchor.Top, -20, -62, 260, 24);
        ctx.Label(box, "GamepadHead", "GAMEPAD", FontSize, TextAnchor.MiddleCenter, Muted).Place(UiAnchor.Top, 250, -62, 240, 24);
        // One table row for each rebindable action, 44 units apart: the third (i = 2) stands at y
        // = -184.
        for (int i = 0; i < InputBindings.Rebindable.Count; i++)
        {
            string action = InputBindings.Rebindable[i];
            float y = -96 - i * 44;
            ctx.Label(box, "Name" + i, ActionName(action), FontSize, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 36, y, 170, 36);
            // The offsets and widths repeat those of the KEYBOARD and GAMEPAD headings above, so
            // the columns line up only while both are changed together.
            foreach (var (device, x, w) in new[] { (InputDevice.Keyboard, -20f, 260f), (InputDevice.Gamepad, 250f, 240f) })
            {
                // The cell exists before its button because the click handler captures it. It is a
                // new object in each pass, so every button rebinds its own action and device.
                var cell = new RebindCell { action = action, device = device };
                cell.button = ctx.Button(box, $"{device}{i}", "", w, 38, () => BeginRebind(cell.action, cell.device), face: null, fontSize: FontSize).Place(UiAnchor.Top, x, y);
                // This lookup has no null check: the button must come with a "Label" child even
                // though its caption is empty.
                cell.label = cell.button.Transform.Find("Label").GameObject.GetComponent<Text>();
                _cells.Add(cell);
            }
        }
        note = ctx.Label(box, "Note", "", FontSize, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Bottom, 0, 92, 700, 22);
        ctx.Button(box, "ResetKeys", "RESET KEYS", 200, 40, () => ResetBindings(InputDevice.Keyboard)).Place(UiAnchor.Bottom, -220, 40);
        ctx.Button(box, "ResetPad", "RESET PAD", 200, 40, () => ResetBindings(InputDevice.Gamepad)).Place(UiAnchor.Bottom, 0, 40);
        ctx.Button(box, "Back", "BACK", 200, 40, () => layer.GoBack(), "menu_green").Place(UiAnchor.Bottom, 220, 40);
        rebindPrompt = ctx.Label(box, "Prompt", "", FontSize, TextAnchor.MiddleCenter, Muted).Place(UiAnchor.Bottom, 0, 10, 600, 22);
        // The keyboard cell is added before the gamepad one, so the focus starts on the first
        // action's keyboard binding.
        layer.DefaultSelection = _cells.Count > 0 ? _cells[0].button : null;
        // Going back while a press is awaited only ends the wait.
        layer.Back = () =>
        {
            if (Waiting) StopWaiting();
            else layer.Close();
        };
        // The Back handler above decides whether to close, so the layer must not also close by
        // itself; otherwise ending a wait would leave the screen too.
        layer.ClosesOnBack = false;
        return layer;
    }

    private ModalLayer BuildControls(Pieces ctx, Component canvas)
    {
        var layer = ctx.Modal(canvas, "ControlsCard", 640, 400, out var box, y: 25);
        controlsTitle = ctx.Label(box, "Heading", "CONTROLS", 30, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -26, 560, 36);
        // Both lists grow together, so entry i of _cardNames and entry i of _cardValues are the
        // two halves of one row.
        for (int i = 0; i < CardRows; i++)
        {
            _cardNames.Add(ctx.Label(box, "Name" + i, "", FontSize, TextAnchor.MiddleLeft, Muted).Place(UiAnchor.TopLeft, 50, -72 - i * 30, 170, 26));
            _cardValues.Add(ctx.Label(box, "Binding" + i, "", FontSize, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 220, -72 - i * 30, 390, 26));
        }
        layer.DefaultSelection = ctx.Button(box, "Back", "BACK", 200, 44, () => layer.GoBack(), "menu_green").Place(UiAnchor.Bottom, 0, 24);
        return layer;
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>
    /// Moves one place through the choices and wraps at both ends. With three choices, going left
    /// from index 0 gives (-1 % 3 + 3) % 3 = 2, the last one; the added length is needed because %
    /// keeps the minus sign. A direction of 0 counts as forward, and a current value not in the
    /// list is treated as the first. The array must not be empty, or the remainder divides by zero.
    /// </summary>
    private static T Cycle<T>(T[] choices, T current, int direction)
    {
        int i = Array.IndexOf(choices, current);
        if (i < 0) i = 0;
        return choices[((i + Math.Sign(direction == 0 ? 1 : direction)) % choices.Length + choices.Length) % choices.Length];
    }

    private static string ShownWindowSize()
    {
        var (w, h) = GameOptions.WindowSize;
        // Tested before the size, so a fullscreen window never shows its measurements. The dash
        // stands for 0 x 0, which is what WindowSize gives with no window and no kept size.
        if (GameOptions.Fullscreen) return "FULLSCREEN";
        return w > 0 && h > 0 ? w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture) : "-";
    }

    // The next size offered, bigger or smaller than the window's height now (the list wraps around).
    private static void StepWindowSize(int direction)
    {
        var sizes = GameOptions.WindowSizes;
        // Without a window there are no sizes to offer, and the wrap below would divide by zero.
        if (sizes.Count == 0) return;
        var (_, h) = GameOptions.WindowSize;
        int index = -1;
        // Finds the largest size no taller than the window, relying on the list running from small
        // to large. It stays -1 when the window is lower than all of them.
        for (int i = 0; i < sizes.Count; i++) if (sizes[i].Height <= h) index = i;
        bool exact = index >= 0 && sizes[index].Height == h && !GameOptions.Fullscreen;
        // With heights 270, 540 and 810, a window 540 high steps to 810 or 270. One 600 high is
        // between sizes, so bigger gives 810 and smaller gives 540, the size just below it.
        // Fullscreen never counts as exact, so stepping down from it can pick a size of the same
        // height, now as a window.
        int next = direction >= 0 ? (exact ? index + 1 : index + 1) : (exact ? index - 1 : index);
        // Wraps both ways: of three sizes, 3 becomes 0 and -1 becomes 2.
        next = ((next % sizes.Count) + sizes.Count) % sizes.Count;
        GameOptions.SetWindowSize(sizes[next].Width, sizes[next].Height);
    }

    /// <summary>A cell of the rebinding table: one action on one device.</summary>
    private sealed class RebindCell
    {
        public string action;
        public InputDevice device;
        public Button button;
        public Text label;

        /// <summary>
        /// Changes only the text on the cell, not the binding; Refresh puts the bound names back.
        /// </summary>
        public void Show(string text)
        {
            if (label != null) label.Value = text;
        }

        public void Refresh()
        {
            // Reads the bindings afresh on each call. At most three names are shown to fit the
            // cell; further bindings are left out of the text only, and an action with none gives
            // an empty cell.
            var names = InputBindings.Read(device)[action];
            Show(string.Join(", ", names.Take(3).Select(InputBindings.Shown)));
        }
    }

    /// <summary>The screens' sprites, font, panels, labels, buttons and rows.</summary>
    private sealed class Pieces
    {
        private readonly SpriteLibrary _library;
        private readonly IUiFont _font;

        private readonly bool _inGameView;

        public Pieces(SpriteLibrary library, bool inGameView)
        {
            _library = library;
            _inGameView = inGameView;
            _font = library?.DefaultFont is { } f ? BitmapUiFont.For(f) : UiFonts.Default;
        }

        /// <summary>
        /// Gives null both without a library and for a missing sprite, so callers can test for null
        /// and fall back to a plain look.
        /// </summary>
        private Sprite Sprite(string name) => _library is not null && _library.TryGet(name, out var s) ? s : null;

        public ModalLayer Modal(Component canvas, string name, float width, float height, out RectTransform box, float y = 0)
        {
            var root = UiBuilder.Rect(canvas, name);
            root.Stretch();
            var layer = root.GameObject.AddComponent<ModalLayer>();
            layer.StopsTime = false;
            // Hangs on the root rather than on the content area, so the scaler below does not
            // shrink it along with the box.
            UiBuilder.Panel(root, "Dim", new Color(0, 0, 0, 0.7f));
            var area = UiBuilder.Rect(root, "Content").Place(UiAnchor.Center, 0, 0, Width, Height);
            if (!_inGameView) area.GameObject.AddComponent<TransformScaler>();
            // The fill colour is passed only when the panel sprite is missing; with the sprite the
            // colour stays null.
            var image = UiBuilder.Image(area, "Box", Sprite("ui_panel"), width, height, Sprite("ui_panel") is null ? new Color(0.16f, 0.18f, 0.28f, 1f) : null).Place(UiAnchor.Center, 0, y);
            if (Sprite("ui_panel") is { } panel && !panel.Border.IsEmpty) image.Type = ImageType.Sliced;
            box = image.RectTransform;
            // The layer is handed back closed, and the caller fills the box while it is hidden.
            root.GameObject.SetActive(false);
            return layer;
        }

        public Text Label(Component parent, string name, string text, float size, TextAnchor anchor, Color? color = null)
        {
            var label = UiBuilder.Label(parent, name, text, size, anchor, color ?? Ink, _font);
            label.ShadowColor = Dark;
            return label;
        }

        /// <summary>
        /// Uses the named face when its sprite exists, otherwise the library's button skin, or no
        /// skin at all without a library. The builders are given no font, so the caption's font and
        /// shadow are set afterwards, if there is a caption.
        /// </summary>
        public Button Button(Component parent, string name, string label, float width, float height, Action onClick, string face = null, float fontSize = FontSize)
        {
            var b = face == null || Sprite(face) is null
                ? UiBuilder.SkinnedButton(parent, name, _library is null ? null : ButtonSkin.FromLibrary(_library), width, height, onClick, label, fontSize)
                : UiBuilder.Button(parent, name, Sprite(face), width, height, onClick, label, fontSize);
            var text = b.Transform.Find("Label")?.GameObject.GetComponent<Text>();
            if (text != null)
            {
                text.Font = _font;
                text.ShadowColor = Dark;
            }
            return b;
        }

        public OptionRow Row(RectTransform box, string name, string label, int index, Func<string> read, Action<int> step, Func<float> fraction, Action<float> set)
        {
            // Built without a click handler or caption: OptionRow subscribes to the click itself
            // in Start, and the name and value are separate labels so that they can sit at
            // opposite ends.
            var button = UiBuilder.Button(box, name, Sprite("ui_panel"), RowWidth, RowHeight, null, null, FontSize, null);
            var face = button.GameObject.GetComponent<Image>();
            face.Color = new Color(0.2f, 0.24f, 0.34f, 0.9f);
            button.Place(UiAnchor.Top, 0, -56 - index * RowStride);
            Label(button, "Name", label, FontSize, TextAnchor.MiddleLeft).Place(UiAnchor.Left, 14, 0, 300, RowHeight);
            var value = Label(button, "Value", "", FontSize, TextAnchor.MiddleRight, Gold).Place(UiAnchor.Right, -14, 0, 200, RowHeight);
            button.KeepsLeftRight = true; // Left and Right change the value
            var row = button.GameObject.AddComponent<OptionRow>();
            row.button = button;
            row.value = value;
            row.read = read;
            row.step = step;
            if (fraction != null)
            {
                var fill = UiBuilder.ProgressBar(button, "Bar", 150, 12, new Color(0.1f, 0.11f, 0.17f, 1f), Gold);
                // ProgressBar returns the fill, but the row needs its parent: OptionRow measures
                // clicks against the whole bar and looks up the "Fill" child under it.
                var bar = fill.Transform.Parent.GameObject.GetComponent<Image>();
                // The value, narrowed to 80 units and inset by 14, ends 94 from the right edge,
                // which leaves 10 units before the bar at 104. At its first width of 200 it would
                // run over the bar.
                bar.Place(UiAnchor.Right, -104, 0);
                row.bar = bar;
                row.fraction = fraction;
                row.setFraction = set;
                // The value sits right of the bar.
                value.Place(UiAnchor.Right, -14, 0, 80, RowHeight);
            }
            return row;
        }
    }
}
