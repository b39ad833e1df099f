using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Binds the control buttons "left", "right", "jump" and "fire" (keyboard, gamepad, on-screen buttons and replays
/// all arrive there) to the player's operations. Holding both directions follows the one pressed last; releasing it
/// returns to the one still held.
/// </summary>
public class PlayerControls : Behaviour
{
    private Player _player;
    private Action<string, bool> _handler;

    protected override void Awake()
    {
        _player = GetComponent<Player>();
        _handler = OnButton;
    }

    protected override void OnEnable() => Input.ButtonChanged += _handler;
    protected override void OnDisable() => Input.ButtonChanged -= _handler;

    private void OnButton(string button, bool down)
    {
        if (_player is null || !_player.Enabled) return;
        switch (button)
        {
            case "right":
                if (down) _player.MoveRight();
                else if (Input.GetButton("left")) _player.MoveLeft();
                else _player.Stop();
                break;
            case "left":
                if (down) _player.MoveLeft();
                else if (Input.GetButton("right")) _player.MoveRight();
                else _player.Stop();
                break;
            case "jump":
                if (down) _player.StartJump();
                break;
            case "fire":
                if (down) _player.StartShoot();
                else _player.StopShoot();
                break;
        }
    }
}
