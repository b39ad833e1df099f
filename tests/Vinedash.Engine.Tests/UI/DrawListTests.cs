/*
 * Checks the quads the interface is drawn from: their order, tint, rectangles, rotation, and the
 * memory a rebuild costs. Each test opens a UiRig, builds a small hierarchy with UiBuilder, calls
 * BuildDrawList and compares the commands with values worked out by hand in window pixels, y
 * running down. The helpers Names and Commands read the list in draw order. The allocation tests
 * build the list unmeasured first, then require zero bytes.
 */
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Engine.Tests.UI;

public class DrawListTests
{
    private static readonly Sprite Box = new("box", new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Top is created first but sorts at 1 against -1, so its image T must come last. Within a
    /// canvas a parent is drawn before its child.
    /// </summary>
    [Fact]
    public void CanvasesThenHierarchyInOrderWithGroupAlphaAndCulling()
    {
        using var rig = new UiRig();
        var top = UiBuilder.Canvas("Top", sortingOrder: 1);
        var bottom = UiBuilder.Canvas("Bottom", sortingOrder: -1);
        UiBuilder.Image(top, "T", null, 10, 10, Color.Red);
        var group = UiBuilder.Group(bottom, "G", 0.5f);
        // The group's 0.5 multiplies the image's own 0.8 to 0.4. The child ends at 0.5, because it
        // takes the group's alpha but not its parent image's colour.
        var parent = UiBuilder.Image(group, "P", null, 20, 20, new Color(1, 1, 1, 0.8f));
        UiBuilder.Image(parent, "Child", Box, 10, 10);
        // None of the next four images may reach the list: one is inactive, one has a fully
        // transparent colour, one lies 2000 units right of centre, outside the window, and one
        // sits in a group with alpha 0.
        UiBuilder.Image(bottom, "Hidden", null, 10, 10).GameObject.SetActive(false);
        UiBuilder.Image(bottom, "Clear", null, 10, 10, Color.Clear);
        UiBuilder.Image(bottom, "Offscreen", null, 10, 10).Place(UiAnchor.Center, 2000, 0);
        UiBuilder.Group(bottom, "Faded", 0f);
        UiBuilder.Image(bottom.Transform.Find("Faded").GameObject.GetComponent<RectTransform>(), "InFaded", null, 10, 10);

        var list = new UiDrawList();
        rig.Ui.BuildDrawList(list);
        Assert.Equal(new[] { "P", "Child", "T" }, Names(list));
        Assert.Equal(0.4f, list[0].Color.A, 4);
        Assert.Equal(0.5f, list[1].Color.A, 4);
        Assert.Equal(UiDrawKind.FilledRect, list[0].Kind);
        Assert.Equal(UiDrawKind.Sprite, list[1].Kind);
        Assert.Same(Box, list[1].Sprite);
        Assert.Equal(new Rect(475, 265, 10, 10), list[1].Dest);

        group.Alpha = 1f;
        // The same list is filled again and index 0 is still P, so a build replaces the old
        // commands rather than adding to them.
        rig.Ui.BuildDrawList(list);
        Assert.Equal(0.8f, list[0].Color.A, 4);
    }

    [Fact]
    public void SlicedFilledAndTextImagesBecomeQuads()
    {
        using var rig = new UiRig(1920, 1080); // canvas scale 2
        var canvas = UiBuilder.Canvas("C");
        var panel = UiBuilder.Image(canvas, "Panel", Box, 100, 50);
        panel.Type = ImageType.Sliced;
        panel.Border = new UiBorder(4);
        var bar = UiBuilder.ProgressBar(canvas, "Bar", 100, 10, Color.Black, Color.Green, fillSprite: Box);
        bar.FillAmount = 0.25f;
        var font = new BlockFont();
        var label = UiBuilder.Label(canvas, "Label", "ab\nc", 14, TextAnchor.UpperLeft, font: font);

        var list = new UiDrawList();
        rig.Ui.BuildDrawList(list);
        var slices = Commands(list, "Panel");
        Assert.Equal(9, slices.Count);
        // Corners keep 4 sprite pixels = 4 canvas units = 8 window pixels; the centre stretches.
        Assert.Equal(new Rect(860, 490, 8, 8), slices[6].Dest);       // top-left slice (rows go bottom-up)
        Assert.Equal(new Rect(0, 0, 4, 4), slices[6].Source);
        // Index 4 is the middle of three rows of three. Its size is the 200 by 100 pixel panel
        // less an 8-pixel corner at each end: 184 by 84.
        Assert.Equal(new Rect(868, 498, 184, 84), slices[4].Dest);    // centre
        Assert.Equal(new Rect(4, 4, 8, 8), slices[4].Source);

        var fill = Commands(list, "Fill").Single();
        // A quarter fill cuts the sprite along with the quad: 200 * 0.25 = 50 pixels of bar show
        // 16 * 0.25 = 4 sprite pixels, so the art is not squeezed.
        Assert.Equal(new Rect(860, 530, 50, 20), fill.Dest);
        Assert.Equal(new Rect(0, 0, 4, 16), fill.Source);

        // 14 units of a 7-pixel font at canvas scale 2: glyphs at scale 4, three of them on two lines.
        var glyphs = Commands(list, "Label");
        Assert.Equal(3, glyphs.Count);
        // Glyphs are 5 by 7 font pixels, stepping 6 across and 8 down. At scale 4 the second
        // starts at x 24 and the next line at y 32. The line break makes no quad.
        Assert.Equal(new Rect(0, 0, 20, 28), glyphs[0].Dest);
        Assert.Equal(new Rect(24, 0, 20, 28), glyphs[1].Dest);
        Assert.Equal(new Rect(0, 32, 20, 28), glyphs[2].Dest);
        Assert.Equal(4f, label.PixelScale(2f));
    }

    [Fact]
    public void RotationAndMirroringReachTheQuads()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var spinner = UiBuilder.Image(canvas, "Spin", Box, 40, 20);
        spinner.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise, as in the world
        var mirrored = UiBuilder.Image(canvas, "Mirror", Box, 40, 20).Place(UiAnchor.Center, 100, 0);
        mirrored.Transform.LocalEulerAngles = new Vector3(0, 180, 0);

        var list = new UiDrawList();
        rig.Ui.BuildDrawList(list);
        var spin = list[0];
        Assert.Equal(-90f, spin.Rotation, 3);
        Assert.Equal(new Vector2(480, 270), spin.Pivot);
        // Dest holds the unturned rectangle; the turn travels apart from it in Rotation and Pivot.
        // The angle is negative because window y runs down.
        Assert.Equal(new Rect(460, 260, 40, 20), spin.Dest);
        var mirror = list[1];
        Assert.True(mirror.FlipX);
        Assert.False(mirror.FlipY);
        Assert.Equal(0f, mirror.Rotation);
        Assert.Equal(new Rect(560, 260, 40, 20), mirror.Dest);

        // The turned element is hit where it now lies: 20 wide and 40 high.
        Assert.True(spinner.RectTransform.ContainsScreenPoint(new Vector2(480, 255)));
        // Inside the unturned rectangle, which spans x 460 to 500, but outside the turned one,
        // which spans 470 to 490.
        Assert.False(spinner.RectTransform.ContainsScreenPoint(new Vector2(495, 270)));
    }

    [Fact]
    public void BuildingAgainAllocatesNothing()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var font = new BlockFont();
        for (int i = 0; i < 20; i++)
        {
            var b = UiBuilder.Button(canvas, "B" + i, Box, 40, 20, label: "OK");
            b.GetComponentInChildren<Text>().Font = new AllocationFreeFont(font);
        }
        var list = new UiDrawList();
        rig.Ui.BuildDrawList(list);
        // Builds made before measuring keep one-time costs, such as growing buffers, out of the
        // count.
        rig.Ui.BuildDrawList(list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) rig.Ui.BuildDrawList(list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 buttons, each with one face quad and two glyphs.
        Assert.Equal(60, list.Count);
    }

    /// <summary>The test font's layout without the string splitting of its measure.</summary>
    private sealed class AllocationFreeFont : IUiFont
    {
        private readonly BlockFont _inner;
        public AllocationFreeFont(BlockFont inner) => _inner = inner;
        public int Height => 7;
        public int LineHeight => 8;
        /// <summary>
        /// Sizes a single line: 6 font pixels per character less the gap after the last, so "OK" at
        /// scale 1 is 11 by 7.
        /// </summary>
        public Vector2 Measure(string text, float scale) => new((text.Length * 6 - 1) * scale, 7 * scale);
        public void Layout(string text, float scale, List<UiGlyph> output) => _inner.Layout(text, scale, output);
    }

    private static List<string> Names(UiDrawList list)
    {
        var names = new List<string>();
        foreach (var c in list.Commands) names.Add(c.Owner.Name);
        return names;
    }

    [Fact]
    public void AOneLineLabelWhoseTextChangesIsLaidOutAgainWithoutAllocating()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var label = UiBuilder.Label(canvas, "Timer", "275", 14, TextAnchor.UpperLeft, font: new BlockFont());
        var list = new UiDrawList();
        // The strings exist before the measurement starts, so only the new layout could add bytes.
        string[] texts = { "274", "273", "272" };
        rig.Ui.BuildDrawList(list);
        label.Value = texts[0];
        rig.Ui.BuildDrawList(list);

        long before = GC.GetAllocatedBytesForCurrentThread();
        label.Value = texts[1];
        rig.Ui.BuildDrawList(list);
        label.Value = texts[2];
        rig.Ui.BuildDrawList(list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, Commands(list, "Timer").Count);
    }

    /// <summary>
    /// Keeps draw order, which the index checks rely on. It matches by name, so elements looked up
    /// this way need distinct names within a test.
    /// </summary>
    private static List<UiDrawCommand> Commands(UiDrawList list, string owner)
    {
        var result = new List<UiDrawCommand>();
        foreach (var c in list.Commands) if (c.Owner.Name == owner) result.Add(c);
        return result;
    }
}
