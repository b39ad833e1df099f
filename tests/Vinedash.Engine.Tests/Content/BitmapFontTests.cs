/*
 * Checks text measuring and layout of bitmap fonts, then the glyphs of the game's own font. The
 * first two tests use a tiny font defined inline, whose sizes are small enough to work out by
 * hand; the last loads the shipped sprites and also leaves a picture of sample text for a person
 * to look at.
 */
namespace Vinedash.Engine.Tests.Content;

public class BitmapFontTests
{
    /// <summary>
    /// Glyph A is 3 wide, i is 1 and ? is 2; without an advance of its own a glyph moves the pen by
    /// its width plus the spacing of 1. The space sets advance=2, which is used as it stands.
    /// </summary>
    private const string Map = """
        font tiny height=3 baseline=2 line=5 spacing=1
        glyph space advance=2
        ..
        ..
        ..
        glyph A
        XXX
        X.X
        X.X
        glyph i
        X
        X
        X
        glyph ?
        XX
        .X
        X.
        """;

    private static BitmapFont Tiny() => SpriteLibrary.FromTexts(null, new[] { ("font.txt", Map) }).GetFont("tiny");

    [Theory]
    [InlineData("", 1, 0, 0)]
    [InlineData("A", 1, 3, 3)]
    [InlineData("Ai", 1, 5, 3)]        // 3 + 1 spacing + 1, no trailing spacing
    [InlineData("A i", 2, 14, 6)]      // (4 + 2 + 1) * 2
    [InlineData("A\nAi", 1, 5, 8)]     // widest line, one line height + glyph height
    [InlineData("Z", 1, 2, 3)]         // unknown characters measure as '?'
    public void MeasureUsesAdvancesLinesAndScale(string text, float scale, float width, float height)
    {
        var size = Tiny().MeasureText(text, scale);
        Assert.Equal(width, size.X);
        Assert.Equal(height, size.Y);
    }

    [Fact]
    public void LayoutPlacesGlyphQuadsAndReusesTheList()
    {
        var font = Tiny();
        var quads = new List<GlyphQuad>();
        font.LayoutText("Ai\nZ", 2, quads);
        // Four characters give three quads, because the line break only moves the pen.
        Assert.Equal(3, quads.Count);
        Assert.Equal(('A', 0f, 0f, 6f, 6f), (quads[0].Character, quads[0].X, quads[0].Y, quads[0].Width, quads[0].Height));
        // At scale 2 the i starts at (3 + 1) * 2 = 8, and the second line at 5 * 2 = 10.
        Assert.Equal((8f, 0f), (quads[1].X, quads[1].Y));
        Assert.Equal((0f, 10f), (quads[2].X, quads[2].Y));
        Assert.Same(font.GetGlyph('?').Sprite, quads[2].Sprite);
        // Source is measured in atlas pixels and stays 3 wide, while the drawn width above is
        // scaled to 6.
        Assert.Equal(3f, quads[0].Source.Width);

        // The list still holds three quads here, so a single one afterwards shows that LayoutText
        // clears it first.
        font.LayoutText("i", 1, quads);
        Assert.Single(quads);
    }

    [Fact]
    public void GameFontCoversPrintableAsciiAndDrawsSample()
    {
        var lib = SpriteLibrary.LoadFolder(AssetPaths.Sprites);
        var font = lib.DefaultFont;
        Assert.NotNull(font);
        for (char c = '!'; c <= '~'; c++) Assert.True(font.HasGlyph(c), $"font lacks '{c}'");
        Assert.True(font.HasGlyph('\u00D7') && font.HasGlyph('\u2665'));

        // Render a sample for review next to the atlas preview.
        string text = "VINEDASH  World 1-3  x3 \u2665\u2665\n0123456789 Coins: 250  Time 1:25\nThe quick brown fox jumps over the lazy dog!\n?!.,:;'\"()[]{}<>/\\|@#$%^&*+-=_~`";
        var size = font.MeasureText(text, 1);
        // The 8 extra pixels make a margin of 4 on every side, matching the offset of 4 used when
        // copying.
        var tex = new Texture2D((int)size.X + 8, (int)size.Y + 8);
        Array.Fill(tex.Pixels, 0x29366fffu);
        var quads = new List<GlyphQuad>();
        font.LayoutText(text, 1, quads);
        foreach (var q in quads)
            for (int y = 0; y < (int)q.Source.Height; y++)
                for (int x = 0; x < (int)q.Source.Width; x++)
                {
                    uint p = lib.Atlas.GetPixel((int)q.Source.X + x, (int)q.Source.Y + y);
                    // The low byte of a pixel is its alpha; skipping transparent ones keeps the
                    // background visible around the letters.
                    if ((p & 0xFF) != 0) tex.SetPixel(4 + (int)q.X + x, 4 + (int)q.Y + y, p);
                }
        string dir = Environment.GetEnvironmentVariable("VINEDASH_PREVIEW_DIR") ?? Path.Combine(Path.GetTempPath(), "vinedash-preview");
        PngWriter.Write(tex, Path.Combine(dir, "font_sample.png"), 3);
        // The background is not white, so a white pixel can only have come from a glyph.
        Assert.Contains(tex.Pixels, p => p == 0xffffffffu);
    }
}
