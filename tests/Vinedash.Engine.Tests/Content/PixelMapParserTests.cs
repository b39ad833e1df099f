/*
 * Feeds small sheets written as strings to PixelMapParser and Palette and checks both the faults
 * and the parsed result. Faults must arrive as PixelMapException carrying a line number that
 * counts from 1 and includes blank and comment lines. The remaining tests trace derived sprites
 * and expanded clips back to exact keys, pixels, names and source lines.
 */
namespace Vinedash.Engine.Tests.Content;

public class PixelMapParserTests
{
    private static readonly Palette Pal = SpriteLibrary.DefaultPalette;

    /// <summary>
    /// Which line is blamed depends on the fault: a row that is too wide reports itself, a glyph
    /// with too few rows reports its 'glyph' line, and an unclosed 'each' reports the last line of
    /// the text.
    /// </summary>
    [Theory]
    [InlineData("sprite a\n01\n012", 3, "row is 3 pixels wide")]
    [InlineData("# note\nsprite a\n0z", 3, "column 2: 'z' is not a palette key")]
    [InlineData("sprite Bad\n00", 1, "not a valid name")]
    [InlineData("sprite a\n00\n\nsprite a\n11", 4, "defined twice")]
    [InlineData("sprite a\n00\nderive b -> c", 3, "no sprite matches 'b'")]
    [InlineData("sprite a\n00\nderive a -> b 0=q", 3, "uses a key the palette lacks")]
    [InlineData("clip walk fast loop a", 1, "frames per second")]
    [InlineData("\n\neach v = a b\nclip {v}_x 2 loop {w}", 4, "unknown variable")]
    [InlineData("each v = a\nclip x 1 once a", 2, "without 'end'")]
    [InlineData("glyph A\nX", 1, "glyph before any font line")]
    [InlineData("font f height=2\nglyph A\nX", 2, "has 1 rows, the font needs 2")]
    [InlineData("sprite a border=1,1,1,1\n0", 1, "does not fit")]
    [InlineData("01\n10", 1, "unknown directive")]
    public void FaultsNameTheLine(string text, int line, string message)
    {
        var e = Assert.Throws<PixelMapException>(() => PixelMapParser.Parse(text, "sheet.txt", Pal));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"sheet.txt:{line}: ", e.Message);
    }

    [Fact]
    public void PaletteFaultsNameTheLine()
    {
        var e = Assert.Throws<PixelMapException>(() => Palette.Parse("0 1a1c2c\n\n1 nothex", "palette.txt"));
        Assert.Equal(3, e.Line);
        // Six hex digits give an opaque colour: ff0000 gains ff as its alpha byte.
        Assert.Equal(0xff0000ffu, Palette.Parse("r ff0000")['r']);
    }

    [Fact]
    public void DeriveRecoloursFlipsAndKeepsPivotsAndBorders()
    {
        const string text = """
            defaults pivot=0.25,0
            sprite hero_idle border=1,0,0,0
            0c.
            39.
            derive hero_* -> warm_* 9=2 c=4
            derive hero_idle -> hero_mirror flip=x
            """;
        var doc = PixelMapParser.Parse(text, "s.txt", Pal);
        var warm = doc.Images.Single(i => i.Name == "warm_idle");
        // Rows are stored one after another: "0c." and "39." become "04." and "32." after c=4 and
        // 9=2. Index 4 is therefore the recoloured '2', and index 2 is '.', which is transparent.
        Assert.Equal("04.32.", new string(warm.Keys));
        Assert.Equal(Pal['2'], warm.Pixels[4]);
        Assert.Equal(0u, warm.Pixels[2]);
        Assert.Equal(new Vector2(0.25f, 0), warm.Pivot);
        var mirror = doc.Images.Single(i => i.Name == "hero_mirror");
        // Each row is reversed on its own. The pivot follows as 1 - 0.25 = 0.75, and the first and
        // third border values trade places.
        Assert.Equal(".c0.93", new string(mirror.Keys));
        Assert.Equal(0.75f, mirror.Pivot.X);
        Assert.Equal(new SpriteBorder(0, 0, 1, 0), mirror.Border);
    }

    [Fact]
    public void EachBlocksAndFrameShorthandsExpand()
    {
        const string text = """
            each c = cat dog
            each f = small big
            clip {c}_{f}_run 12 loop {c}_{f}_run_0..2 {c}_{f}_jump*2
            end
            end
            clip back 4 once f_3..1
            """;
        var doc = PixelMapParser.Parse(text, "a.txt", Pal);
        Assert.Equal(new[] { "cat_small_run", "cat_big_run", "dog_small_run", "dog_big_run", "back" }, doc.Clips.Select(c => c.Name));
        // The outer variable changes slowest, so index 3 is dog with big. Ranges include both
        // ends, and *2 repeats the frame.
        Assert.Equal(new[] { "dog_big_run_0", "dog_big_run_1", "dog_big_run_2", "dog_big_jump", "dog_big_jump" }, doc.Clips[3].Frames);
        Assert.True(doc.Clips[0].Loop);
        // A range whose first number is larger counts down.
        Assert.Equal(new[] { "f_3", "f_2", "f_1" }, doc.Clips[4].Frames);
        Assert.False(doc.Clips[4].Loop);
        // An expanded clip keeps the line of the 'clip' text it came from, not a position in the
        // expanded output.
        Assert.Equal(3, doc.Clips[0].Line);
    }
}
