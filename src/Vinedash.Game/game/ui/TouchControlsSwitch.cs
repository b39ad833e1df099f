using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// Shows the level's on-screen controls only while they are wanted: after a touch or mouse press, and hidden again
/// once the keyboard or a gamepad is used (so on the desktop they do not cover the ground). The setting
/// "touchControls" ("auto", "on" or "off") can force them; a change on the settings screen counts at once. The fire button shows only while the player can fire
/// (the fire form).
/// </summary>
public class TouchControlsSwitch : Behaviour
{
    public const string SETTING = "touchControls";

    /// <summary>The controls switched on and off.</summary>
    public OnScreenControls controls;

    private string _mode = "auto";
    private bool? _shown;
    private bool? _fireShown;

    /// <summary>True while the controls are shown.</summary>
    public bool ControlsShown => _shown == true;

    /// <summary>True while the fire button is shown.</summary>
    public bool FireShown => _shown == true && _fireShown == true;

    protected override void Awake()
    {
        ReadMode();
        GameOptions.Changed += ReadMode;
    }

    protected override void OnDestroy() => GameOptions.Changed -= ReadMode;

    // Read when made and again when the settings screen changes an option (not every frame).
    private void ReadMode() => _mode = GameOptions.TouchControls;

    protected override void Update()
    {
        if (controls == null) return;
        bool show = _mode switch
        {
            "on" => true,
            "off" => false,
            _ => Input.LastDevice == InputSource.Pointer,
        };
        if (_shown != show)
        {
            _shown = show;
            controls.Visible = show;
        }
        var player = LevelManager.Instance?._player;
        bool fire = player != null && player.currentState == Player.STATE.FLOWER;
        if (_fireShown != fire && controls.Fire != null)
        {
            _fireShown = fire;
            controls.Fire.GameObject.SetActive(fire);
        }
    }
}
