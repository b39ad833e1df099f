namespace Vinedash.Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum SelectionTransition
{
    None,
    /// <summary>Multiplies the target graphic's colour by the state's colour.</summary>
    ColorTint,
    /// <summary>Shows the state's sprite in the target image (the normal sprite when the state has none).</summary>
    SpriteSwap,
}

/// <summary>The look a control is in.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of the controls the pointer works (buttons, toggles): interactable flag, and the normal, hover, pressed and
/// disabled looks, as colour tints or sprites of the <see cref="TargetGraphic"/> (by default the object's own image).
/// A control is interactable when <see cref="Interactable"/> is set, it is active and enabled, and no
/// <see cref="CanvasGroup"/> above turns interaction off.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic _target;
    private Sprite _normalSprite;
    private bool _normalSpriteKnown;

    public bool Interactable { get; set; } = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The graphic whose look changes; defaults to the object's own image or text.</summary>
    public Graphic TargetGraphic
    {
        get => _target ??= GameObject?.GetComponent<Graphic>();
        set { if (_target is not null) _target.TransitionTint = Color.White; _target = value; _normalSpriteKnown = false; }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Sprite shown in the normal state (defaults to the image's sprite when the control was first drawn).</summary>
    public Sprite NormalSprite { get => _normalSprite; set { _normalSprite = value; _normalSpriteKnown = true; } }
    public Sprite HighlightedSprite { get; set; }
    public Sprite PressedSprite { get; set; }
    public Sprite DisabledSprite { get; set; }

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    private RectTransform _rect;

    /// <summary>The look shown (updated every frame in the input step).</summary>
    public SelectionState CurrentState { get; private set; } = SelectionState.Normal;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on the control is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Keyboard and gamepad navigation may move the focus here (true by default; on-screen hold buttons are not).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The control uses Left and Right itself while it has the focus (a slider, a choice stepped through):
    /// the navigator then moves the focus only up, down and through the reading order from it.</summary>
    public bool KeepsLeftRight { get; set; }

    /// <summary>True while the control has the keyboard and gamepad focus (see <see cref="UiNavigator"/>).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Interactable, active and enabled, and not turned off by a canvas group above.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            RefreshGroups();
            return RectTransform.EffectiveInteractable;
        }
    }

    internal UiSystem System;

    protected internal override void Awake()
    {
        RectTransform.Selectable ??= this;
    }

    protected internal override void OnEnable()
    {
        System = UiSystem.Require();
        System.AddSelectable(this);
    }

    protected internal override void OnDisable()
    {
        System?.RemoveSelectable(this);
        IsHovered = false;
        IsFocused = false;
        if (IsPressed)
        {
            IsPressed = false;
            OnPointerReleased();
        }
        ApplyState(SelectionState.Normal);
    }

    protected internal override void OnDestroy()
    {
        if (_rect is not null && ReferenceEquals(_rect.Selectable, this)) _rect.Selectable = null;
    }

    /// <summary>A press began on the control.</summary>
    internal virtual void OnPointerPressed() { }

    /// <summary>The press that began on the control ended (over it or not).</summary>
    internal virtual void OnPointerReleased() { }

    /// <summary>The press ended over the control it began on.</summary>
    internal virtual void OnPointerClick() { }

    /// <summary>The focused control was pressed with the keyboard or gamepad (a click by default).</summary>
    internal virtual void OnSubmit() => OnPointerClick();

    /// <summary>The state the control should show now.</summary>
    internal virtual SelectionState ComputeState(bool interactable)
    {
        if (!interactable) return SelectionState.Disabled;
        if (IsPressed && IsHovered) return SelectionState.Pressed;
        if (IsHovered || IsFocused) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    internal void RefreshState() => ApplyState(ComputeState(IsInteractableInHierarchy));

    internal void ApplyState(SelectionState state)
    {
        CurrentState = state;
        var target = TargetGraphic;
        if (target is null) return;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                target.TransitionTint = state switch
                {
                    SelectionState.Highlighted => HighlightedColor,
                    SelectionState.Pressed => PressedColor,
                    SelectionState.Disabled => DisabledColor,
                    _ => NormalColor,
                };
                break;
            case SelectionTransition.SpriteSwap when target is Image image:
                if (!_normalSpriteKnown) { _normalSprite = image.Sprite; _normalSpriteKnown = true; }
                image.Sprite = state switch
                {
                    SelectionState.Highlighted => HighlightedSprite ?? _normalSprite,
                    SelectionState.Pressed => PressedSprite ?? _normalSprite,
                    SelectionState.Disabled => DisabledSprite ?? _normalSprite,
                    _ => _normalSprite,
                };
                break;
            default:
                target.TransitionTint = Color.White;
                break;
        }
    }

    private void RefreshGroups()
    {
        // The effective flags come from the last layout pass; recompute them for this chain when asked between passes.
        bool interactable = true;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            interactable &= g.Interactable;
            if (g.IgnoreParentGroups) break;
        }
        RectTransform.EffectiveInteractable = interactable;
    }
}
