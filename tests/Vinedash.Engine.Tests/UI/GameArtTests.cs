/*
 * Draws a canvas with the bundled sprites and pixel font and counts the quads by owner, so that a
 * lost border, a missing icon or a wrong font scale shows up as a wrong number. The sprite library
 * is loaded once, on first use; the test then builds controls, label and panel and makes one draw
 * list from them.
 */
using Vinedash.Engine;
using Vinedash.Engine.Tests.Content;
using Vinedash.Engine.UI;

namespace Vinedash.Engine.Tests.UI;

/// <summary>The canvas with the game's own sprites and pixel font.</summary>
public class GameArtTests
{
    private static readonly Lazy<SpriteLibrary> Library = new(() => SpriteLibrary.LoadFolder(AssetPaths.Sprites));

    [Fact]
    public void ControlsAndLabelsDrawWithTheBundledArt()
    {
        var lib = Library.Value;
        using var rig = new UiRig(1920, 1080);
        var errors = new List<string>();
        Debug.MessageLogged += (level, text) => { if (level >= LogLevel.Error) errors.Add(text); };
        var canvas = UiBuilder.Canvas("HUD");
        var controls = OnScreenControls.Create(canvas, OnScreenControlsStyle.FromLibrary(lib));
        var font = BitmapUiFont.For(lib.DefaultFont);
        // Asking twice for the same source font must give the same object.
        Assert.Same(font, BitmapUiFont.For(lib.DefaultFont));
        var hearts = UiBuilder.Label(canvas, "Hearts", "x3", lib.DefaultFont.Height * 2, TextAnchor.UpperLeft, font: font);
        var panel = UiBuilder.Panel(canvas, "Panel", sprite: lib.Get("ui_panel"));

        var list = new UiDrawList();
        rig.Ui.BuildDrawList(list);
        Assert.Empty(errors);
        Assert.Equal(ImageType.Sliced, panel.Type);

        int panelQuads = 0, glyphs = 0, controlQuads = 0;
        foreach (var c in list.Commands)
        {
            // Whatever belongs to neither the panel nor the label is counted as a control's quad,
            // so a stray quad from anywhere breaks the total of 50.
            if (c.Owner == panel.RectTransform) panelQuads++;
            else if (c.Owner == hearts.RectTransform)
            {
                glyphs++;
                // Twice the font height in canvas units at canvas scale 2: every font pixel is 4 window pixels.
                Assert.Equal(lib.DefaultFont.Height * 4, c.Dest.Height);
                Assert.Equal(c.Sprite.Rect.Width * 4, c.Dest.Width);
            }
            else controlQuads++;
        }
        Assert.Equal(9, panelQuads);
        Assert.Equal(2, glyphs);
        Assert.Equal(5 * 9 + 5, controlQuads); // five nine-sliced faces and five icons
        Assert.All(controls.Buttons, b => Assert.Equal(SelectionTransition.SpriteSwap, b.Transition));
    }
}
