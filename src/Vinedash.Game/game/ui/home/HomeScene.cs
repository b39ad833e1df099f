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
public static class HomeScene
{
    public const string CANVAS = "HomeCanvas";
    public const float WIDTH = 960f, HEIGHT = 540f;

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

        home.levelPanel = BuildLevelPanel(ctx, canvas, home).GameObject;
        home.shopPanel = BuildShop(ctx, canvas, home).GameObject;
        home.rewardVideo = BuildFreeCoins(ctx, canvas, home).GameObject;
        var wheel = BuildWheel(ctx, canvas, home, wheelButton);
        wheelButton.wheel = wheel;
        foreach (var panel in new[] { home.levelPanel, home.shopPanel, home.rewardVideo, wheel.GameObject }) panel.SetActive(false);
        EngineHost.Current?.FrameStats.MarkFirstScreen();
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
        ctx.IconButton(top, "Quit", "ui_icon_close", home.QuitGame).Place(UiAnchor.TopRight, -92, -16);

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

    // ------------------------------------------------------------------ level select

    private static LevelPanel BuildLevelPanel(Ctx ctx, Canvas canvas, HomeManager home)
    {
        var root = UiBuilder.Rect(canvas, "LevelPanel");
        root.GameObject.AddComponent<ModalLayer>().StopsTime = false;
        var bg = UiBuilder.Panel(root, "Background", null, ctx.Sprite("bg_w1_sky"));
        var hills = HillsStrip(ctx, root, ctx.Sprite("bg_w1_hills"));
        var panel = root.GameObject.AddComponent<LevelPanel>();
        panel.backgroundImage = bg;
        panel.backgrounds = Enumerable.Range(1, 5).Select(w => ctx.Sprite($"bg_w{w}_sky")).ToArray();
        panel.lockBg = ctx.Sprite("menu_grey");
        panel.openBg = ctx.Sprite("menu_green");
        root.GameObject.AddComponent<PageHills>().Setup(panel, hills, Enumerable.Range(1, 5).Select(w => ctx.Sprite($"bg_w{w}_hills")).ToArray());

        var area = Area(root, "Content");
        ctx.IconButton(area, "Back", "ui_icon_left", home.BackToHome).Place(UiAnchor.TopLeft, 24, -16);
        var heading = ctx.Label(area, "Heading", "SELECT LEVEL", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -24, 600, 44);
        heading.ShadowColor = Dark;
        panel.pageText = ctx.Label(area, "Page", "1/1", 27, TextAnchor.MiddleCenter).Place(UiAnchor.Top, 0, -66, 200, 32);
        panel.pageText.ShadowColor = Shadow;
        ctx.IconButton(area, "Previous", "ui_icon_left", panel.PrePanel, 64).Place(UiAnchor.Left, 40, -10);
        ctx.IconButton(area, "Next", "ui_icon_right", panel.NextPanel, 64).Place(UiAnchor.Right, -40, -10);

        var items = new Button[LevelPanel.LEVELS_PER_PAGE];
        const float w = 112, h = 80, gapX = 132, gapY = 90;
        for (int k = 0; k < items.Length; k++)
        {
            int col = k % 5, row = k / 5, index = k + 1;
            var b = UiBuilder.Button(area, "Level" + index.ToString(CultureInfo.InvariantCulture), ctx.Sprite("menu_green"), w, h, () => panel.LoadLevel(index));
            b.HighlightedColor = new Color(0.82f, 0.92f, 1f, 1f);
            b.PressedColor = new Color(0.65f, 0.7f, 0.8f, 1f);
            b.Place(UiAnchor.Center, (col - 2) * gapX, 130 - row * gapY);
            var number = ctx.Label(b, LevelPanel.NUMBER_LABEL, index.ToString(CultureInfo.InvariantCulture), 36, TextAnchor.MiddleCenter).Fill(0, 28, 0, 4);
            number.ShadowColor = Dark;
            var lockIcon = UiBuilder.Image(b, "Lock", ctx.Sprite("ui_icon_lock"), 32, 32).Place(UiAnchor.Center, 0, 12);
            lockIcon.RaycastTarget = false;
            var starsRect = UiBuilder.Rect(b, LevelPanel.STARS_CHILD).Place(UiAnchor.Bottom, 0, 8, 84, 24);
            var stars = starsRect.GameObject.AddComponent<Stars>();
            var starObjects = new GameObject[3];
            for (int s = 0; s < 3; s++)
            {
                var empty = UiBuilder.Image(starsRect, "Empty" + s, ctx.Sprite("ui_star_empty"), 24, 24).Place(UiAnchor.Center, (s - 1) * 26, 0);
                empty.RaycastTarget = false;
                var full = UiBuilder.Image(starsRect, "Star" + s, ctx.Sprite("ui_star_full"), 24, 24).Place(UiAnchor.Center, (s - 1) * 26, 0);
                full.RaycastTarget = false;
                starObjects[s] = full.GameObject;
            }
            stars.stars = starObjects;
            items[k] = b;
        }
        panel._itemList = items;
        return panel;
    }

    // ------------------------------------------------------------------ shop

    private static ShopManager BuildShop(Ctx ctx, Canvas canvas, HomeManager home)
    {
        var root = Modal(ctx, canvas, "ShopPanel", 880, 430, out var box, 30);
        var layer = root.GameObject.GetComponent<ModalLayer>();
        var shop = root.GameObject.AddComponent<ShopManager>();
        ctx.Label(box, "Heading", "SHOP", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -30, 400, 44).ShadowColor = Dark;
        ctx.IconButton(box, "Close", "ui_icon_close", home.CloseShop).Place(UiAnchor.TopRight, -16, -16);

        UiBuilder.Image(box, "CoinIcon", ctx.Sprite("ui_icon_coin"), 32, 32).Place(UiAnchor.TopLeft, 32, -30).RaycastTarget = false;
        shop.currentCoin = ctx.Label(box, "Coins", "0", 27, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 72, -30, 200, 32);
        UiBuilder.Image(box, "LifeIcon", ctx.Sprite("ui_icon_heart"), 32, 32).Place(UiAnchor.TopLeft, 32, -70).RaycastTarget = false;
        shop.currentLives = ctx.Label(box, "Lives", "0", 27, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 72, -70, 200, 32);

        layer.DefaultSelection = ctx.Button(box, "Buy1Life", "1 LIFE  100", 220, 56, shop.Buy1Life, 18, "menu_gold").Place(UiAnchor.TopRight, -300, -80);
        ctx.Button(box, "Buy3Life", "3 LIVES  300", 220, 56, shop.Buy3Life, 18, "menu_gold").Place(UiAnchor.TopRight, -64, -80);

        for (int i = 0; i < CharacterOffers.Length; i++)
        {
            var (id, price) = CharacterOffers[i];
            var card = UiBuilder.Image(box, id + "Card", ctx.Sprite("ui_panel"), 240, 230, new Color(0.75f, 0.8f, 0.95f, 1f));
            card.Type = ImageType.Sliced;
            card.Place(UiAnchor.Bottom, (i - 1) * 270, 20);
            var picture = UiBuilder.Image(card, "Picture", ctx.Sprite(CharacterSprite(id)), 80, 80, preserveAspect: true).Place(UiAnchor.Top, 0, -14);
            picture.RaycastTarget = false;
            ctx.Label(card, "Name", id.ToUpperInvariant(), 27, TextAnchor.MiddleCenter).Place(UiAnchor.Top, 0, -100, 220, 32);

            var item = card.GameObject.AddComponent<CharacterShopItem>();
            item.characterId = id;
            item.coinPrice = price;
            var buy = UiBuilder.Rect(card, "BuyGroup");
            ctx.Button(buy, "Buy", "BUY " + price.ToString(CultureInfo.InvariantCulture), 200, 56, item.OnClickBuyButton, 18, "menu_gold").Place(UiAnchor.Bottom, 0, 16);
            var use = UiBuilder.Rect(card, "UseGroup");
            var useButton = ctx.Button(use, "Use", CharacterShopItem.USE, 200, 56, item.OnClickUseButton, 27, "menu_green").Place(UiAnchor.Bottom, 0, 16);
            item.useText = useButton.Transform.Find("Label").GameObject.GetComponent<Text>();
            var check = UiBuilder.Image(card, "Check", ctx.Sprite("ui_star_full"), 40, 40).Place(UiAnchor.TopRight, -12, -12);
            check.RaycastTarget = false;
            item.check = check.GameObject;
            item.buyGroup = buy.GameObject;
            item.useGroup = use.GameObject;
        }
        return shop;
    }

    // ------------------------------------------------------------------ free coins

    private static RectTransform BuildFreeCoins(Ctx ctx, Canvas canvas, HomeManager home)
    {
        var root = Modal(ctx, canvas, "FreeCoinsPanel", 520, 300, out var box);
        ctx.Label(box, "Heading", "FREE COINS", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -34, 440, 44).ShadowColor = Dark;
        ctx.IconButton(box, "Close", "ui_icon_close", home.CloseRewardVideo).Place(UiAnchor.TopRight, -16, -16);
        ctx.Label(box, "Text", "Watch a short ad for " + HomeManager.FREE_COIN_REWARD.ToString(CultureInfo.InvariantCulture) + " coins", 18,
            TextAnchor.MiddleCenter).Place(UiAnchor.Center, 0, -6, 460, 30);
        UiBuilder.Image(box, "Coin", ctx.Sprite("ui_icon_coin"), 48, 48).Place(UiAnchor.Center, 0, 44).RaycastTarget = false;
        root.GameObject.GetComponent<ModalLayer>().DefaultSelection =
            ctx.Button(box, "Watch", "WATCH", 220, 60, home.PlayRewardVideo, 27, "menu_green").Place(UiAnchor.Bottom, 0, 32);
        return root;
    }

    // ------------------------------------------------------------------ prize wheel

    private static SpinWheelController BuildWheel(Ctx ctx, Canvas canvas, HomeManager home, SpinWheelButton opener)
    {
        var root = UiBuilder.Rect(canvas, "WheelPanel");
        var layer = root.GameObject.AddComponent<ModalLayer>();
        layer.StopsTime = false;
        var black = UiBuilder.Panel(root, "Black", new Color(0, 0, 0, 0));
        // The scaler fits the area to the window; the part inside it grows in and shrinks away.
        var area = UiBuilder.Rect(Area(root, "Content"), "Pop");
        var controller = root.GameObject.AddComponent<SpinWheelController>();
        controller.content = area.Transform;
        controller.blackImage = black;
        opener.blackImage = black;
        controller.showSpinWheelButton = opener;

        var prizes = WheelPrizes.Load();
        var frame = UiBuilder.Image(area, "Shine", ctx.Sprite("ui_star_full"), 380, 380, new Color(1, 0.85f, 0.45f, 0.25f)).Place(UiAnchor.Center, -150, -12);
        frame.RaycastTarget = false;
        frame.GameObject.AddComponent<RotateUI>().speed = 12f;
        var disc = UiBuilder.Image(area, "Wheel", WheelArt.Disc(prizes.Select(p => p.Color).ToList()), 336, 336).Place(UiAnchor.Center, -150, -12);
        disc.RaycastTarget = false;
        var wheel = disc.GameObject.AddComponent<FortuneWheel>();
        wheel.tickSound = AudioManagerTemplate.Library.TryGet("spin_tick", out var tick) ? tick : null;
        var tickSource = disc.GameObject.AddComponent<AudioSource>();
        tickSource.PlayOnAwake = false;
        wheel.tickSource = tickSource;
        float seg = 360f / prizes.Count;
        for (int i = 0; i < prizes.Count; i++)
        {
            var prize = prizes[i];
            var segment = new WheelSegment { Label = prize.Text, Icon = ctx.Sprite(prize.IconSprite), Color = prize.Color };
            segment.Chosen += () => prize.PayOut(home);
            wheel.segments.Add(segment);
            float angle = (i + 0.5f) * seg;
            float rad = angle * MathF.PI / 180f;
            var holder = UiBuilder.Rect(disc, "Prize" + i.ToString(CultureInfo.InvariantCulture)).Place(UiAnchor.Center, MathF.Sin(rad) * 108, MathF.Cos(rad) * 108, 80, 80);
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, -angle);
            UiBuilder.Image(holder, "Icon", segment.Icon, 32, 32, preserveAspect: true).Place(UiAnchor.Center, 0, 14).RaycastTarget = false;
            var text = ctx.Label(holder, "Text", prize.Text, 18, TextAnchor.MiddleCenter).Place(UiAnchor.Center, 0, -18, 80, 22);
            text.ShadowColor = Dark;
        }
        UiBuilder.Image(area, "Pointer", WheelArt.Pointer(), 45, 48).Place(UiAnchor.Center, -150, 172).RaycastTarget = false;
        controller.fortuneWheel = wheel;

        ctx.Label(area, "Heading", "LUCKY WHEEL", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Center, 230, 120, 400, 44).ShadowColor = Dark;
        ctx.Label(area, "Text", "A free spin every 8 hours", 18, TextAnchor.MiddleCenter).Place(UiAnchor.Center, 230, 70, 400, 26).ShadowColor = Shadow;
        var spin = ctx.Button(area, "SpinTheWheel", "SPIN", 220, 72, controller.OnClickSpin, 36, "menu_green").Place(UiAnchor.Center, 230, -20);
        var badge = UiBuilder.Image(spin, "AdBadge", ctx.Sprite("menu_rose"), 56, 32).Place(UiAnchor.TopRight, 16, 14);
        badge.RaycastTarget = false;
        ctx.Label(badge, "Text", "AD", 18, TextAnchor.MiddleCenter);
        controller.buttonSpinTheWheel = spin;
        layer.DefaultSelection = spin;
        // Esc closes the wheel like its button, but never in the middle of a spin.
        layer.Back = () => { if (!controller.isSpining) controller.CloseSpin(); };
        controller.imageWatchAds = badge.GameObject;
        controller.buttonClose = ctx.Button(area, "CloseWheel", "LATER", 180, 52, controller.CloseSpin, 18).Place(UiAnchor.Center, 230, -110);
        return controller;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A 960 x 540 area in the middle of the parent, shrunk on windows narrower than 16:9.</summary>
    private static RectTransform Area(Component parent, string name)
    {
        var rt = UiBuilder.Rect(parent, name).Place(UiAnchor.Center, 0, 0, WIDTH, HEIGHT);
        rt.GameObject.AddComponent<TransformScaler>();
        return rt;
    }

    /// <summary>A panel over the home screen: a dimmer covering the window and a box of the given size in the middle area.</summary>
    private static RectTransform Modal(Ctx ctx, Canvas canvas, string name, float width, float height, out RectTransform box, float y = 0)
    {
        var root = UiBuilder.Rect(canvas, name);
        root.GameObject.AddComponent<ModalLayer>().StopsTime = false;
        UiBuilder.Panel(root, "Dim", new Color(0, 0, 0, 0.6f));
        var area = Area(root, "Content");
        var image = UiBuilder.Image(area, "Box", ctx.Sprite("ui_panel"), width, height).Place(UiAnchor.Center, 0, y);
        image.Type = ImageType.Sliced;
        box = image.RectTransform;
        return root;
    }

    /// <summary>The world's sky, hills and clouds behind the home screen, covering any window shape.</summary>
    private static void Backdrop(Ctx ctx, Canvas canvas, string name, Sprite sky, Sprite hills, Sprite clouds)
    {
        UiBuilder.Panel(canvas, name + "Sky", null, sky).RaycastTarget = false;
        var rt = UiBuilder.Rect(canvas, name).Place(UiAnchor.Center, 0, 0, WIDTH, HEIGHT);
        rt.GameObject.AddComponent<ImageScaler>();
        for (int i = 0; i < 6; i++)
        {
            var c = UiBuilder.Image(rt, "Clouds" + i, clouds, 192, 96).Place(UiAnchor.TopLeft, -96 + i * 192, -20);
            c.RaycastTarget = false;
        }
        HillsStrip(ctx, rt, hills);
    }

    private static Image[] HillsStrip(Ctx ctx, RectTransform parent, Sprite hills)
    {
        var strip = new Image[12];
        for (int i = 0; i < strip.Length; i++)
        {
            var h = UiBuilder.Image(parent, "Hills" + i, hills, 192, 96).Place(UiAnchor.BottomLeft, -960 + i * 192, 0);
            h.RaycastTarget = false;
            strip[i] = h;
        }
        return strip;
    }

    /// <summary>The small standing picture of a character.</summary>
    public static string CharacterSprite(string id) => (string.IsNullOrEmpty(id) ? "cat" : id.ToLowerInvariant()) + "_small_idle_0";

    /// <summary>Sprites and the font of the scene being built.</summary>
    private sealed class Ctx
    {
        private readonly SpriteLibrary _library;
        private readonly IUiFont _font;

        public Ctx(SpriteLibrary library)
        {
            _library = library;
            _font = library?.DefaultFont is { } f ? BitmapUiFont.For(f) : null;
        }

        public Sprite Sprite(string name) => _library?.Get(name);

        public Text Label(Component parent, string name, string text, float size, TextAnchor anchor, Color? color = null)
            => UiBuilder.Label(parent, name, text, size, anchor, color ?? Ink, _font);

        /// <summary>A button with a word; <paramref name="face"/> names a nine-slice face, or the blue button skin when null.</summary>
        public Button Button(Component parent, string name, string label, float width, float height, Action onClick, float fontSize, string face = null)
        {
            Button b;
            if (face == null)
            {
                b = UiBuilder.SkinnedButton(parent, name, _library is null ? null : ButtonSkin.FromLibrary(_library), width, height, onClick, label, fontSize);
            }
            else
            {
                b = UiBuilder.Button(parent, name, Sprite(face), width, height, onClick, label, fontSize);
                b.HighlightedColor = new Color(0.85f, 0.93f, 1f, 1f);
                b.PressedColor = new Color(0.68f, 0.72f, 0.8f, 1f);
            }
            var text = b.Transform.Find("Label")?.GameObject.GetComponent<Text>();
            if (text != null)
            {
                text.Font = _font;
                text.ShadowColor = Dark;
            }
            return b;
        }

        /// <summary>A square button showing an icon (a child named "Icon").</summary>
        public Button IconButton(Component parent, string name, string icon, Action onClick, float size = 56)
        {
            var b = UiBuilder.SkinnedButton(parent, name, _library is null ? null : ButtonSkin.FromLibrary(_library), size, size, onClick);
            var img = UiBuilder.Image(b, "Icon", Sprite(icon), 0, 0, preserveAspect: true);
            img.RectTransform.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
            img.RaycastTarget = false;
            return b;
        }
    }
}

/// <summary>Keeps the home screen's character picture on the chosen character.</summary>
public class HeroPicture : Behaviour
{
    public Image image;
    private string _shown;

    protected override void Update()
    {
        if (image == null) return;
        string id = PlayerRecord.Current.currentCharacter;
        if (id == _shown) return;
        _shown = id;
        if (Sprites.Library.TryGet(HomeScene.CharacterSprite(id), out var sprite)) image.Sprite = sprite;
    }
}

/// <summary>Gives the level select's hills the colours of the page's world, with the same clamp as its background.</summary>
public class PageHills : Behaviour
{
    private LevelPanel _panel;
    private Image[] _hills;
    private Sprite[] _sprites;
    private int _shown = -1;

    public void Setup(LevelPanel panel, Image[] hills, Sprite[] sprites)
    {
        _panel = panel;
        _hills = hills;
        _sprites = sprites;
    }

    protected override void Update()
    {
        if (_panel == null || _sprites == null || _sprites.Length == 0) return;
        int index = Math.Clamp(_panel.panelIndex, 0, _sprites.Length - 1);
        if (index == _shown) return;
        _shown = index;
        foreach (var h in _hills) h.Sprite = _sprites[index];
    }
}
