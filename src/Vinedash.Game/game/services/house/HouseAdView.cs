using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.Services.House;

/// <summary>
/// Draws the house ads on a canvas above every other: the banner strip along the bottom edge and the full-window card
/// with its countdown and close button. Ticks the service's countdown in real time, so a card runs while game time
/// stands still. Belongs to the scene that was active when it was made.
/// </summary>
public sealed class HouseAdView : Behaviour
{
    public const int SortingOrder = 2000;

    private static readonly Color BannerColor = Color.FromHex("257179");
    private static readonly Color CardColor = Color.FromHex("333c57");
    private static readonly Color TitleColor = Color.FromHex("ffcd75");
    private static readonly Color BodyColor = Color.FromHex("f4f4f4");
    private static readonly Color BadgeColor = Color.FromHex("94b0c2");

    private HouseAdService _service;
    private Image _banner;
    private ModalLayer _card;
    private Text _title, _body, _countdown, _badge;
    private Button _close;
    private Text _closeLabel;
    private HouseAdContent _shownContent;
    private HouseAdKind _shownKind;
    private int _shownSeconds = -1;

    /// <summary>The card's close button (skip on a rewarded ad).</summary>
    public Button CloseButton => _close;

    /// <summary>The banner strip.</summary>
    public Image Banner => _banner;

    /// <summary>The full-window card.</summary>
    public ModalLayer Card => _card;

    internal static HouseAdView Create(HouseAdService service)
    {
        var canvas = UiBuilder.Canvas("HouseAds", SortingOrder);
        var view = canvas.GameObject.AddComponent<HouseAdView>();
        view._service = service;
        view.Build(canvas);
        view.Refresh();
        return view;
    }

    /// <summary>Shows what the service's state says.</summary>
    public void Refresh()
    {
        if (_service == null || IsDestroyed) return;
        _banner.GameObject.SetActive(_service.IsBannerShown);
        if (_service.CurrentAd is not HouseAdKind kind)
        {
            if (_card.IsOpen) _card.Close();
            return;
        }
        var content = _service.CurrentContent;
        int seconds = (int)MathF.Ceiling(_service.RemainingSeconds);
        // Refresh runs every frame while a card counts down: rebuild the texts only when what they show changes.
        bool opening = !_card.IsOpen;
        if (opening || !ReferenceEquals(content, _shownContent) || kind != _shownKind || seconds != _shownSeconds)
        {
            _shownContent = content;
            _shownKind = kind;
            _shownSeconds = seconds;
            _title.Value = content?.Title ?? string.Empty;
            _body.Value = content?.Body ?? string.Empty;
            _badge.Value = "AD";
            string secondsText = seconds.ToString(CultureInfo.InvariantCulture);
            _countdown.Value = kind == HouseAdKind.Rewarded ? "REWARD IN " + secondsText : "CLOSES IN " + secondsText;
            _closeLabel ??= _close.GetComponentInChildren<Text>(includeInactive: true);
            if (_closeLabel != null) _closeLabel.Value = kind == HouseAdKind.Rewarded ? "SKIP" : "CLOSE";
        }
        if (opening) _card.Open();
    }

    protected override void Update() => _service?.Tick(Time.UnscaledDeltaTime);

    protected override void OnDestroy() => _service?.ViewDestroyed(this);

    private void Build(Canvas canvas)
    {
        _banner = UiBuilder.Panel(canvas, "Banner", BannerColor).Place(UiAnchor.StretchBottom, 0, 0, -1, 50);
        var bannerText = UiBuilder.Label(_banner, "Text", "VINEDASH - NEW LEVELS EVERY WEEK", 18, TextAnchor.MiddleCenter, BodyColor);
        bannerText.RaycastTarget = false;
        _banner.GameObject.SetActive(false);

        _card = UiBuilder.Modal(canvas, "Card", 620, 360, panelColor: CardColor, dim: new Color(0, 0, 0, 0.85f));
        _badge = UiBuilder.Label(_card.Panel, "Badge", "AD", 14, TextAnchor.MiddleLeft, BadgeColor).Place(UiAnchor.TopLeft, 20, -14, 300, 24);
        _title = UiBuilder.Label(_card.Panel, "Title", string.Empty, 40, TextAnchor.MiddleCenter, TitleColor).Place(UiAnchor.Center, 0, 70, 580, 60);
        _body = UiBuilder.Label(_card.Panel, "Body", string.Empty, 20, TextAnchor.MiddleCenter, BodyColor).Place(UiAnchor.Center, 0, 0, 560, 60);
        _body.Wrap = true;
        _countdown = UiBuilder.Label(_card.Panel, "Countdown", string.Empty, 18, TextAnchor.MiddleCenter, BadgeColor).Place(UiAnchor.Bottom, 0, 30, 400, 30);
        _close = UiBuilder.Button(_card.Panel, "Close", null, 110, 40, () => _service?.CloseCurrentAd(), "CLOSE", 16).Place(UiAnchor.TopRight, -14, -14);
    }
}
