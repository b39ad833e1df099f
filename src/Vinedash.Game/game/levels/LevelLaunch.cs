using System.Collections;
using Game;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// Plays the level asked for on the command line ("--level N") once start-up has finished, as the level select
/// would: writes "CurrentLevel" and loads the scene "Game". Lives on a persistent object that removes itself.
/// </summary>
public sealed class LevelLaunch : Behaviour
{
    public const string OBJECT_NAME = "_LevelLaunch";

    public int level;

    /// <summary>Creates the launcher when the command line asked for a level.</summary>
    public static void Install()
    {
        if (GameLaunch.Level is not int level) return;
        var go = new GameObject(OBJECT_NAME);
        go.AddComponent<LevelLaunch>().level = level;
        DontDestroyOnLoad(go);
    }

    protected override void Start() => StartCoroutine(LaunchWhenBooted());

    private IEnumerator LaunchWhenBooted()
    {
        // Console commands from the command line run first, so a level can be played with the state they set.
        while (!StartUpFinished() || Vinedash.Scripts.DebugCommand.ConsoleLaunch.IsPending) yield return null;
        PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, level);
        PlayerPrefs.Save();
        Debug.Log($"Playing level {level} from the command line");
        SceneManager.LoadScene(GameStartup.GAME_SCENE, LoadSceneMode.Single);
        Destroy(GameObject);
    }

    private static bool StartUpFinished()
    {
        var bootstrap = Locator<Bootstrap>.Instance;
        return bootstrap != null && bootstrap.TopJob != null && !Bootstrap.isBooting;
    }
}
