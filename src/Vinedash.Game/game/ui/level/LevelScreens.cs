using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>
/// The level scene's parts that come from the meta-game: the button that grants the fire form for a rewarded ad,
/// the "LEVEL n READY!!!" intro banner, and the world's background behind the map.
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
        if (canvas != null) AddFireAdsButton(canvas, library);
        AddIntroBanner(library);
        AddBackground(Camera.Main, library);
    }

    /// <summary>The fire-power ad button on the level's interface canvas, under the pause button; hidden until it may show.</summary>
    public static FireAdsButton AddFireAdsButton(Canvas canvas, SpriteLibrary library)
    {
        var skin = library is null ? null : ButtonSkin.FromLibrary(library);
        var button = UiBuilder.SkinnedButton(canvas, "FireAds", skin, 120, 52);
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

    /// <summary>The intro banner: two halves covering the window with the level's name, sliding apart after 2 s.</summary>
    public static OpenGame AddIntroBanner(SpriteLibrary library)
    {
        var canvas = UiBuilder.Canvas("OpenGame", BANNER_ORDER);
        var font = library?.DefaultFont is { } f ? BitmapUiFont.For(f) : null;
        var navy = Color.FromHex("29366f");
        var top = UiBuilder.Panel(canvas, "Top", navy);
        top.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        top.RaycastTarget = false;
        var bottom = UiBuilder.Panel(canvas, "Bottom", navy);
        bottom.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        bottom.RaycastTarget = false;
        var stripe = UiBuilder.Image(top, "Stripe", null, 0, 0, Color.FromHex("ffcd75")).Place(UiAnchor.StretchBottom, 0, 0, -1, 6);
        stripe.RaycastTarget = false;
        var text = UiBuilder.Label(top, "Text", "", 45, TextAnchor.MiddleCenter, Color.FromHex("ffcd75"), font).Place(UiAnchor.Bottom, 0, 24, 900, 60);
        text.ShadowColor = Color.FromHex("1a1c2c");
        var banner = canvas.GameObject.AddComponent<OpenGame>();
        banner._top = top.RectTransform;
        banner._bottom = bottom.RectTransform;
        banner.levelText = text;
        banner._time = 0.6f;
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
