/*
 * Loads the shipped sprites once and checks them, and draws pictures from them for a person to
 * judge. The fault test looks at the library itself; the preview tests write an atlas, contact
 * sheets and a small level scene as PNG files, with only light assertions on the result. Both
 * kinds of composed picture copy pixels out of the shared atlas through a sprite's rectangle and
 * leave transparent pixels out, so the background shows through.
 */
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
        // A clip with the Missing sprite among its frames refers to a picture that does not exist,
        // and would show the placeholder in the game.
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
        // Enlarged three times, atlas pixel (5, 5) covers 15 to 17 in both directions, so (15, 15)
        // must have its colour.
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
            // Matching is by prefix only, so a sprite may land on two sheets: a name beginning
            // with "start" also begins with "star". The ordinal sort keeps the order the same
            // under any culture.
            var sprites = lib.Sprites.Values.Where(s => prefixes.Any(p => s.Name.StartsWith(p, StringComparison.Ordinal)))
                .OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
            // A group with no sprites yet gets no file, where the sheet would otherwise be an
            // empty strip.
            if (sprites.Count == 0) continue;
            PngWriter.Write(ContactSheet(sprites, 0x41a6f6ff), Path.Combine(dir, file + ".png"), 4);
        }
    }

    [Fact]
    public void MeadowScenePreviewComposesTilesCharactersAndBackground()
    {
        // A hand-placed strip of world 1, drawn the way the game stacks it (sky, parallax, scenery, tiles, actors).
        var lib = Library.Value;
        // 20 columns by 11 rows of 16-pixel tiles, the size of the map below.
        var tex = new Texture2D(320, 176);
        // The sky is filled with the first pixel of its sprite, looked up in the atlas at the
        // corner of the sprite's rectangle.
        Array.Fill(tex.Pixels, lib.Atlas.GetPixel((int)lib.Get("bg_w1_sky").Rect.X, (int)lib.Get("bg_w1_sky").Rect.Y));
        for (int x = 0; x < 320; x += 64) { Draw(tex, lib.Get("bg_w1_clouds"), x, 8); Draw(tex, lib.Get("bg_w1_hills"), x, 96); }
        string[] map =
        {
            "....................",
            "....................",
            "........?B?.........",
            "....................",
            "..............pq....",
            ".........../TTPQ....",
            "LTTTTTTTTT/fMMPQ.<TR",
            "MMMMMMMMMMMMMMPQ.lMr",
            "MMMMMMMMMMMMMMPQ.lMr",
            "UUUUUUUUUUUUUUPQ.lUr",
            "UUUUUUUUUUUUUUPQ.bBd",
        };
        // Characters without an entry, such as the dot, draw nothing and leave the background
        // showing. L and < share one sprite, as both are the left end of a ground surface.
        var tiles = new Dictionary<char, string>
        {
            ['T'] = "w1_ground_top",
            ['L'] = "w1_ground_top_left",
            ['R'] = "w1_ground_top_right",
            ['M'] = "w1_ground_mid",
            ['U'] = "w1_underground",
            ['/'] = "w1_slope_up",
            ['f'] = "w1_slope_up_fill",
            ['?'] = "w1_bonus_0",
            ['B'] = "w1_brick",
            ['p'] = "w1_pipe_top_left",
            ['q'] = "w1_pipe_top_right",
            ['P'] = "w1_pipe_left",
            ['Q'] = "w1_pipe_right",
            ['<'] = "w1_ground_top_left",
            ['l'] = "w1_ground_left",
            ['r'] = "w1_ground_right",
            ['b'] = "w1_ground_bottom_left",
            ['d'] = "w1_ground_bottom_right",
        };
        int top = 0;
        // The ground surface is row 6 of the map, at y = 6 * 16 = 96, so scenery is placed at 96
        // minus the height it needs to stand on it.
        Draw(tex, lib.Get("w1_hill"), 8, 96 - 32 + 0);
        Draw(tex, lib.Get("w1_tree"), 120, 96 - 48);
        Draw(tex, lib.Get("w1_bush"), 40, 96 - 16);
        Draw(tex, lib.Get("w1_flowers"), 80, 96 - 16);
        Draw(tex, lib.Get("w1_fence"), 96, 96 - 16);
        // Tiles go over the scenery and under the actors; as later drawing covers earlier, the
        // order of these blocks is the stacking order.
        for (int row = 0; row < map.Length; row++)
            for (int col = 0; col < map[row].Length; col++)
                if (tiles.TryGetValue(map[row][col], out var name)) Draw(tex, lib.Get(name), col * 16, top + row * 16);
        Draw(tex, lib.Get("cat_small_run_0"), 24, 80);
        Draw(tex, lib.Get("dog_big_idle_0"), 56, 64);
        Draw(tex, lib.Get("mouse_fire_jump"), 136, 30);
        Draw(tex, lib.Get("walker_walk_0"), 100, 80);
        // Stands on the raised ground of row 5, whose surface is at y = 80, 16 pixels higher than
        // the rest.
        Draw(tex, lib.Get("snail_walk_0"), 200, 64);
        Draw(tex, lib.Get("coin_0"), 130, 16); Draw(tex, lib.Get("coin_1"), 146, 16); Draw(tex, lib.Get("mushroom"), 160, 16);
        Draw(tex, lib.Get("checkpoint_up"), 290, 64);
        string dir = Environment.GetEnvironmentVariable("VINEDASH_PREVIEW_DIR") ?? Path.Combine(Path.GetTempPath(), "vinedash-preview");
        PngWriter.Write(tex, Path.Combine(dir, "scene_w1.png"), 3);
        // (0, 0) is in the open sky and (5, 100) inside the ground tile at the left end of row 6,
        // so equal colours would mean the scene was not drawn.
        Assert.NotEqual(tex.GetPixel(0, 0), tex.GetPixel(5, 100));
    }

    /// <summary>
    /// Copies a sprite with its top left corner at (ox, oy). Parts beyond the edges of the target
    /// are cut off, so callers may place sprites partly outside.
    /// </summary>
    private static void Draw(Texture2D dst, Sprite s, int ox, int oy)
    {
        for (int j = 0; j < (int)s.Rect.Height; j++)
            for (int i = 0; i < (int)s.Rect.Width; i++)
            {
                uint c = s.Texture.GetPixel((int)s.Rect.X + i, (int)s.Rect.Y + j);
                int x = ox + i, y = oy + j;
                if ((c & 0xFF) != 0 && x >= 0 && y >= 0 && x < dst.Width && y < dst.Height) dst.SetPixel(x, y, c);
            }
    }

    /// <summary>
    /// Works in two passes: the first assigns places row by row, the second draws, because the
    /// height of the texture is known only once the last row is filled.
    /// </summary>
    private static Texture2D ContactSheet(List<Sprite> sprites, uint background)
    {
        const int width = 400;
        int x = 2, y = 2, row = 0;
        var places = new List<(Sprite s, int x, int y)>();
        foreach (var s in sprites)
        {
            int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
            // Wraps when the sprite and a 2-pixel margin no longer fit. Sprites 16 wide start at
            // 2, 21, 40 and so on; the 21st starts at 382 and just fits (382 + 16 + 2 = 400), the
            // next opens a new row. A single sprite should be at most 396 wide, as the drawing
            // below does no clipping.
            if (x + w + 2 > width) { x = 2; y += row + 3; row = 0; }
            places.Add((s, x, y));
            x += w + 3;
            // Holds the tallest sprite of the current row, which decides how far down the next row
            // starts.
            row = Math.Max(row, h);
        }
        // y is the top of the last row, so its height and a margin are still to be added.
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
