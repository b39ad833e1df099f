/*
 * Checks how the window icon is made from a sprite: which sprite is chosen, how it is enlarged and
 * centred, and that null is returned when there is none.
 */
namespace Vinedash.Engine.Tests.Content;

public class GameIconTests
{
    private const uint Outline = 0x1a1c2cffu, Gold = 0xffcd75ffu;

    [Fact]
    public void TheIconSpriteIsEnlargedByAWholeNumberAndCentredOnTheSquare()
    {
        // Both candidates are present, so the result also shows that the icon sprite wins over the
        // cat.
        var lib = SpriteLibrary.FromTexts(null, new[] { ("a.txt", "sprite cat_small_idle_0\n4\n\nsprite icon\n04\n") });
        // The scale is 5 / 2 = 2, giving 4 x 2 pixels; the odd column and row left over fall on
        // the right and bottom.
        var pixels = GameIcon.Pixels(lib, 5); // 2 x 1 pixels, enlarged twice: rows 1-2, columns 0-3 of 5
        Assert.NotNull(pixels);
        uint[] expected =
        {
            0, 0, 0, 0, 0,
            Outline, Outline, Gold, Gold, 0,
            Outline, Outline, Gold, Gold, 0,
            0, 0, 0, 0, 0,
            0, 0, 0, 0, 0,
        };
        Assert.Equal(expected, pixels);
    }

    [Fact]
    public void WithoutAnIconSpriteTheSmallCatIsTheIconAndWithNeitherThereIsNone()
    {
        var cat = SpriteLibrary.FromTexts(null, new[] { ("a.txt", "sprite cat_small_idle_0\n4\n") });
        Assert.Equal(Enumerable.Repeat(Gold, 9), GameIcon.Pixels(cat, 3));
        var none = SpriteLibrary.FromTexts(null, new[] { ("a.txt", "sprite coin\n4\n") });
        Assert.Null(GameIcon.Pixels(none, 3));
        Assert.Null(GameIcon.Png(none, 3));
    }
}
