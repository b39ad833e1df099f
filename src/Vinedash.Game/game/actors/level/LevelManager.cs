using System.Collections;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// Runs a level's course: holds the checkpoint, makes the player immortal until the level starts, runs the
/// two-second death sequence and respawns the player. One per level scene, reachable through <see cref="Instance"/>.
/// </summary>
public class LevelManager : Behaviour, Vinedash.Game.Levels.ILevelStart
{
    public const float DeathSequenceSeconds = 2f;
    /// <summary>A respawned player stands this far right of the view's left edge.</summary>
    public const float RespawnViewOffset = 2.4f;

    private static LevelManager _instance;
    private EngineHost _host;

    /// <summary>The running level's manager; null while the running host has none (a manager left by an ended run,
    /// whose objects were never destroyed, is not handed out).</summary>
    public static LevelManager Instance => _instance != null && ReferenceEquals(_instance._host, EngineHost.Current) ? _instance : null;

    public Player _player;
    /// <summary>Where the player respawns.</summary>
    public Vector3 currentCheckPoint;

    protected override void Awake() => OnCreated();

    /// <summary>Finds the player, makes it immortal and registers the manager.</summary>
    protected virtual void OnCreated()
    {
        var playerObject = GameObject.FindWithTag("Player");
        _player = playerObject?.GetComponent<Player>();
        if (_player is not null) _player.IsImmortal = true;
        else Debug.LogError("LevelManager: the level has no object tagged \"Player\" with a Player");
        _host = EngineHost.Current;
        _instance = this;
        Application.TargetFrameRate = 60;
        Time.TimeScale = 1;
    }

    protected override void Start() => TrackLevel(GameEvent.Game.LevelStart);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Ends the player's start-up immortality: play begins.</summary>
    public void StartGame()
    {
        if (_player is not null) _player.IsImmortal = false;
    }

    /// <summary>Starts the player's death; called when hit points run out or the player leaves the level at a kill edge.</summary>
    public void KillPlayer()
    {
        StartCoroutine(KillPlayerCo());
        TrackLevel(GameEvent.Game.LevelFailed);
        TrackLevel(GameEvent.Game.PlayerDie);
    }

    /// <summary>The death sequence: costs a heart (and a life while the record has one), waits two seconds, then
    /// respawns or, without hearts, starts the game over.</summary>
    protected virtual IEnumerator KillPlayerCo()
    {
        if (GameManager._heart >= 1)
        {
            GameManager._heart -= 1;
            GameManager._UIManager?.SetHeart(GameManager._heart);
            _player?.Kill();
            var camera = GameManager._camera ?? CameraController.Instance;
            if (camera is not null) camera.FollowsPlayer = false;
            var record = PlayerRecord.Current;
            if (record.life >= 1) record.life -= 1;
        }

        yield return new WaitForSeconds(DeathSequenceSeconds);

        if (GameManager._heart >= 1) SpawnPlayer();
        else GameOver();
    }

    private void GameOver()
    {
        var ui = GameManager._UIManager;
        if (ui is not null) ui.GameOver();
        else SceneManager.LoadScene(GameManager.HOME_SCENE);
    }

    /// <summary>Respawns the player at <see cref="currentCheckPoint"/>, small, with the view's left edge 2.4 units left of it.</summary>
    public void SpawnPlayer()
    {
        ViewFrom(currentCheckPoint);
        Objects.UsedUpPlatform.RestoreAll();
        AudioManager.Instance?.ResumeMusic();
        if (_player is not null)
        {
            _player.RespawnAt(currentCheckPoint);
            _player.RevertToNormal();
        }
        TrackLevel(GameEvent.Game.LevelStart);
    }

    /// <summary>Puts the living player at <paramref name="point"/>, at rest, and the view with it as a respawn places
    /// it; the player keeps its form (a map rebuilt under the player, see LevelSourceWatch).</summary>
    public void MovePlayerTo(Vector3 point)
    {
        ViewFrom(point);
        if (_player is null) return;
        _player.Transform.Position = point;
        _player.Controller?.SetForce(Vector2.Zero);
    }

    // The camera follows again, its view's left edge 2.4 units left of the point.
    private static void ViewFrom(Vector3 point)
    {
        var camera = GameManager._camera ?? CameraController.Instance;
        if (camera is null) return;
        camera.FollowsPlayer = true;
        var p = camera.Transform.Position;
        float x = point.X + camera.CameraBounds.Size.X / 2 - RespawnViewOffset;
        camera.JumpCamera(new Vector3(x, p.Y, p.Z));
    }

    /// <summary>Reports the level being played: the loader's level (chosen by the level select or the command line),
    /// which the player record's reached level only matches when levels are played in order.</summary>
    private static void TrackLevel(int eventId)
        => Locator<IGameEventManager>.Instance?.Track(eventId, PlayedLevel());

    private static int PlayedLevel()
    {
        var loader = FindObjectOfType<Vinedash.Game.Levels.LevelLoader>();
        return loader != null && loader.currentLevel > 0 ? loader.currentLevel : PlayerRecord.Current.currentLevel;
    }
}
