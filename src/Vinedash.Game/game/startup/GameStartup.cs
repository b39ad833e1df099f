using Lodestar;
using Vinedash.Engine;

namespace Game;

/// <summary>
/// Registers the game's scenes on a host and prepares the framework, before the first scene loads.
/// Scenes: the start-up scene "Boot" (build index 0), "Home" (1) and "Game" (2).
/// </summary>
public static class GameStartup
{
    public const string BOOT_SCENE = "Boot";
    public const string HOME_SCENE = "Home";
    public const string GAME_SCENE = "Game";

    /// <summary>Registers scenes and status keys, creates the runner and loads the start-up scene.</summary>
    public static void Start(EngineHost host)
    {
        host.RegisterScene(BOOT_SCENE, 0, BuildBootScene);
        host.RegisterScene(HOME_SCENE, 1, BuildHomeScene);
        host.RegisterScene(GAME_SCENE, 2, Vinedash.Game.Levels.GameScene.Build);
        Runner.InitRunner();
        GameDataStatus.Register();
        host.LoadFirstScene();
    }

    private static void BuildBootScene(Scene scene)
    {
        // The start-up scene's driver loads "Home" once start-up work is done.
        new GameObject("Boot");
        SceneManager.LoadScene(HOME_SCENE, LoadSceneMode.Additive);
    }

    private static void BuildHomeScene(Scene scene)
    {
        new GameObject("HomeScreen");
    }

    private static void BuildGameScene(Scene scene)
    {
        new GameObject("Level");
    }
}
