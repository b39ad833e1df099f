/*
 * Builds the level select as one object tree and returns its LevelPanel component, which the
 * buttons call to turn pages and load levels. Backdrop and hills hang straight on the root, while
 * the controls sit in a centred design area. The method fills in the component's sprites, labels,
 * buttons and item list as it goes, and a PageHills component beside it polls the page index to
 * recolour the hills.
 */
using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>The level select panel of the home scene.</summary>
public static partial class HomeScene
{
    // ------------------------------------------------------------------ level select

    private static LevelPanel BuildLevelPanel(Ctx ctx, Canvas canvas, HomeManager home)
    {
        var root = UiBuilder.Rect(canvas, "LevelPanel");
        root.GameObject.AddComponent<ModalLayer>().StopsTime = false;
        var bg = UiBuilder.Panel(root, "Background", null, ctx.Sprite("bg_w1_sky"));
        var hills = HillsStrip(ctx, root, ctx.Sprite("bg_w1_hills"));
        // Added before the buttons, because the arrow and level callbacks below bind to this
        // instance.
        var panel = root.GameObject.AddComponent<LevelPanel>();
        panel.backgroundImage = bg;
        // A world's page shows its page picture where it has one, else its sky colour.
        panel.backgrounds = Enumerable.Range(1, 5).Select(w => ctx.FirstOf($"bg_w{w}_page", $"bg_w{w}_sky")).ToArray();
        panel.lockBg = ctx.Sprite("menu_grey");
        panel.openBg = ctx.Sprite("menu_green");
        // Five hills to match the five backgrounds, so one index picks the same world in both; a
        // page index of 7 clamps to 4, the fifth world.
        root.GameObject.AddComponent<PageHills>().Setup(panel, hills, Enumerable.Range(1, 5).Select(w => ctx.Sprite($"bg_w{w}_hills")).ToArray());

        // The area shrinks on windows narrower than 16:9, so controls belong under it and the
        // backdrop does not.
        var area = Area(root, "Content");
        // Back to home is the close button every home panel has; the arrows only turn pages.
        ctx.IconButton(area, "Back", "ui_icon_close", home.BackToHome).Place(UiAnchor.TopRight, -24, -16);
        var heading = ctx.Label(area, "Heading", "SELECT LEVEL", 36, TextAnchor.MiddleCenter, Gold).Place(UiAnchor.Top, 0, -24, 600, 44);
        heading.ShadowColor = Dark;
        panel.pageText = ctx.Label(area, "Page", "1/1", 27, TextAnchor.MiddleCenter).Place(UiAnchor.Top, 0, -66, 200, 32);
        panel.pageText.ShadowColor = Shadow;
        panel.previousButton = ctx.IconButton(area, "Previous", "ui_icon_left", panel.PrePanel, 64).Place(UiAnchor.Left, 40, -10);
        panel.nextButton = ctx.IconButton(area, "Next", "ui_icon_right", panel.NextPanel, 64).Place(UiAnchor.Right, -40, -10);

        var items = new Button[LevelPanel.LEVELS_PER_PAGE];
        const float w = 112, h = 80, gapX = 132, gapY = 90;
        for (int k = 0; k < items.Length; k++)
        {
            // Declared inside the loop so each click handler captures its own 1-based slot;
            // capturing k would give them all its final value. For k = 7: column 2, row 1, index
            // 8, placed at x 0, y 40.
            int col = k % 5, row = k / 5, index = k + 1;
            var b = UiBuilder.Button(area, "Level" + index.ToString(CultureInfo.InvariantCulture), ctx.Sprite("menu_green"), w, h, () => panel.LoadLevel(index));
            b.HighlightedColor = new Color(0.82f, 0.92f, 1f, 1f);
            b.PressedColor = new Color(0.65f, 0.7f, 0.8f, 1f);
            b.Place(UiAnchor.Center, (col - 2) * gapX, 130 - row * gapY);
            var number = ctx.Label(b, LevelPanel.NUMBER_LABEL, index.ToString(CultureInfo.InvariantCulture), 36, TextAnchor.MiddleCenter).Fill(0, 28, 0, 14);
            number.ShadowColor = Dark;
            var best = ctx.Label(b, LevelPanel.BEST_LABEL, "", 14, TextAnchor.MiddleCenter).Place(UiAnchor.Top, 0, -2, 108, 16);
            best.ShadowColor = Dark;
            var lockIcon = UiBuilder.Image(b, "Lock", ctx.Sprite("ui_icon_lock"), 32, 32).Place(UiAnchor.Center, 0, 12);
            // Lets clicks on the icon reach the button beneath.
            lockIcon.RaycastTarget = false;
            var starsRect = UiBuilder.Rect(b, LevelPanel.STARS_CHILD).Place(UiAnchor.Bottom, 0, 8, 84, 24);
            var stars = starsRect.GameObject.AddComponent<Stars>();
            var starObjects = new GameObject[3];
            for (int s = 0; s < 3; s++)
            {
                var empty = UiBuilder.Image(starsRect, "Empty" + s, ctx.Sprite("ui_star_empty"), 24, 24).Place(UiAnchor.Center, (s - 1) * 26, 0);
                empty.RaycastTarget = false;
                // Shares the empty star's position, at x -26, 0 or 26; only the full ones go into
                // the array, so hiding one leaves its empty star in place.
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
}
