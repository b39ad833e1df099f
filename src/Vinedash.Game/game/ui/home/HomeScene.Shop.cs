/*
 * Three builders each get an empty box from Modal, fill it with labels and buttons, and name the
 * button that has the focus when the panel opens. Close, watch and quit buttons call HomeManager,
 * while the shop's buttons call the ShopManager on the panel's root or the CharacterShopItem on
 * their own card. The builders leave their panels active: Build runs all three in one of the home
 * screen's later build steps and hides each as it comes back.
 */
using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>The shop, free-coins and quit panels of the home scene.</summary>
public static partial class HomeScene
{
    // ------------------------------------------------------------------ shop

    private static ShopManager BuildShop(Ctx ctx, Canvas canvas, HomeManager home)
    {
        var root = Modal(ctx, canvas, "ShopPanel", 880, 430, out var box, 30);
        // Modal has already put the layer on the root. It is kept in a variable because its
        // default selection, the first buy button, doesn't exist yet.
        var layer = root.GameObject.GetComponent<ModalLayer>();
        var shop = root.GameObject.AddComponent<ShopManager>();
        ctx.Label(box, "Heading", "SHOP", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -30, 400, 44).ShadowColor = Dark;
        ctx.IconButton(box, "Close", "ui_icon_close", home.CloseShop).Place(UiAnchor.TopRight, -16, -16);

        UiBuilder.Image(box, "CoinIcon", ctx.Sprite("ui_icon_coin"), 32, 32).Place(UiAnchor.TopLeft, 32, -30).RaycastTarget = false;
        // The manager gets the label itself, and "0" is just the text it starts with.
        shop.currentCoin = ctx.Label(box, "Coins", "0", 27, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 72, -30, 200, 32);
        UiBuilder.Image(box, "LifeIcon", ctx.Sprite("ui_icon_heart"), 32, 32).Place(UiAnchor.TopLeft, 32, -70).RaycastTarget = false;
        shop.currentLives = ctx.Label(box, "Lives", "0", 27, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 72, -70, 200, 32);

        // The counts and prices in these two captions are fixed text, so they must be kept equal
        // to what Buy1Life and Buy3Life do. The buttons are 236 units apart and 220 wide, which
        // leaves a gap of 16.
        layer.DefaultSelection = ctx.Button(box, "Buy1Life", "1 LIFE  100", 220, 56, shop.Buy1Life, 18, "menu_gold").Place(UiAnchor.TopRight, -300, -80);
        ctx.Button(box, "Buy3Life", "3 LIVES  300", 220, 56, shop.Buy3Life, 18, "menu_gold").Place(UiAnchor.TopRight, -64, -80);

        for (int i = 0; i < CharacterOffers.Length; i++)
        {
            var (id, price) = CharacterOffers[i];
            var card = UiBuilder.Image(box, id + "Card", ctx.Sprite("ui_panel"), 240, 230, new Color(0.75f, 0.8f, 0.95f, 1f));
            card.Type = ImageType.Sliced;
            // Offers 0, 1 and 2 land at -270, 0 and 270. With cards 240 wide the row takes 780 of
            // the box's 880 units. The "- 1" centres exactly three cards, so a fourth offer would
            // land at 540, outside the box, and needs a new layout.
            card.Place(UiAnchor.Bottom, (i - 1) * 270, 20);
            var picture = UiBuilder.Image(card, "Picture", ctx.Sprite(CharacterSprite(id)), 80, 80, preserveAspect: true).Place(UiAnchor.Top, 0, -14);
            picture.RaycastTarget = false;
            ctx.Label(card, "Name", id.ToUpperInvariant(), 27, TextAnchor.MiddleCenter).Place(UiAnchor.Top, 0, -100, 220, 32);

            // The item is added before the buttons because their click handlers are methods of
            // this very instance; each card so buys or chooses its own character.
            var item = card.GameObject.AddComponent<CharacterShopItem>();
            item.characterId = id;
            item.coinPrice = price;
            // Buy and use are separate groups with their buttons at the same place on the card, so
            // the item can swap them by switching whole groups. With both active they would
            // overlap.
            var buy = UiBuilder.Rect(card, "BuyGroup");
            ctx.Button(buy, "Buy", "BUY " + price.ToString(CultureInfo.InvariantCulture), 200, 56, item.OnClickBuyButton, 18, "menu_gold").Place(UiAnchor.Bottom, 0, 16);
            var use = UiBuilder.Rect(card, "UseGroup");
            var useButton = ctx.Button(use, "Use", CharacterShopItem.USE, 200, 56, item.OnClickUseButton, 27, "menu_green").Place(UiAnchor.Bottom, 0, 16);
            // The caption is found by the child name "Label", so this line depends on how
            // ctx.Button names it. The item keeps the text so that it can change the wording
            // later.
            item.useText = useButton.Transform.Find("Label").GameObject.GetComponent<Text>();
            var check = UiBuilder.Image(card, "Check", ctx.Sprite("ui_star_full"), 40, 40).Place(UiAnchor.TopRight, -12, -12);
            check.RaycastTarget = false;
            item.check = check.GameObject;
            item.buyGroup = buy.GameObject;
            item.useGroup = use.GameObject;
        }
        // The manager sits on the panel's root, so the caller reaches the object to hide through
        // its GameObject.
        return shop;
    }


    // ------------------------------------------------------------------ free coins

    private static RectTransform BuildFreeCoins(Ctx ctx, Canvas canvas, HomeManager home)
    {
        var root = Modal(ctx, canvas, "FreeCoinsPanel", 520, 300, out var box);
        ctx.Label(box, "Heading", "FREE COINS", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -34, 440, 44).ShadowColor = Dark;
        ctx.IconButton(box, "Close", "ui_icon_close", home.CloseRewardVideo).Place(UiAnchor.TopRight, -16, -16);
        // The amount follows the constant, but the home screen's own button spells out "FREE +50",
        // so a changed reward means editing that caption too.
        ctx.Label(box, "Text", "Watch a short ad for " + HomeManager.FREE_COIN_REWARD.ToString(CultureInfo.InvariantCulture) + " coins", 18,
            TextAnchor.MiddleCenter).Place(UiAnchor.Center, 0, -6, 460, 30);
        UiBuilder.Image(box, "Coin", ctx.Sprite("ui_icon_coin"), 48, 48).Place(UiAnchor.Center, 0, 44).RaycastTarget = false;
        root.GameObject.GetComponent<ModalLayer>().DefaultSelection =
            ctx.Button(box, "Watch", "WATCH", 220, 60, home.PlayRewardVideo, 27, "menu_green").Place(UiAnchor.Bottom, 0, 32);
        return root;
    }

    // ------------------------------------------------------------------ quit

    private static RectTransform BuildQuit(Ctx ctx, Canvas canvas, HomeManager home)
    {
        var root = Modal(ctx, canvas, "QuitPanel", 460, 240, out var box);
        ctx.Label(box, "Heading", "QUIT VINEDASH?", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -40, 420, 44).ShadowColor = Dark;
        ctx.Label(box, "Text", "Your progress is saved.", 18, TextAnchor.MiddleCenter).Place(UiAnchor.Center, 0, 10, 420, 26);
        // The answers are centred 200 units apart and 170 wide, leaving 30 between them. QUIT
        // calls QuitGame directly, with no further question asked here.
        ctx.Button(box, "Yes", "QUIT", 170, 56, home.QuitGame, 27, "menu_rose").Place(UiAnchor.Bottom, -100, 30);
        var stay = ctx.Button(box, "No", "STAY", 170, 56, home.CloseQuit, 27, "menu_green").Place(UiAnchor.Bottom, 100, 30);
        // The safe answer has the focus, so a stray Enter keeps the game running.
        root.GameObject.GetComponent<ModalLayer>().DefaultSelection = stay;
        return root;
    }
}
