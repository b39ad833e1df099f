/*
 * Checks where elements land in the window, in pixels with y running down from the top, while
 * offsets and transforms have y running up. The tests place rectangles on a canvas whose scale
 * comes from the window size, then change the window, the transform or the safe area and read
 * ScreenRect again.
 */
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is 1, 2 and 4 for the three windows. At scale 1 the box's right edge is 960 - 10 =
    /// 950, so x is 850; the other rows are that result multiplied.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 850, 10, 100, 50)]
    [InlineData(1920, 1080, 1700, 20, 200, 100)]
    [InlineData(3840, 2160, 3400, 40, 400, 200)]
    public void TopRightAnchorScalesWithTheWindow(int w, int h, float x, float y, float rw, float rh)
    {
        using var rig = new UiRig(w, h);
        var canvas = UiBuilder.Canvas("C");
        var rt = UiBuilder.Rect(canvas, "Box").Place(UiAnchor.TopRight, -10, -10, 100, 50);
        Assert.Equal(new Rect(x, y, rw, rh), rt.ScreenRect);
    }

    [Fact]
    public void PivotAndStretchInsetsFollowTheParent()
    {
        using var rig = new UiRig(1280, 540);
        var canvas = UiBuilder.Canvas("C", matchWidthOrHeight: 1f); // height decides: 1 unit = 1 pixel at 540 high
        // The insets are left, bottom, right, top: the width is 1280 - 10 - 30 = 1240, the height
        // 540 - 20 - 40 = 480, and y is the top inset.
        var stretched = UiBuilder.Rect(canvas, "Fill").Fill(10, 20, 30, 40);
        Assert.Equal(new Rect(10, 40, 1240, 480), stretched.ScreenRect);

        var box = UiBuilder.Rect(stretched, "Box");
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0.5f);
        box.Pivot = Vector2.Zero;
        box.SizeDelta = new Vector2(100, 50);
        // Parent centre is (630, 280) in window pixels; pivot bottom-left sits there.
        Assert.Equal(new Rect(630, 230, 100, 50), box.ScreenRect);

        Screen.SetSize(1280, 1080); // twice the height: scale 2, the canvas is 640 units wide
        Assert.Equal(new Rect(20, 80, 1200, 960), stretched.ScreenRect);
    }

    /// <summary>
    /// At 960 by 1080 the width asks for scale 1 and the height for 2; match 0 takes the width,
    /// match 1 the height. Whole-number scaling brings 1.33 down to 1 but leaves 0.5 alone, so a
    /// small window does not end up with scale 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, false, 2f)]
    [InlineData(960, 1080, 0f, false, 1f)]
    [InlineData(960, 1080, 1f, false, 2f)]
    [InlineData(1280, 720, 0.5f, false, 1.3333334f)]
    [InlineData(1280, 720, 0.5f, true, 1f)]
    [InlineData(480, 270, 0.5f, true, 0.5f)]
    public void ReferenceResolutionScale(int w, int h, float match, bool whole, float expected)
    {
        using var rig = new UiRig(w, h);
        var canvas = UiBuilder.Canvas("C", matchWidthOrHeight: match);
        canvas.WholeNumberScale = whole;
        Assert.Equal(expected, canvas.ComputeScale(w, h), 4);
    }

    [Fact]
    public void MovingOrScalingTheTransformMovesAndScalesTheElement()
    {
        using var rig = new UiRig();
        var canvas = UiBuilder.Canvas("C");
        var panel = UiBuilder.Rect(canvas, "Panel").Place(UiAnchor.Center, 0, 0, 200, 100);
        var child = UiBuilder.Rect(panel, "Child").Place(UiAnchor.TopLeft, 0, 0, 20, 10);
        Assert.Equal(new Rect(380, 220, 20, 10), child.ScreenRect);

        // A slide routine sets world positions (window pixels, y up): the move sticks across layouts.
        panel.Transform.Position += new Vector3(0, 100, 0);
        rig.Frame(0, 0, false);
        Assert.Equal(new Vector2(0, 100), panel.AnchoredPosition);
        Assert.Equal(new Rect(380, 120, 20, 10), child.ScreenRect);

        panel.Transform.LocalScale = new Vector3(2, 2, 1); // about the panel's pivot (480, 170)
        // The panel doubles to 400 by 200 around (480, 170), so its top-left corner, where the
        // child sits, moves to (280, 70).
        Assert.Equal(new Rect(280, 70, 40, 20), child.ScreenRect);
    }

    [Fact]
    public void SafeAreaFitterFollowsTheSafeArea()
    {
        using var rig = new UiRig(2000, 1000);
        var canvas = UiBuilder.Canvas("C");
        var safe = UiBuilder.Rect(canvas, "Safe");
        safe.GameObject.AddComponent<SafeAreaFitter>();
        rig.Frame(0, 0, false);
        Assert.Equal(new Rect(0, 0, 2000, 1000), safe.ScreenRect);

        Screen.SafeArea = new Rect(100, 0, 1800, 950); // y from the bottom: a 50-pixel inset at the top
        rig.Frame(0, 0, false);
        // The fitter turns the safe area into anchors, as fractions of the window: (0 + 950) /
        // 1000 = 0.95.
        Assert.Equal(new Vector2(0.95f, 0.95f).Y, safe.AnchorMax.Y, 4);
        Assert.Equal(new Rect(100, 50, 1800, 950), safe.ScreenRect);
    }
}
