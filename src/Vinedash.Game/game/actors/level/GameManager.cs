using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Game.Actors;

/// <summary>
/// The level scene's hub: level objects reach the interface, the camera, the loader and the background through its
/// class-wide fields, and it holds the tries left (<see cref="_heart"/>) and the coins taken (<see cref="_gotCoin"/>).
/// </summary>
public class GameManager : Behaviour
{
    public const string HOME_SCENE = "Home";

    /// <summary>The level scene's <see cref="LevelLoad"/> (registered by itself when created).</summary>
    public static LevelLoad _levelLoad;
    public static CameraController _camera;
    /// <summary>The background manager (registered by itself when created).</summary>
    public static object _background;
    public static UIManager _UIManager;
    /// <summary>Coins taken in this level scene.</summary>
    public static int _gotCoin;
    /// <summary>Tries left in this level scene.</summary>
    public static int _heart;

    protected override void Awake() => Application.TargetFrameRate = 60;

    protected override void Start()
    {
        _gotCoin = 0;
        _heart = PlayerRecord.Current.Life + 2;
        _UIManager?.SetHeart(_heart);
        // The world's own tracks: the loader's level, or the one the level select chose.
        int level = LevelLoader.Current?.currentLevel ?? PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 1);
        AudioManager.Instance?.PlayMainMusic(LevelLoader.BundleOf(Math.Clamp(level, 1, LevelLoader.MAX_LEVEL)));
        Locator<IGameEventManager>.Instance?.Track(GameEvent.UI.MainGame, null);
    }

    /// <summary>Leaves the level for the home screen (whose loading switches the music to the menu track).</summary>
    public void BackToMenu() => SceneManager.LoadScene(HOME_SCENE);

    /// <summary>Clears the hubs (a new level scene, or tests).</summary>
    public static void ResetHubs()
    {
        _levelLoad = null;
        _camera = null;
        _background = null;
        _UIManager = null;
        _gotCoin = 0;
        _heart = 0;
    }
}
