namespace Vinedash.Engine.UI;

/// <summary>
/// A modal layer: a full-window dimmer (an image that stops the pointer, so nothing beneath it can be pressed) with
/// a panel on top (<see cref="Panel"/>). Showing it (<see cref="Open"/> or activating its object) stops game time
/// (<c>Time.TimeScale</c> = 0) when <see cref="StopsTime"/> is set; hiding it (<see cref="Close"/>, deactivating or
/// destroying it) sets the time scale back to 1 once no other time-stopping modal remains open.
/// Put it last among its siblings, or on a canvas with a higher sorting order, so that it covers the rest.
/// While it is the most recently opened layer still open, keyboard and gamepad navigation stays inside it
/// (<see cref="UiNavigator"/>): the focus starts on <see cref="DefaultSelection"/> (or its first control) and
/// Esc / gamepad B runs <see cref="Back"/> (or closes the layer when <see cref="ClosesOnBack"/> is set).
/// </summary>
public sealed class ModalLayer : Behaviour
{
    private bool _stopsTime = true;
    private bool _open;
    private float _openedAt;
    private UiSystem _system;

    /// <summary>Stop game time while open (true by default; a result panel over a running level turns it off).</summary>
    public bool StopsTime
    {
        get => _stopsTime;
        set
        {
            if (_stopsTime == value) return;
            _stopsTime = value;
            if (!_open || _system is null) return;
            if (value) _system.ModalOpened(this);
            else _system.ModalClosed(this);
        }
    }

    /// <summary>The dimmer covering the window.</summary>
    public Image Dimmer { get; set; }

    /// <summary>The content shown above the dimmer.</summary>
    public RectTransform Panel { get; set; }

    /// <summary>What Esc or gamepad B does while this layer is on top (for example the pause menu's resume). When
    /// null, the layer closes itself if <see cref="ClosesOnBack"/> is set, and otherwise the key does nothing.</summary>
    public Action Back { get; set; }

    /// <summary>Close on Esc / gamepad B when no <see cref="Back"/> action is set (true by default).</summary>
    public bool ClosesOnBack { get; set; } = true;

    /// <summary>The control focused when the layer opens (its first control in reading order when null).</summary>
    public Selectable DefaultSelection { get; set; }

    /// <summary>Seconds of real time after opening in which "submit" (Enter, Space, gamepad A) presses nothing in
    /// this layer (0 by default). A layer that opens by itself during play sets it, so that a key still being pressed
    /// for the game (jump is Space and gamepad A too) cannot press the control the layer opens focused. Real time,
    /// since such a layer usually stops game time.</summary>
    public float SubmitDelay { get; set; }

    /// <summary>True once <see cref="SubmitDelay"/> has passed since the layer opened.</summary>
    public bool TakesSubmit => _open && Time.RealtimeSinceStartup - _openedAt >= SubmitDelay;

    /// <summary>True while shown.</summary>
    public bool IsOpen => _open;

    /// <summary>Raised after the layer was shown / hidden.</summary>
    public event Action Opened, Closed;

    public void Open()
    {
        GameObject.SetActive(true);
        if (!Enabled) Enabled = true;
    }

    public void Close() => GameObject.SetActive(false);

    protected internal override void OnEnable()
    {
        _open = true;
        _openedAt = Time.RealtimeSinceStartup;
        _system = UiSystem.Require();
        if (_stopsTime) _system.ModalOpened(this);
        _system.Navigation.LayerOpened(this);
        Raise(Opened);
    }

    protected internal override void OnDisable()
    {
        _open = false;
        _system?.ModalClosed(this);
        _system?.Navigation.LayerClosed(this);
        Raise(Closed);
    }

    /// <summary>Runs the back action: <see cref="Back"/>, or closing when <see cref="ClosesOnBack"/>. True if anything ran.</summary>
    public bool GoBack()
    {
        if (Back is not null) { Raise(Back); return true; }
        if (!ClosesOnBack) return false;
        Close();
        return true;
    }

    private static void Raise(Action a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
