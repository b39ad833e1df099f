using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>
/// The level's counters along the top of the game view (laid out in its 960 x 540 design rectangle, see
/// <see cref="GameViewFrame"/>): hearts and coins at the left, the clock in the middle, each number behind its icon;
/// and under the clock the boss's health bar with its name and a line of advice, shown during a boss fight. Each
/// number's rectangle leaves room for its longest text (coins up to 999,999,999) even when the font is drawn a
/// whole-number size larger than the layout's scale.
/// </summary>
public sealed class LevelHud
{
    public const float Icon = 32f, Top = -16f, FontSize = 24f;
    public const float HeartX = 24f, CoinX = 160f, ClockX = -34f;
    public const float Gap = 6f;

    public Text Hearts, Coins, Timer;
    public RectTransform Root;
    public GameObject BossBar;
    public Text BossName, BossHint;
    public Image BossHealth;

    /// <summary>Builds the counters under <paramref name="parent"/> (the game view's frame).</summary>
    public static LevelHud Build(Component parent, SpriteLibrary library, IUiFont font)
    {
        var hud = new LevelHud { Root = UiBuilder.Rect(parent, "Hud") };
        var root = hud.Root;
        var shadow = new Color(0, 0, 0, 0.6f);
        UiBuilder.Image(root, "HeartIcon", library?.Get("ui_icon_heart"), Icon, Icon, preserveAspect: true).Place(UiAnchor.TopLeft, HeartX, Top, Icon, Icon);
        hud.Hearts = UiBuilder.Label(root, "Hearts", "x0", FontSize, TextAnchor.MiddleLeft, null, font).Place(UiAnchor.TopLeft, HeartX + Icon + Gap, Top, 80, 32);
        UiBuilder.Image(root, "CoinIcon", library?.Get("ui_icon_coin"), Icon, Icon, preserveAspect: true).Place(UiAnchor.TopLeft, CoinX, Top, Icon, Icon);
        hud.Coins = UiBuilder.Label(root, "Coins", "0", FontSize, TextAnchor.MiddleLeft, null, font).Place(UiAnchor.TopLeft, CoinX + Icon + Gap, Top, 220, 32);
        UiBuilder.Image(root, "ClockIcon", library?.Get("ui_icon_clock"), Icon, Icon, preserveAspect: true).Place(UiAnchor.Top, ClockX, Top, Icon, Icon);
        hud.Timer = UiBuilder.Label(root, "Timer", "", FontSize, TextAnchor.MiddleLeft, null, font).Place(UiAnchor.Top, ClockX + Icon / 2 + Gap + 50, Top, 100, 32);
        foreach (var label in new[] { hud.Hearts, hud.Coins, hud.Timer }) label.ShadowColor = shadow;

        // The boss's bar: its name over a bar of its hit points, a line of advice under it.
        var bar = UiBuilder.Rect(root, "BossBar").Place(UiAnchor.Top, 0, -56, 420, 84);
        hud.BossBar = bar.GameObject;
        hud.BossName = UiBuilder.Label(bar, "BossName", "", 27, TextAnchor.MiddleCenter, Color.FromHex("ffcd75"), font).Place(UiAnchor.Top, 0, 0, 420, 30);
        hud.BossName.ShadowColor = shadow;
        var frame = UiBuilder.Image(bar, "HealthFrame", null, 304, 16, Color.FromHex("1a1c2c")).Place(UiAnchor.Top, 0, -34);
        frame.RaycastTarget = false;
        hud.BossHealth = UiBuilder.ProgressBar(frame, "Health", 300, 12, Color.FromHex("333c57"), Color.FromHex("b13e53"), inset: 0f);
        hud.BossHealth.FillAmount = 1f;
        var back = frame.Transform.Find("Health")?.GameObject.GetComponent<Image>();
        if (back != null) back.RaycastTarget = false;
        hud.BossHint = UiBuilder.Label(bar, "BossHint", "", 18, TextAnchor.MiddleCenter, Color.FromHex("f4f4f4"), font).Place(UiAnchor.Top, 0, -56, 420, 24);
        hud.BossHint.ShadowColor = shadow;
        bar.GameObject.SetActive(false);
        return hud;
    }

    /// <summary>Hands the counters and the boss's bar to the interface.</summary>
    public void BindTo(UIManager ui)
    {
        ui.lifeText = Hearts;
        ui.coinValueText = Coins;
        ui.timerText = Timer;
        ui.bossBar = BossBar;
        ui.bossName = BossName;
        ui.bossHealth = BossHealth;
        ui.bossHint = BossHint;
    }
}
