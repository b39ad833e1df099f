using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>
/// The home scene "Home": the sound manager, and one canvas with the home screen and its panels (level select,
/// shop, free coins, prize wheel). The canvas keeps its height at 540 units; every screen is laid out on a
/// 960 x 540 area in its middle, which a <see cref="TransformScaler"/> shrinks on windows narrower than 16:9, so
/// nothing is cut off at any window shape.
/// </summary>
public static partial class HomeScene
{
    public const string CANVAS = "HomeCanvas";
    public const float WIDTH = 960f, HEIGHT = 540f;

    /// <summary>Name of the label in the top-right corner showing <see cref="VersionText"/>.</summary>
    public const string VERSION_LABEL = "Version";

    /// <summary>The version as the home screen shows it, "v1.0.0".</summary>
    public static string VersionText => "v" + Application.Version;

    /// <summary>The characters on sale, their prices in coins ("Cat" is every player's from the start).</summary>
    public static readonly (string id, int price)[] CharacterOffers = { ("Cat", 0), ("Dog", 3000), ("Mouse", 6000) };

    private static readonly Color Ink = Color.FromHex("f4f4f4");
    private static readonly Color Gold = Color.FromHex("ffcd75");
    private static readonly Color Dark = Color.FromHex("1a1c2c");
    private static readonly Color Shadow = new(0.1f, 0.11f, 0.17f, 0.75f);

    /// <summary>Builds the home scene's objects.</summary>
    public static void Build(Scene scene)
    {
        AudioManagerTemplate.Place(); // the sound manager plays the menu track when this scene has loaded
        var ctx = new Ctx(Sprites.Library);
        var canvas = UiBuilder.Canvas(CANVAS, sortingOrder: 0, WIDTH, HEIGHT, matchWidthOrHeight: 1f);

        var home = canvas.GameObject.AddComponent<HomeManager>();
        Backdrop(ctx, canvas, "Backdrop", ctx.Sprite("bg_w1_sky"), ctx.Sprite("bg_w1_hills"), ctx.Sprite("bg_w1_clouds"));
        var main = Area(canvas, "Home");
        var wheelButton = BuildHome(ctx, canvas, main, home);

        // The panels the home screen opens are built over the next frames, one step a frame, the level select first:
        // no frame under the loading screen (this one, or the next with the screen's first calls) grows long.
        home.PanelBuilds = new Action[]
        {
            () => home.levelPanel = Hidden(BuildLevelPanel(ctx, canvas, home).GameObject),
            () =>
            {
                home.shopPanel = Hidden(BuildShop(ctx, canvas, home).GameObject);
                home.rewardVideo = Hidden(BuildFreeCoins(ctx, canvas, home).GameObject);
                home.quitPanel = Hidden(BuildQuit(ctx, canvas, home).GameObject);
                home.options = OptionsScreens.Build(Sprites.Library);
            },
            () =>
            {
                var wheel = BuildWheel(ctx, canvas, home, wheelButton);
                Hidden(wheel.GameObject);
                wheelButton.wheel = wheel;
            },
        };
        EngineHost.Current?.FrameStats.MarkFirstScreen();
    }

    private static GameObject Hidden(GameObject panel)
    {
        panel.SetActive(false);
        return panel;
    }

    // ------------------------------------------------------------------ the home screen

    private static SpinWheelButton BuildHome(Ctx ctx, Canvas canvas, RectTransform main, HomeManager home)
    {
        // The top bar hangs from the window's top edge below any notch, and shrinks with the rest on narrow windows.
        var safe = UiBuilder.Rect(canvas, "SafeTop");
        safe.GameObject.AddComponent<SafeAreaTop>();
        var top = UiBuilder.Rect(safe, "TopBar").Place(UiAnchor.Top, 0, 0, WIDTH, 80);
        top.GameObject.AddComponent<TransformScaler>();

        var pill = UiBuilder.Image(top, "CoinBox", ctx.Sprite("ui_panel"), 230, 48, new Color(0.2f, 0.24f, 0.34f, 0.85f)).Place(UiAnchor.TopLeft, 16, -16);
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        UiBuilder.Image(pill, "CoinIcon", ctx.Sprite("ui_icon_coin"), 32, 32).Place(UiAnchor.Left, 12, 0).RaycastTarget = false;
        home.coinText = ctx.Label(pill, "Coins", "0", 27, TextAnchor.MiddleLeft).Place(UiAnchor.Left, 52, 0, 170, 32);

        var sound = ctx.IconButton(top, "Sound", "ui_icon_sound_on", home.ToggleSound).Place(UiAnchor.TopRight, -24, -16);
        home.soundImage = sound.Transform.Find("Icon").GameObject.GetComponent<Image>();
        home.soundOn = ctx.Sprite("ui_icon_sound_on");
        home.soundOff = ctx.Sprite("ui_icon_sound_off");
        ctx.IconButton(top, "Quit", "ui_icon_close", home.AskQuit).Place(UiAnchor.TopRight, -92, -16);
        ctx.Button(top, "Settings", "SETTINGS", 150, 48, home.OpenSettings, 18).Place(UiAnchor.TopLeft, 262, -16);
        ctx.Button(top, "Controls", "CONTROLS", 150, 48, home.OpenControls, 18).Place(UiAnchor.TopLeft, 424, -16);
        // The game's version, small in the top-right corner under those buttons (the bottom edge is the banner ad's):
        // what a report of a problem names.
        var version = ctx.Label(top, VERSION_LABEL, VersionText, 16, TextAnchor.UpperRight, new Color(0.96f, 0.96f, 0.96f, 0.85f))
            .Place(UiAnchor.TopRight, -24, -78, 200, 18);
        version.ShadowColor = Dark;
        // The social page's button shows only when its address is set.
        if (!string.IsNullOrWhiteSpace(Settings.GetString(HomeManager.SOCIAL_PAGE_SETTING, "")))
            ctx.Button(top, "Social", "NEWS", 96, 56, home.ShowFB, 18).Place(UiAnchor.TopRight, -160, -16);

        var title = ctx.Label(main, "Title", "VINEDASH", 72, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Center, 0, 150, 900, 90);
        title.ShadowColor = Dark;
        title.ShadowOffset = new Vector2(4, -4);

        var hero = UiBuilder.Image(main, "Hero", ctx.Sprite(CharacterSprite(PlayerRecord.Current.currentCharacter)), 128, 128, preserveAspect: true)
            .Place(UiAnchor.Center, -380, 30);
        hero.RaycastTarget = false;
        main.GameObject.AddComponent<HeroPicture>().image = hero;

        home.defaultButton = ctx.Button(main, "Play", "PLAY", 240, 72, home.ShowLevelPanel, 36, "menu_green").Place(UiAnchor.Center, 0, 30);
        ctx.Button(main, "Shop", "SHOP", 200, 60, home.OpenShop, 27).Place(UiAnchor.Center, -220, -80);

        var spin = ctx.Button(main, "Spin", "WHEEL", 200, 60, null, 27, "menu_gold").Place(UiAnchor.Center, 0, -80);
        var spinLabel = spin.Transform.Find("Label").GameObject.GetComponent<Text>();
        spinLabel.Rect().Stretch(0, 18, 0, 0);
        var timeLeft = ctx.Label(spin, "TimeLeft", "", 18, TextAnchor.MiddleCenter, Dark).Fill(0, 4, 0, 36);
        var spinButton = spin.GameObject.AddComponent<SpinWheelButton>();
        spinButton.buttonShowSpin = spin;
        spinButton.timeLeftText = timeLeft;
        spin.OnClick += spinButton.OnClickShowSpinWheel;

        var free = ctx.Button(main, "FreeCoins", "FREE +50", 200, 60, home.ShowRewardVideo, 27, "menu_rose").Place(UiAnchor.Center, 220, -80);
        var freeGroup = free.GameObject.AddComponent<CanvasGroup>();
        free.GameObject.AddComponent<FreeCoinReward>().canvasGroup = freeGroup;
        freeGroup.Alpha = 0;
        freeGroup.Interactable = false;
        freeGroup.BlocksRaycasts = false;

        return spinButton;
    }
}
