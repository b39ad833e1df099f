using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// The level scene's parts that come from the meta-game: the button that grants the fire form for a rewarded ad,
/// the "LEVEL n READY!!!" intro banner (the interface's ready panel), and the world's background behind the map.
/// </summary>
public static class LevelScreens
{
    /// <summary>Sorting order of the intro banner's canvas: above the level's counters and controls (10), below its
    /// panels (pause, revive, result: 20), so a panel is never hidden behind it.</summary>
    public const int BANNER_ORDER = 15;

    /// <summary>Name of the level's interface canvas.</summary>
    public const string LEVEL_CANVAS = "LevelCanvas";

    /// <summary>Adds all three to the level scene being built (after its interface and camera exist).</summary>
    public static void AddToLevel(SpriteLibrary library)
    {
        var canvas = SceneObject.FindObjectsOfType<Canvas>().FirstOrDefault(c => c.GameObject.Name == LEVEL_CANVAS);
        if (canvas != null) AddFireAdsButton(GameViewFrame.In(canvas), library);
        AddIntroBanner(library);
        AddBackground(Camera.Main, library);
    }

    /// <summary>The fire-power ad button in the game view of the level's interface canvas (<paramref name="parent"/>:
    /// its frame), under the pause button; hidden until it may show.</summary>
    public static FireAdsButton AddFireAdsButton(Component parent, SpriteLibrary library)
    {
        var skin = library is null ? null : ButtonSkin.FromLibrary(library);
        var button = UiBuilder.SkinnedButton(parent, "FireAds", skin, 120, 52);
        // Pressed by touch or the mouse only: with the keyboard focus on it, the jump key (also "submit") would
        // start the ad in the middle of a jump.
        button.Navigable = false;
        button.Place(UiAnchor.TopRight, -16, -84);
        var icon = UiBuilder.Image(button, "Icon", library?.Get("ui_icon_fire"), 32, 32, preserveAspect: true).Place(UiAnchor.Left, 12, 0);
        icon.RaycastTarget = false;
        var font = library?.DefaultFont is { } f ? BitmapUiFont.For(f) : null;
        UiBuilder.Label(button, "Label", "AD", 18, TextAnchor.MiddleCenter, null, font).Place(UiAnchor.Right, -14, 0, 56, 32);
        var group = button.GameObject.AddComponent<CanvasGroup>();
        var fire = button.GameObject.AddComponent<FireAdsButton>();
        fire._canvasGroup = group;
        button.OnClick += fire.OnClickButton;
        fire.HideButton();
        return fire;
    }

    /// <summary>The intro banner: a navy strip across the middle of the game view with the level's name, hidden until
    /// the interface shows it (it becomes the interface's ready panel).</summary>
    public static OpenGame AddIntroBanner(SpriteLibrary library)
    {
        var canvas = UiBuilder.Canvas("OpenGame", BANNER_ORDER);
        var view = GameViewFrame.Add(canvas);
        var font = library?.DefaultFont is { } f ? BitmapUiFont.For(f) : null;
        var sand = Color.FromHex("ffcd75");
        var strip = UiBuilder.Panel(view, "Strip", Color.FromHex("29366f")).Place(UiAnchor.StretchMiddle, 0, 0, 0, OpenGame.STRIP_HEIGHT);
        strip.RaycastTarget = false;
        UiBuilder.Image(strip, "TopLine", null, 0, 0, sand).Place(UiAnchor.StretchTop, 0, 0, 0, 5).RaycastTarget = false;
        UiBuilder.Image(strip, "BottomLine", null, 0, 0, sand).Place(UiAnchor.StretchBottom, 0, 0, 0, 5).RaycastTarget = false;
        var text = UiBuilder.Label(strip, "Text", "", 45, TextAnchor.MiddleCenter, sand, font).Place(UiAnchor.Center, 0, 0, 900, 60);
        text.ShadowColor = Color.FromHex("1a1c2c");
        var banner = canvas.GameObject.AddComponent<OpenGame>();
        banner._strip = strip.RectTransform;
        banner.levelText = text;
        canvas.GameObject.SetActive(false);
        if (GameManager._UIManager is { } ui) ui.readyPanel = canvas.GameObject;
        return banner;
    }

    /// <summary>The world's sky behind the map, following the camera and covering its view.</summary>
    public static BackgroundManager AddBackground(Camera camera, SpriteLibrary library)
    {
        var go = new GameObject("Background");
        if (camera != null)
        {
            go.Transform.SetParent(camera.Transform, false);
            go.Transform.LocalPosition = new Vector3(0, 0, 10);
        }
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = -1000;
        var manager = go.AddComponent<BackgroundManager>();
        manager.layerBg = renderer;
        manager.backgrounds = Enumerable.Range(1, 5).Select(w => library?.Get($"bg_w{w}_sky")).ToArray();
        go.AddComponent<ScaleBackground>();
        return manager;
    }
}
