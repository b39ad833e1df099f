/*
 * Builds the start-up loading screen in code and connects it to its controller. Build lays a
 * background, a title, a bar and a caption under one group on a single canvas, then gives the
 * LoadingController the bar's fill, the Bootstrap and that group. No progress is computed here;
 * the caller gets the controller back.
 */
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Game;

/// <summary>The loading screen of the start-up scene: the title and a bar that fills with the start-up progress.</summary>
public static class LoadingScreen
{
    private static readonly Color Background = Color.FromHex("1a1c2c");
    private static readonly Color Title = Color.FromHex("ffcd75");
    private static readonly Color BarBack = Color.FromHex("333c57");
    private static readonly Color BarFill = Color.FromHex("a7f070");
    private static readonly Color Caption = Color.FromHex("94b0c2");

    /// <summary>Builds the screen on its own canvas, above every other, and returns its controller.</summary>
    public static LoadingController Build(Bootstrap bootstrap)
    {
        var canvas = UiBuilder.Canvas("LoadingScreen", sortingOrder: 1000);
        var group = UiBuilder.Group(canvas, "Root");
        UiBuilder.Panel(group, "Background", Background);
        UiBuilder.Label(group, "Title", "VINEDASH", 64, TextAnchor.MiddleCenter, Title).Place(UiAnchor.Center, 0, 60, 800, 90);

        var bar = UiBuilder.Image(group, "Bar", null, 480, 18, BarBack).Place(UiAnchor.Center, 0, -60);
        var fill = UiBuilder.Image(bar, "Fill", null, 0, 0, BarFill);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(2, 2, 2, 2);
        // Set after Stretch so that this right anchor is the one that stays: x = 0 is the bar's
        // left side, so the fill starts empty, while 0.5 would anchor it at the middle.
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        UiBuilder.Label(group, "Caption", "LOADING", 16, TextAnchor.MiddleCenter, Caption).Place(UiAnchor.Center, 0, -92, 400, 24);

        var controller = canvas.GameObject.AddComponent<LoadingController>();
        controller.slider = fill.RectTransform;
        controller.bootstrap = bootstrap;
        controller.canvasGroup = group;
        return controller;
    }
}
