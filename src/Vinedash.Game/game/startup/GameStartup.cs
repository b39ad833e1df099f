using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.UI;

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
        if (UiFonts.Default == null) UiFonts.UseDefault(Sprites.Library.DefaultFont);
        Vinedash.Game.Services.ServiceState.ResetAll();
        Vinedash.Game.UI.SettingsCheck.Run();
        Vinedash.Game.UI.GameOptions.ApplyAtStart();
        Runner.InitRunner();
        GameDataStatus.Register();
        RegisterBootStatus();
        Vinedash.Game.UI.UIManager.RegisterStatus();
        Vinedash.Game.UI.HomeStatus.Register();
        Vinedash.Scripts.DebugCommand.ConsoleLaunch.Install();
        Vinedash.Game.Levels.LevelLaunch.Install();
        Vinedash.Scripts.DebugCommand.DebugConsole.Install();
        host.LoadFirstScene();
    }

    /// <summary>The start-up configuration: the tree of <see cref="GameBootstrapConfig"/>, showing "Home" on top of the start-up scene.</summary>
    public static GameBootstrapConfig CreateBootstrapConfig()
        => new(new LoadBootstrapSceneJob { sceneName = HOME_SCENE, enable = true, loadAsync = true },
            new InitLocalPushJob { localPushConfig = _Game.Scripts.Notification.LocalPushConfig.CreateDefault() });

    /// <summary>Status keys "booting" and "bootProgress".</summary>
    public static void RegisterBootStatus()
    {
        StatusLine.Register("booting", () => Bootstrap.isBooting);
        StatusLine.Register("bootProgress", () => Locator<Bootstrap>.Instance?.Progress);
    }

    private static void BuildBootScene(Scene scene)
    {
        var bootstrap = new GameObject("Bootstrap").AddComponent<Bootstrap>();
        bootstrap.config = CreateBootstrapConfig();
        LoadingScreen.Build(bootstrap);
        new GameObject("AppOpenShow").AddComponent<Vinedash.Game.Services.Ads.AppOpenShow>();
    }

    private static void BuildHomeScene(Scene scene) => Vinedash.Game.UI.HomeScene.Build(scene);
}
