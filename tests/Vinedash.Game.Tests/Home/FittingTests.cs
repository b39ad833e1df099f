using Vinedash.Engine;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>Screen fitting: the scalers' factors, the level background by world, the notch-safe top panel.</summary>
public class FittingTests
{
    [Theory]
    // aspect, transform scale (0 = left alone), image scale
    [InlineData(16 / 9f, 0f, 1.0511f)]
    [InlineData(4 / 3f, 0.75f, 1.2684f)]
    [InlineData(21 / 9f, 0f, 1.3798f)]
    [InlineData(9 / 16f, 0.3164f, 3.0065f)]
    [InlineData(1.6911644f, 0.9513f, 1f)]
    public void ScalersShrinkNarrowScreensAndNeverShrinkPictures(float aspect, float transform, float image)
    {
        Assert.Equal(transform, TransformScaler.ScaleFor(aspect) ?? 0f, 3);
        Assert.Equal(image, ImageScaler.ScaleFor(aspect), 3);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(100, 4)]
    [InlineData(999, 4)] // beyond the last world: the last background
    public void TheLevelBackgroundIsTheWorldsAndClamped(int level, int background)
        => Assert.Equal(background, BackgroundManager.WorldIndex(level, 5));

    [Fact]
    public void TheTopPanelKeepsClearOfTheTopInsetAndIsFittedAgainOnlyWhenTheSafeAreaChanges()
    {
        using var host = EngineHost.CreateHeadless();
        Screen.SetSize(1000, 2000);
        var canvas = Engine.UI.UiBuilder.Canvas("C");
        var top = Engine.UI.UiBuilder.Rect(canvas, "Top").GameObject.AddComponent<SafeAreaTop>();
        host.Step();
        Assert.Equal(1f, top.Panel.AnchorMax.Y, 4);
        Assert.Equal(1, top.AppliedCount);
        host.Step();
        Assert.Equal(1, top.AppliedCount);

        Screen.SafeArea = new Rect(0, 0, 1000, 1900); // a 100-pixel notch at the top (y from the bottom)
        host.Step();
        Assert.Equal(0.95f, top.Panel.AnchorMax.Y, 4);
        Assert.Equal(2, top.AppliedCount);
        host.Step();
        Assert.Equal(2, top.AppliedCount);
    }
}
