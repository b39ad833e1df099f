using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Lodestar.Event;

/// <summary>Reports <see cref="eventId"/> to the event bus whenever the button on the same object is clicked.</summary>
public class GameEventTrackingButton : Behaviour
{
    /// <summary>The bus to report to; the registered bus when not set.</summary>
    public GameEventManager _eventManager;

    /// <summary>The event reported on every click.</summary>
    public int eventId;

    private Button _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.OnClick += OnClick;
        else Debug.LogWarning($"GameEventTrackingButton on '{Name}' has no button to follow");
    }

    protected override void OnDestroy()
    {
        if (_button is not null) _button.OnClick -= OnClick;
    }

    /// <summary>Reports the event (the button's click handler).</summary>
    public void OnClick()
    {
        IGameEventManager bus = _eventManager != null ? _eventManager : Locator<IGameEventManager>.Instance;
        bus?.Track(eventId, null);
    }
}
