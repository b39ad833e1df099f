namespace Vinedash.Engine.Tests.Content;

/// <summary>Checks the shipped sprite maps: they load without faults and everything other code names exists.</summary>
public class GameSpritesTests
{
    private static readonly Lazy<SpriteLibrary> Library = new(() => SpriteLibrary.LoadFolder(AssetPaths.Sprites));

    [Fact]
    public void ShippedSpritesLoadWithoutFaults()
    {
        var lib = Library.Value;
        Assert.Empty(lib.Errors);
        Assert.True(lib.Sprites.Count > 100);
        foreach (var clip in lib.Clips.Values)
            Assert.DoesNotContain(lib.Missing, clip.Frames);
    }

    [Fact]
    public void AtlasPreviewIsWrittenForReview()
    {
        // Writes the atlas (scaled 3x) where a reviewer can open it; VINEDASH_PREVIEW_DIR overrides the temp folder.
        var lib = Library.Value;
        string dir = Environment.GetEnvironmentVariable("VINEDASH_PREVIEW_DIR") ?? Path.Combine(Path.GetTempPath(), "vinedash-preview");
        string path = Path.Combine(dir, "atlas.png");
        PngWriter.Write(lib.Atlas, path, 3);
        var back = PngReader.Read(path);
        Assert.Equal(lib.Atlas.Width * 3, back.Width);
        Assert.Equal(lib.Atlas.GetPixel(5, 5), back.GetPixel(15, 15));

        // Contact sheets per group on the meadow sky, easier to judge than the packed atlas.
        var groups = new (string file, string[] prefixes)[]
        {
            ("cat", new[] { "cat_" }), ("dog", new[] { "dog_" }), ("mouse", new[] { "mouse_" }),
            ("w1", new[] { "w1_" }), ("w2", new[] { "w2_" }), ("w3", new[] { "w3_" }), ("w4", new[] { "w4_" }), ("w5", new[] { "w5_" }),
            ("actors", new[] { "walker", "snail", "beetle", "coin", "mushroom", "flower", "star", "heart", "magnet", "fireball" }),
            ("objects", new[] { "checkpoint", "flag", "castle", "trampoline", "moving", "falling", "crumble", "lava", "start" }),
            ("bg", new[] { "bg_" }), ("ui", new[] { "ui_" }), ("font", new[] { "font_" }),
        };
        foreach (var (file, prefixes) in groups)
        {
            var sprites = lib.Sprites.Values.Where(s => prefixes.Any(p => s.Name.StartsWith(p, StringComparison.Ordinal)))
                .OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
            if (sprites.Count == 0) continue;
            PngWriter.Write(ContactSheet(sprites, 0x41a6f6ff), Path.Combine(dir, file + ".png"), 4);
        }
    }

    private static Texture2D ContactSheet(List<Sprite> sprites, uint background)
    {
        const int width = 400;
        int x = 2, y = 2, row = 0;
        var places = new List<(Sprite s, int x, int y)>();
        foreach (var s in sprites)
        {
            int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
            if (x + w + 2 > width) { x = 2; y += row + 3; row = 0; }
            places.Add((s, x, y));
            x += w + 3;
            row = Math.Max(row, h);
        }
        var tex = new Texture2D(width, y + row + 3);
        Array.Fill(tex.Pixels, background);
        foreach (var (s, px, py) in places)
        for (int j = 0; j < (int)s.Rect.Height; j++)
        for (int i = 0; i < (int)s.Rect.Width; i++)
        {
            uint c = s.Texture.GetPixel((int)s.Rect.X + i, (int)s.Rect.Y + j);
            if ((c & 0xFF) != 0) tex.SetPixel(px + i, py + j, c);
        }
        return tex;
    }
}
