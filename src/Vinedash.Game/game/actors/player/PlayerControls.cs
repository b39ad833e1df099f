using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Binds the control buttons "left", "right", "jump" and "fire" (keyboard, gamepad, on-screen buttons and replays
/// all arrive there) to the player's operations. Holding both directions follows the one pressed last; releasing it
/// returns to the one still held. While a level is being loaded the buttons do not steer the player; when play
/// begins, a direction still held runs at once. So a replay counted from the level's ready frame repeats a
/// session exactly, however long the loading took.
/// </summary>
public class PlayerControls : Behaviour
{
    private Player _player;
    private Action<string, bool> _handler;
    private Action<int> _onLevelReady;

    protected override void Awake()
    {
        _player = GetComponent<Player>();
        _handler = OnButton;
        _onLevelReady = _ => FollowHeldDirection();
    }

    protected override void OnEnable()
    {
        Input.ButtonChanged += _handler;
        Levels.LevelLoader.LevelBecameReady += _onLevelReady;
    }

    // A direction already held when the player appears (pressed before the level scene opened) runs at once.
    protected override void Start()
    {
        // The loader of this scene, if it has one (it is created after the player, before the first frame).
        _loader = FindObjectOfType<Levels.LevelLoader>();
        FollowHeldDirection();
    }

    private Levels.LevelLoader _loader;

    private bool Loading => _loader && !_loader.LevelReady;

    private void FollowHeldDirection()
    {
        if (_player is null || !_player.Enabled || Loading) return;
        if (Input.GetButton("right")) _player.MoveRight();
        else if (Input.GetButton("left")) _player.MoveLeft();
    }
    protected override void OnDisable()
    {
        Input.ButtonChanged -= _handler;
        Levels.LevelLoader.LevelBecameReady -= _onLevelReady;
    }

    private void OnButton(string button, bool down)
    {
        if (_player is null || !_player.Enabled || Loading) return;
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
            // A press while game time stands still (a panel or an ad is up) is the panel's: Space and gamepad A
            // also press its buttons, and resuming must not start a jump or a shot.
            case "jump":
                if (down) { if (Time.TimeScale > 0f) _player.StartJump(); }
                else _player.StopJump();
                break;
            case "fire":
                if (down) { if (Time.TimeScale > 0f) _player.StartShoot(); }
                else _player.StopShoot();
                break;
        }
    }
}
