namespace Vinedash.Engine.UI;

/// <summary>
/// Keyboard and gamepad navigation of the canvases: one focused control at a time, shown by a focus mark (a frame
/// drawn around it) and by its highlighted look. It runs in the input step of every frame, right after the buttons
/// of the frame are known, on the navigation buttons of <see cref="InputState.NavigationButtons"/>:
/// <list type="bullet">
/// <item>"up", "down", "left", "right" (arrows, d-pad, left stick) move the focus to the nearest control in that
/// direction; "next" and "previous" (Tab, Shift+Tab, shoulder buttons) go through the controls in reading order,
/// wrapping around. A held direction repeats after 0.4 s, every 0.12 s (real time, so it works while paused).</item>
/// <item>"submit" (Enter, Space, gamepad A) presses the focused control, as a click does (not in a layer's first
/// <see cref="ModalLayer.SubmitDelay"/> seconds).</item>
/// <item>"cancel" (Esc, Backspace, gamepad B) goes back: it runs <see cref="ModalLayer.GoBack"/> of the top layer,
/// or raises <see cref="ScreenBack"/> when no layer is open.</item>
/// </list>
/// The scope is the most recently opened <see cref="ModalLayer"/> still open (nothing beneath it can take the focus),
/// or every control when none is open. Only controls that are <see cref="Selectable.Navigable"/> and interactable take
/// the focus. Opening a layer focuses its <see cref="ModalLayer.DefaultSelection"/> (or its first control) at once;
/// closing it gives the focus back to the control that had it before. Moving the pointer over a control moves the
/// focus there too, so mouse and keys share one highlight.
/// </summary>
public sealed class UiNavigator
{
    /// <summary>First repeat of a held direction, then the interval between repeats (seconds of real time).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private static readonly string[] Directions = { "up", "down", "left", "right", "next", "previous" };

    private readonly UiSystem _ui;
    private readonly List<ModalLayer> _layers = new();
    private readonly Dictionary<ModalLayer, Selectable> _focusBefore = new();
    private readonly List<Selectable> _candidates = new();
    private Selectable _focus;
    private string _heldDirection;
    private float _nextRepeat;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private int _cancelFrame = -1;

    internal UiNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The control with the focus, or null.</summary>
    public Selectable Focused
    {
        get
        {
            ResolveOpened();
            return Valid(_focus) ? _focus : null;
        }
    }

    /// <summary>The layer navigation is confined to: the most recently opened layer still open, or null.</summary>
    public ModalLayer TopLayer
    {
        get
        {
            for (int i = _layers.Count - 1; i >= 0; i--)
            {
                var layer = _layers[i];
                if (layer.IsDestroyed || !layer.IsOpen) { _layers.RemoveAt(i); continue; }
                return layer;
            }
            return null;
        }
    }

    /// <summary>Colour and thickness (canvas units) of the focus mark.</summary>
    public Color MarkColor { get; set; } = new(1f, 0.804f, 0.459f, 1f);
    public float MarkThickness { get; set; } = 3f;

    /// <summary>Raised when "cancel" is pressed and no layer is open (a screen's own back action, such as going home).</summary>
    public event Action ScreenBack;

    /// <summary>True when a "cancel" press of this frame was used (a layer went back or <see cref="ScreenBack"/> ran),
    /// so a key bound to both "cancel" and another action can leave the other action alone.</summary>
    public bool CancelHandledThisFrame => _cancelFrame == Time.FrameCount;

    /// <summary>Gives the focus to <paramref name="control"/> (null clears it).</summary>
    public void Focus(Selectable control)
    {
        if (ReferenceEquals(control, _focus)) return;
        if (_focus is not null && !_focus.IsDestroyed) { _focus.IsFocused = false; _focus.RefreshState(); }
        _focus = control;
        if (control is not null) { control.IsFocused = true; control.RefreshState(); }
    }

    /// <summary>The controls the focus can go to now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        CollectCandidates();
        return _candidates;
    }

    internal void LayerOpened(ModalLayer layer)
    {
        var before = Focused;
        _layers.Remove(layer);
        _layers.Add(layer);
        _focusBefore[layer] = before;
        // The layer's controls are enabled after the layer itself: the focus is placed on first use.
        _opened = layer;
    }

    private ModalLayer _opened;

    private void ResolveOpened()
    {
        var layer = _opened;
        if (layer is null) return;
        _opened = null;
        if (!ReferenceEquals(TopLayer, layer)) return;
        Focus(layer.DefaultSelection is { } d && Valid(d) ? d : First());
    }

    internal void LayerClosed(ModalLayer layer)
    {
        if (ReferenceEquals(_opened, layer)) _opened = null;
        bool wasTop = ReferenceEquals(TopLayer, layer) || !_layers.Contains(layer);
        _layers.Remove(layer);
        _focusBefore.Remove(layer, out var before);
        if (!wasTop && Valid(_focus)) return;
        Focus(Valid(before) ? before : (TopLayer is null ? null : First()));
    }

    /// <summary>The navigation step (input step, after the frame's buttons are committed).</summary>
    internal void Step(InputState input)
    {
        ResolveOpened();
        if (_focus is not null && !Valid(_focus)) Focus(null);
        FollowPointer(input);

        string direction = null;
        foreach (var d in Directions)
        {
            if (input.WasPressed(d)) { direction = d; break; }
        }
        float now = Time.RealtimeSinceStartup;
        if (direction is not null)
        {
            _heldDirection = direction;
            _nextRepeat = now + RepeatDelay;
        }
        else if (_heldDirection is not null)
        {
            if (!input.IsHeld(_heldDirection)) _heldDirection = null;
            else if (now >= _nextRepeat)
            {
                direction = _heldDirection;
                _nextRepeat = now + RepeatInterval;
            }
        }
        if (direction is not null) Move(direction);

        if (input.WasPressed("submit") && TopLayer is not { TakesSubmit: false })
        {
            var focus = Focused;
            if (focus is not null && focus.IsInteractableInHierarchy) focus.OnSubmit();
        }

        if (input.WasPressed("cancel"))
        {
            var top = TopLayer;
            if (top is not null)
            {
                if (top.GoBack()) _cancelFrame = Time.FrameCount;
            }
            else if (ScreenBack is not null)
            {
                _cancelFrame = Time.FrameCount;
                try { ScreenBack(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    /// <summary>Moves the focus one step ("up", "down", "left", "right", "next" or "previous").</summary>
    public void Move(string direction)
    {
        ResolveOpened();
        CollectCandidates();
        if (_candidates.Count == 0) { Focus(null); return; }
        var focus = Focused;
        if (focus is null || !_candidates.Contains(focus)) { Focus(_candidates[0]); return; }
        if (focus.KeepsLeftRight && direction is "left" or "right") return;
        if (direction == "next" || direction == "previous")
        {
            int i = _candidates.IndexOf(focus) + (direction == "next" ? 1 : -1);
            Focus(_candidates[(i + _candidates.Count) % _candidates.Count]);
            return;
        }
        var dir = direction switch
        {
            "up" => new Vector2(0, -1),
            "down" => new Vector2(0, 1),
            "left" => new Vector2(-1, 0),
            "right" => new Vector2(1, 0),
            _ => throw new ArgumentException($"unknown direction '{direction}'", nameof(direction)),
        };
        // First choice: the nearest control ahead that shares the row (or column); else the nearest one ahead.
        var from = Bounds(focus);
        var fromCentre = Centre(focus);
        Selectable best = null;
        bool bestAligned = false;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, focus)) continue;
            var d = Centre(c) - fromCentre;
            float along = d.X * dir.X + d.Y * dir.Y;
            if (along <= 0.5f) continue;
            var r = Bounds(c);
            bool aligned = dir.X != 0 ? r.Y < from.YMax && r.YMax > from.Y : r.X < from.XMax && r.XMax > from.X;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = aligned ? along + across * 0.01f : along * along + across * across;
            if (aligned && !bestAligned || aligned == bestAligned && score < bestScore)
            {
                best = c;
                bestAligned = aligned;
                bestScore = score;
            }
        }
        if (best is not null) Focus(best);
    }

    // Once something has the focus (a panel is open, or keys were used), pointer movement over a control takes the
    // focus there; a still pointer leaves keyboard focus alone.
    private void FollowPointer(InputState input)
    {
        if (_focus is null) { _lastPointer = input.PointerPosition; return; }
        var p = input.PointerPosition;
        bool moved = p != _lastPointer;
        _lastPointer = p;
        if (!moved && !input.PointerPressed) return;
        var control = _ui.HoveredControl;
        if (control is null || !control.Navigable || !control.IsInteractableInHierarchy || !InScope(control)) return;
        Focus(control);
    }

    private Selectable First()
    {
        CollectCandidates();
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private void CollectCandidates()
    {
        _candidates.Clear();
        foreach (var s in _ui.SelectablesView)
        {
            if (s.IsDestroyed || !s.Navigable || !s.IsInteractableInHierarchy || !InScope(s)) continue;
            if (s.RectTransform.EffectiveAlpha <= 0f) continue;
            _candidates.Add(s);
        }
        _candidates.Sort(ReadingOrder);
    }

    private int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = Bounds(a);
        var rb = Bounds(b);
        // Same row when the centres are within half the shorter height of each other.
        float rowTolerance = MathF.Min(ra.Height, rb.Height) * 0.5f;
        float dy = (ra.Y + ra.Height * 0.5f) - (rb.Y + rb.Height * 0.5f);
        if (MathF.Abs(dy) > rowTolerance) return dy < 0 ? -1 : 1;
        return (ra.X + ra.Width * 0.5f).CompareTo(rb.X + rb.Width * 0.5f);
    }

    private bool InScope(Selectable s)
    {
        var top = TopLayer;
        if (top is null) return true;
        for (var t = s.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, top.Transform)) return true;
        return false;
    }

    private bool Valid(Selectable s) =>
        s is not null && !s.IsDestroyed && s.IsActiveAndEnabled && s.Navigable && s.IsInteractableInHierarchy && InScope(s);

    private Rect Bounds(Selectable s) => s.RectTransform.ScreenBounds(_ui.ScreenState.Height);

    private Vector2 Centre(Selectable s)
    {
        var r = Bounds(s);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>Adds the focus mark around the focused control (called right after that control's subtree is drawn).
    /// Its thickness and gap are canvas units of the control as drawn: they scale with the control (and a panel scaled
    /// into a small game view gets a thin frame), not with the canvas alone.</summary>
    internal void EmitMark(UiDrawList list, RectTransform owner, float canvasScale, float alpha)
    {
        var r = owner.ScreenBounds(_ui.ScreenState.Height);
        var m = owner.Transform.WorldMatrix;
        float drawnScale = MathF.Sqrt(m.A * m.A + m.B * m.B);
        float scale = drawnScale > 0f && float.IsFinite(drawnScale) ? drawnScale : canvasScale;
        float t = MathF.Max(1f, MathF.Round(MarkThickness * scale));
        float gap = t;
        var outer = Rect.MinMax(r.X - gap - t, r.Y - gap - t, r.XMax + gap + t, r.YMax + gap + t);
        var color = MarkColor;
        color.A *= alpha;
        Edge(list, owner, color, new Rect(outer.X, outer.Y, outer.Width, t));
        Edge(list, owner, color, new Rect(outer.X, outer.YMax - t, outer.Width, t));
        Edge(list, owner, color, new Rect(outer.X, outer.Y + t, t, outer.Height - 2 * t));
        Edge(list, owner, color, new Rect(outer.XMax - t, outer.Y + t, t, outer.Height - 2 * t));
    }

    private static void Edge(UiDrawList list, RectTransform owner, Color color, Rect dest) =>
        list.Add(new UiDrawCommand { Kind = UiDrawKind.FilledRect, Dest = dest, Color = color, Owner = owner });
}
