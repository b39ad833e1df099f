using System.Runtime.CompilerServices;

namespace Vinedash.Engine.UI;

/// <summary>
/// The user-interface canvases of one host: layout, pointer dispatch and the draw list. It is created the first
/// time a host needs it (a canvas is enabled, or <see cref="For"/> or <see cref="Screen"/> is used) and feeds the
/// host's input as an <see cref="IInputFeed"/>, so in step 3 of every frame, after the backend has set the pointer
/// and before the button state is committed, it:
/// <list type="number">
/// <item>lays out every canvas for the current window size;</item>
/// <item>finds the top-most element under the pointer (highest canvas sorting order first, then the last sibling,
/// children above their parent) among graphics that are raycast targets, not under a group that lets the pointer
/// through; a modal layer's dimmer is such a graphic, so it stops the pointer reaching anything beneath it;</item>
/// <item>updates hover and pressed looks, raises press, release and click (click only on release over the control
/// the press began on) and holds the control buttons of the on-screen hold buttons;</item>
/// <item>for a tap that began and ended over the world (not over the interface) on the same collider, calls that
/// object's <c>OnMouseUpAsButton</c>.</item>
/// </list>
/// Touch is the pointer. The backend calls <see cref="BuildDrawList"/> while drawing (see <see cref="UiDrawList"/>).
/// </summary>
public sealed class UiSystem : IInputFeed
{
    private static readonly ConditionalWeakTable<EngineHost, UiSystem> Systems = new();

    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Selectable> _scratchSelectables = new();
    private readonly HashSet<ModalLayer> _timeStoppers = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _orderDirty;
    private Selectable _pressed;
    private bool _holdMode;
    private Collider2D _worldPress;
    private bool _pressOverUi;

    private UiSystem(EngineHost host)
    {
        Host = host;
        Navigation = new UiNavigator(this);
        host.AddInputFeed(this);
        host.InputCommitted += Navigation.Step;
    }

    /// <summary>Keyboard and gamepad focus navigation (see <see cref="UiNavigator"/>).</summary>
    public UiNavigator Navigation { get; }

    /// <summary>The interactable control under the pointer at the last input step, or null.</summary>
    public Selectable HoveredControl { get; private set; }

    internal List<Selectable> SelectablesView => _selectables;

    /// <summary>The canvas system of <paramref name="host"/> (created on first use).</summary>
    public static UiSystem For(EngineHost host)
    {
        if (host is null) throw new ArgumentNullException(nameof(host));
        return Systems.GetValue(host, h => new UiSystem(h));
    }

    /// <summary>The canvas system of the running host, or null when no host runs.</summary>
    public static UiSystem Current
    {
        get
        {
            var host = EngineHost.Current;
            return host is null ? null : For(host);
        }
    }

    internal static UiSystem Require() => For(EngineHost.Require());

    public EngineHost Host { get; }

    internal ScreenState ScreenState { get; } = new();

    /// <summary>What the last user-interface drawing pass drew with <see cref="Gui"/>, in call order, over the canvas.</summary>
    public UiDrawList GuiDrawList { get; } = new();

    /// <summary>True while the user-interface drawing pass runs (see <see cref="EngineHost.RunGuiPass"/>).</summary>
    public bool InGuiPass { get; internal set; }

    /// <summary>Snap unrotated quads to whole pixels (on by default; keeps pixel art crisp).</summary>
    public bool PixelSnap { get; set; } = true;

    /// <summary>Enabled canvases in drawing order (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The element the pointer was over at the last input step (null over the world).</summary>
    public RectTransform PointerTarget { get; private set; }

    /// <summary>True when the pointer was over an element that stops it at the last input step.</summary>
    public bool IsPointerOverUi => PointerTarget is not null;

    /// <summary>The control a held press began on, if any.</summary>
    public Selectable PressedControl => _pressed;

    /// <summary>Number of open modal layers that stop game time.</summary>
    public int OpenTimeStoppingModals => _timeStoppers.Count;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(_pressed, s)) _pressed = null;
    }

    // The engine's time keeps every owner of a stop (panels and others, such as an ad on screen).
    internal void ModalOpened(ModalLayer modal)
    {
        if (_timeStoppers.Add(modal)) Time.StopFor(modal);
    }

    internal void ModalClosed(ModalLayer modal)
    {
        if (_timeStoppers.Remove(modal)) Time.ResumeFor(modal);
    }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    // ---------------------------------------------------------------- layout

    /// <summary>Lays out every canvas for the current window size (done in the input step and before drawing).</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        var screen = ScreenState;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.LayoutRoot(screen);
            var rt = canvas.RectTransform;
            ApplyGroup(rt, 1f, true, true);
            LayoutChildren(rt.Transform, rt);
        }
    }

    private void LayoutChildren(Transform t, RectTransform parent)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var rt = ChildElement(children[i]);
            if (rt is null) continue;
            if (rt.Fitter is not null && rt.Fitter.IsActiveAndEnabled) rt.Fitter.Apply(ScreenState);
            rt.LayoutIn(parent.Rect);
            ApplyGroup(rt, parent.EffectiveAlpha, parent.EffectiveInteractable, parent.EffectiveBlocksRaycasts);
            LayoutChildren(children[i], rt);
        }
    }

    /// <summary>The element of an active child that belongs to this tree, or null (no rectangle, or a canvas of its own).</summary>
    private static RectTransform ChildElement(Transform child)
    {
        var go = child.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return null;
        var nested = go.GetComponent<Canvas>();
        return nested is not null && nested.Enabled ? null : rt;
    }

    private static void ApplyGroup(RectTransform rt, float alpha, bool interactable, bool blocks)
    {
        var g = rt.Group;
        if (g is not null && g.IsActiveAndEnabled)
        {
            if (g.IgnoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
        }
        rt.EffectiveAlpha = alpha;
        rt.EffectiveInteractable = interactable;
        rt.EffectiveBlocksRaycasts = blocks;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// Clears <paramref name="list"/> and fills it with this frame's interface, back to front (see <see cref="UiDrawList"/>).
    /// Lays out first, so changes made during the frame show at once.
    /// </summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        UpdateLayout();
        var screen = ScreenState;
        var window = new Rect(0, 0, screen.Width, screen.Height);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            _drawScale = canvas.ScaleFactor;
            DrawElement(list, canvas.RectTransform, screen.Height, window);
        }
    }

    private float _drawScale = 1f;

    private void DrawElement(UiDrawList list, RectTransform rt, int screenHeight, Rect window)
    {
        float alpha = rt.EffectiveAlpha;
        if (alpha <= 0f) return; // a fully transparent group hides its whole subtree
        var g = rt.Graphic;
        if (g is not null && g.IsActiveAndEnabled && rt.ScreenBounds(screenHeight).Overlaps(window))
        {
            var map = new UiQuadMapper(rt, screenHeight, PixelSnap);
            g.Emit(list, map, alpha);
        }
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var crt = ChildElement(children[i]);
            if (crt is not null) DrawElement(list, crt, screenHeight, window);
        }
        var focus = Navigation.Focused;
        if (focus is not null && ReferenceEquals(focus.RectTransform, rt)) Navigation.EmitMark(list, rt, _drawScale, alpha);
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>The top-most element under a window point (pixels, origin top-left) that stops the pointer, or null.
    /// Uses the last layout.</summary>
    public RectTransform Raycast(Vector2 windowPoint)
    {
        int h = ScreenState.Height;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastElement(canvas.RectTransform, windowPoint, h);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static RectTransform RaycastElement(RectTransform rt, Vector2 p, int screenHeight)
    {
        if (!rt.EffectiveBlocksRaycasts) return null; // the whole subtree lets the pointer through
        var children = rt.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null) continue;
            var nested = child.GetComponent<Canvas>();
            if (nested is not null && nested.Enabled) continue;
            var hit = RaycastElement(crt, p, screenHeight);
            if (hit is not null) return hit;
        }
        var g = rt.Graphic;
        if (g is not null && g.RaycastTarget && g.IsActiveAndEnabled && rt.Contains(p, screenHeight)) return rt;
        return null;
    }

    /// <summary>The control an element belongs to: the nearest enabled selectable on it or above it.</summary>
    private static Selectable ControlOf(RectTransform rt)
    {
        for (var t = rt?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var rect = go.GetComponent<RectTransform>();
            if (rect is null) return null;
            var s = rect.Selectable;
            if (s is not null && s.IsActiveAndEnabled) return s;
            if (go.GetComponent<Canvas>() is { Enabled: true }) return null;
        }
        return null;
    }

    void IInputFeed.Feed(int frame, InputState state) => ProcessPointer(state);

    /// <summary>Runs the pointer step on <paramref name="state"/> (the host calls this in the input step).</summary>
    internal void ProcessPointer(InputState state)
    {
        UpdateLayout();
        var pos = state.PointerPosition;
        var hit = Raycast(pos);
        PointerTarget = hit;
        var control = ControlOf(hit);
        bool controlActive = control is not null && control.IsInteractableInHierarchy;
        HoveredControl = controlActive ? control : null;

        if (state.PointerPressed)
        {
            ReleasePress(clickTarget: null);
            _pressOverUi = hit is not null;
            _pressed = controlActive ? control : null;
            _holdMode = _pressed is HoldButton;
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
                _pressed.OnPointerPressed();
            }
            _worldPress = _pressOverUi ? null : ColliderUnder(pos);
        }

        // Hover: only the control under the pointer, and while a press is held only the pressed one (or, for hold
        // buttons, whichever hold button the press slid onto).
        _scratchSelectables.Clear();
        _scratchSelectables.AddRange(_selectables);
        foreach (var s in _scratchSelectables)
        {
            bool over = ReferenceEquals(s, control) && controlActive;
            s.IsHovered = over;
            if (s is HoldButton hb)
                hb.SetHeld(state.PointerHeld && _holdMode && over);
        }

        if (state.PointerReleased)
        {
            ReleasePress(clickTarget: controlActive ? control : null);
            if (_worldPress is not null && !_pressOverUi && hit is null)
            {
                var under = ColliderUnder(pos);
                if (under is not null && ReferenceEquals(under, _worldPress)) SendMouseUpAsButton(under.GameObject);
            }
            _worldPress = null;
            _pressOverUi = false;
        }
        else if (!state.PointerHeld && _pressed is not null)
        {
            ReleasePress(clickTarget: null); // the release was lost (focus change): no click
        }

        foreach (var s in _scratchSelectables) if (!s.IsDestroyed) s.RefreshState();
        _scratchSelectables.Clear();
    }

    private void ReleasePress(Selectable clickTarget)
    {
        var pressed = _pressed;
        _pressed = null;
        _holdMode = false;
        if (pressed is null) return;
        pressed.IsPressed = false;
        pressed.OnPointerReleased();
        if (ReferenceEquals(pressed, clickTarget) && pressed.IsInteractableInHierarchy) pressed.OnPointerClick();
    }

    private static Collider2D ColliderUnder(Vector2 windowPoint)
    {
        if (!Screen.TryScreenToWorld(windowPoint, out var world)) return null;
        return Physics2D.OverlapPoint(world);
    }

    private void SendMouseUpAsButton(GameObject go)
    {
        _behaviours.Clear();
        go.GetComponents(_behaviours);
        foreach (var b in _behaviours)
        {
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnMouseUpAsButton(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _behaviours.Clear();
    }
}
