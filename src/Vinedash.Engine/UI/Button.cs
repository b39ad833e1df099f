namespace Vinedash.Engine.UI;

/// <summary>
/// A push button: <see cref="OnClick"/> is raised when a press that began on the button is released over it while
/// the button is interactable. <see cref="OnPressed"/> and <see cref="OnReleased"/> report the press itself
/// (released is raised wherever the pointer is let go). Handlers run in the input step of the frame.
/// </summary>
public class Button : Selectable
{
    /// <summary>Raised on release over the button.</summary>
    public event Action OnClick;

    /// <summary>Raised when a press begins on the button.</summary>
    public event Action OnPressed;

    /// <summary>Raised when that press ends.</summary>
    public event Action OnReleased;

    /// <summary>Clicks the button from code (keyboard shortcuts, tests) when it is interactable. True if it clicked.</summary>
    public bool Click()
    {
        if (!IsInteractableInHierarchy) return false;
        OnPointerClick();
        return true;
    }

    internal override void OnPointerPressed() => Raise(OnPressed);
    internal override void OnPointerReleased() => Raise(OnReleased);
    internal override void OnPointerClick() => Raise(OnClick);

    private protected static void Raise(Action handler)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>
/// An on-screen control button: while held it holds the control button <see cref="ControlButton"/> ("left",
/// "right", "jump", "fire", "pause") through <see cref="Input.SetButton"/>, so the game reads it like a key.
/// A press that begins on a hold button may slide onto a neighbouring one (left to right), which then takes over.
/// </summary>
public sealed class HoldButton : Button
{
    private bool _held;
    private string _control;

    public HoldButton() => Navigable = false;

    /// <summary>The control button held while this button is.</summary>
    public string ControlButton
    {
        get => _control;
        set
        {
            if (_held) SetHeld(false);
            _control = value;
        }
    }

    /// <summary>True while the button holds its control button.</summary>
    public bool IsHeld => _held;

    internal void SetHeld(bool held)
    {
        if (_held == held) return;
        _held = held;
        if (!string.IsNullOrEmpty(_control) && EngineHost.Current is not null) Input.SetButton(_control, held, InputSource.Pointer);
    }

    internal override SelectionState ComputeState(bool interactable)
    {
        if (!interactable) return SelectionState.Disabled;
        if (_held) return SelectionState.Pressed;
        return IsHovered || IsFocused ? SelectionState.Highlighted : SelectionState.Normal;
    }

    protected internal override void OnDisable()
    {
        SetHeld(false);
        base.OnDisable();
    }
}

/// <summary>An on/off switch: each click flips <see cref="IsOn"/>, shows <see cref="Checkmark"/> when on and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic Checkmark { get; set; }

    public event Action<bool> OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { ShowCheckmark(); return; }
            _isOn = value;
            ShowCheckmark();
            var handler = OnValueChanged;
            if (handler is null) return;
            try { handler(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected internal override void Start() => ShowCheckmark();

    internal override void OnPointerClick() => IsOn = !_isOn;

    private void ShowCheckmark()
    {
        if (Checkmark is not null && Checkmark.GameObject is not null) Checkmark.Enabled = _isOn;
    }
}
