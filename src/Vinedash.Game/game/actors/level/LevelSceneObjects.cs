using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Game.Actors;

/// <summary>
/// The level flow's objects of the level scene: the player, the camera, the in-level interface with the on-screen
/// controls, the level manager and the game hub. The level scene's recipe calls <see cref="Create"/> before the
/// level loader is created, so that the loader finds the interface and the start marker finds the player.
/// </summary>
public static class LevelSceneObjects
{
    public const string PLAYER_OBJECT = "Player";
    public const string CAMERA_OBJECT = "Main Camera";
    /// <summary>Player collider: a little narrower than a tile so that one-tile gaps can be fallen into.</summary>
    public static readonly Vector2 PlayerColliderSize = new(0.8f, 0.95f);
    /// <summary>The view shows from 1.5 below the ground line to the map's top rows; tile centres sit on whole coordinates.</summary>
    public const float CameraHeight = 5.5f;
    public const float OrthographicSize = 7f;
    /// <summary>Width over height of the level's view (16:9: 24.9 tiles wide), the same in every window.</summary>
    public const float DesignAspect = 16f / 9f;
    /// <summary>How far below the view's bottom edge the kill line lies: a player falling into a pit is half out of
    /// view when it dies, so its death hop rises back into view.</summary>
    public const float KillLineBelowView = 0.5f;

    private static bool _statusRegistered;
    private static bool _templatesExtended;

    /// <summary>Builds the level flow's objects in the scene being built; the player gets <paramref name="tuning"/>
    /// (the shipped tuning when none is given).</summary>
    public static void Create(Scene scene, PlayerTuning tuning = null)
    {
        GameManager.ResetHubs();
        RegisterStatus();
        ExtendTemplates();
        var library = Sprites.Library;

        CreatePlayer(library, new Vector3(2, 1 - 0.5f + PlayerColliderSize.Y / 2, 0), tuning);
        CreateCamera();
        CreateInterface(library);
        new GameObject("LevelManager").AddComponent<LevelManager>();
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject(BestRunKeeper.OBJECT_NAME).AddComponent<BestRunKeeper>();
    }

    /// <summary>The player object: collider, controller, player, bounds, controls, and a child drawing the character.</summary>
    public static Player CreatePlayer(SpriteLibrary library, Vector3 position, PlayerTuning tuning = null)
    {
        tuning ??= PlayerTuning.Shipped;
        var controllers = CharacterAnimations.BuildAll(library);
        var go = new Template(PLAYER_OBJECT, g =>
        {
            g.Tag = "Player";
            g.Layer = LayerMask.NameToLayer("Player");
            g.AddComponent<BoxCollider2D>().Size = PlayerColliderSize;
            var controller = g.AddComponent<CharacterController2D>();
            controller.PlatformMask = LayerMask.GetMask("Platforms");

            var look = new GameObject("Look");
            look.Transform.SetParent(g.Transform, false);
            look.Transform.LocalPosition = new Vector3(0, -PlayerColliderSize.Y / 2, 0);
            var renderer = look.AddComponent<SpriteRenderer>();
            renderer.SortingOrder = 20;
            var animator = look.AddComponent<Animator>();

            var player = g.AddComponent<Player>();
            tuning.ApplyTo(player, controller);
            player.Animator = animator;
            player.lstCharacter = controllers;
            var bounds = g.AddComponent<PlayerBounds>();
            bounds.Below = PlayerBounds.BoundsBehavior.Kill;
            bounds.Left = PlayerBounds.BoundsBehavior.Constrain;
            g.AddComponent<PlayerControls>();
            CharacterShoot.AttachTo(g);
            Swimmer.AttachTo(g);
        }).Instantiate(position);
        return go.GetComponent<Player>();
    }

    public static CameraController CreateCamera()
    {
        var go = new Template(CAMERA_OBJECT, g =>
        {
            g.Tag = "MainCamera";
            g.Layer = LayerMask.NameToLayer("Ignore Raycast");
            var camera = g.AddComponent<Camera>();
            camera.OrthographicSize = OrthographicSize;
            // One design view for the window and headless runs alike (the window scales it): enemies wake, the
            // camera's box and the left limit are the same wherever the game runs.
            camera.Aspect = DesignAspect;
            camera.FixedAspect = true;
            g.Transform.Position = new Vector3(camera.Aspect * OrthographicSize - 0.5f, CameraHeight, -10);
            g.AddComponent<BoxCollider2D>();
            g.AddComponent<CameraController>().BoundsHeight = 2 * (OrthographicSize + KillLineBelowView);
        }).Instantiate();
        return go.GetComponent<CameraController>();
    }

    /// <summary>The in-level interface: counters, on-screen controls, the loading, ready and error panels, and the
    /// modal panels with the celebration of a clear (<see cref="LevelPanels"/>).</summary>
    public static UIManager CreateInterface(SpriteLibrary library)
    {
        var canvas = UiBuilder.Canvas("LevelCanvas", sortingOrder: 10);
        var font = library?.DefaultFont is { } bitmap ? BitmapUiFont.For(bitmap) : null;

        // The counters, the on-screen controls and the error panel keep one layout inside the game view.
        var view = GameViewFrame.Add(canvas);
        var hud = LevelHud.Build(view, library, font);

        var controls = OnScreenControls.Create(view, library is null ? null : OnScreenControlsStyle.FromLibrary(library));

        var loading = UiBuilder.Panel(canvas, "LoadingPanel", new Color(0.1f, 0.11f, 0.17f, 1f));
        UiBuilder.Label(loading, "Text", "Loading...", 32, TextAnchor.MiddleCenter, null, font);
        var error = UiBuilder.Panel(view, "ErrorPanel", new Color(0.1f, 0.11f, 0.17f, 0.92f));
        UiBuilder.Label(error, "Text", "This level could not be loaded.", 28, TextAnchor.MiddleCenter, null, font).Place(UiAnchor.Center, 0, 110, 800, 48);
        var reason = UiBuilder.Label(error, "Reason", "", 18, TextAnchor.MiddleCenter, new Color(1f, 0.8f, 0.6f, 1f), font).Place(UiAnchor.Center, 0, 30, 760, 110);
        reason.Wrap = true;
        UiBuilder.Button(error, "Back", library?.Get("ui_button_normal"), 200, 56, BackToMenu, "Back", 24).Place(UiAnchor.Center, 0, -70);
        error.GameObject.SetActive(false);

        var ui = new Template("UIManager", g =>
        {
            var m = g.AddComponent<UIManager>();
            m.loadingPanel = loading.GameObject;
            m.errorPanel = error.GameObject;
            m.errorReason = reason;
            hud.BindTo(m);
            m.fireButton = controls.FireImage;
            g.AddComponent<TouchControlsSwitch>().controls = controls;
        }).Instantiate();
        var manager = ui.GetComponent<UIManager>();
        LevelPanels.Build(manager, library, font);
        var camera = GameObject.Find(CAMERA_OBJECT);
        if (camera != null)
        {
            var cam = camera.GetComponent<Camera>();
            float half = cam?.OrthographicSize ?? OrthographicSize;
            (manager.papers, manager.firework) = LevelPanels.Celebration(camera.Transform, half, half * (cam?.Aspect ?? 16f / 9f));
        }
        return manager;
    }

    /// <summary>Gives the level map's start marker its behaviour (the marker's look comes with the tile set).</summary>
    public static void ExtendTemplates()
    {
        if (_templatesExtended) return;
        _templatesExtended = true;
        TemplateCatalog.Extend(LevelTemplates.START_PLAYER, (go, _) => go.AddComponent<StartPlayer>());
    }

    private static void BackToMenu()
    {
        var manager = SceneObject.FindObjectOfType<GameManager>();
        if (manager is not null) manager.BackToMenu();
        else SceneManager.LoadScene(GameManager.HOME_SCENE);
    }

    /// <summary>Status keys "player", "hearts", "gotCoin" and "best" (left out while no level scene runs).</summary>
    public static void RegisterStatus()
    {
        if (_statusRegistered) return;
        _statusRegistered = true;
        StatusLine.Register("player", () =>
        {
            var player = FindPlayer();
            if (player is null) return null;
            var p = player.Transform.Position;
            return new Dictionary<string, object>
            {
                ["x"] = Round(p.X),
                ["y"] = Round(p.Y),
                ["state"] = player.currentState.ToString(),
                ["dead"] = player.IsDead,
            };
        });
        StatusLine.Register("hearts", () => FindPlayer() is null ? null : GameManager._heart);
        StatusLine.Register("gotCoin", () => FindPlayer() is null ? null : GameManager._gotCoin);
        StatusLine.Register("best", () =>
        {
            if (FindPlayer() is null || BestRunKeeper.Current?.Level is not int level || BestRuns.BestFrames(level) is not int frames) return null;
            return new Dictionary<string, object> { ["level"] = level, ["frames"] = frames };
        });
    }

    private static Player FindPlayer()
    {
        if (EngineHost.Current is null) return null;
        var manager = LevelManager.Instance;
        if (manager is not null && manager._player != null) return manager._player;
        return null;
    }

    private static double Round(float v) => Math.Round(v, 3, MidpointRounding.AwayFromZero);
}
