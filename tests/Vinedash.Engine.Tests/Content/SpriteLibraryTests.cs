/*
 * Checks the path from sprite text to usable frames: packing images into an atlas, looking up
 * sprites and clips by name, and picking a clip's frame by time. SpriteAtlasBuilder is tested
 * directly with generated images, while the other tests build a SpriteLibrary from strings. Bad
 * input must not throw; it ends up in lib.Errors, and lookups of unknown names return the Missing
 * placeholder.
 */
namespace Vinedash.Engine.Tests.Content;

public class SpriteLibraryTests
{
    [Fact]
    public void AtlasHoldsEverySpriteWithoutOverlapAndWithExtrudedEdges()
    {
        var images = new List<SpriteAtlasBuilder.Entry>();
        // The fixed seed repeats the same sizes on each run; Next excludes its upper bound, so
        // sides range from 1 to 39.
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            int w = rng.Next(1, 40), h = rng.Next(1, 40);
            var px = new uint[w * h];
            // Each image has one flat colour made from its index, so a pixel read from the atlas
            // tells which image it belongs to.
            for (int k = 0; k < px.Length; k++) px[k] = (uint)(i + 1) << 8 | 0xFF;
            images.Add(new($"img_{i}", w, h, px));
        }
        var atlas = SpriteAtlasBuilder.Build(images, 128);
        Assert.Equal(60, atlas.Rects.Count);
        var rects = atlas.Rects.ToList();
        for (int a = 0; a < rects.Count; a++)
        {
            var r = rects[a].Value;
            // Grown by the one-pixel extruded border, which must also stay inside the atlas and
            // clear of the neighbours' borders.
            var padded = new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
            Assert.True(padded.X >= 0 && padded.Y >= 0 && padded.XMax <= atlas.Texture.Width && padded.YMax <= atlas.Texture.Height);
            for (int b = a + 1; b < rects.Count; b++)
            {
                var o = rects[b].Value;
                Assert.False(padded.Overlaps(new Rect(o.X - 1, o.Y - 1, o.Width + 2, o.Height + 2)), $"{rects[a].Key} overlaps {rects[b].Key}");
            }
            // Drops "img_" and rebuilds the colour: "img_12" gives 13, so 0x0DFF.
            int id = int.Parse(rects[a].Key[4..]) + 1;
            uint expect = (uint)id << 8 | 0xFF;
            Assert.Equal(expect, atlas.Texture.GetPixel((int)r.X, (int)r.Y));
            Assert.Equal(expect, atlas.Texture.GetPixel((int)r.X - 1, (int)r.Y - 1));                     // extruded corner
            Assert.Equal(expect, atlas.Texture.GetPixel((int)r.XMax, (int)r.YMax - 1));                     // extruded right edge
        }
        // Same input, same atlas.
        var again = SpriteAtlasBuilder.Build(Enumerable.Reverse(images), 128);
        Assert.Equal(atlas.Texture.Pixels, again.Texture.Pixels);
    }

    [Fact]
    public void MissingNamesGivePlaceholderAndBrokenFilesAreReportedNotThrown()
    {
        var logged = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Error) lock (logged) logged.Add(text); }
        // The event is static and would keep this listener after the test, so the finally block
        // removes it.
        Debug.MessageLogged += Listen;
        try
        {
            var lib = SpriteLibrary.FromTexts(null, new[]
            {
                ("a.txt", "sprite coin_0 pivot=0.5,0\n040\n444\n\nclip spin 8 loop coin_0 coin_9"),
                ("b.txt", "sprite broken\n04\n4"),
            });
            Assert.Contains(lib.Errors, e => e.StartsWith("b.txt:3:"));
            Assert.Contains(lib.Errors, e => e.Contains("unknown sprite 'coin_9'"));
            var coin = lib.Get("coin_0");
            Assert.Equal(new Vector2(0.5f, 0), coin.Pivot);
            Assert.Same(lib.Atlas, coin.Texture);
            // Pixel (1, 0) of "040" is key 4.
            Assert.Equal(0xffcd75ffu, lib.Atlas.GetPixel((int)coin.Rect.X + 1, (int)coin.Rect.Y));
            Assert.Same(lib.Missing, lib.GetClip("spin").Frames[1]);

            Assert.Same(lib.Missing, lib.Get("nope"));
            Assert.Same(lib.Missing, lib.Get("nope"));
            Assert.False(lib.TryGet("nope", out _));
            Assert.Same(lib.Missing, lib.GetClip("nope_clip").Frames[0]);
            // Two Get calls and a TryGet leave a single message. The quotes in the search text
            // keep 'nope_clip' from matching.
            Assert.Single(logged, l => l.Contains("'nope'"));
            Assert.Equal(0xFF00FFFFu, lib.Atlas.GetPixel((int)lib.Missing.Rect.X, (int)lib.Missing.Rect.Y));
        }
        finally
        {
            Debug.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void ClipTimingLoopsOrHoldsTheLastFrame()
    {
        var lib = SpriteLibrary.FromTexts(null, new[] { ("a.txt", "sprite f_0\n0\nsprite f_1\n1\nsprite f_2\n2\nclip l 10 loop f_0..2\nclip o 10 once f_0..2") });
        var loop = lib.GetClip("l");
        var once = lib.GetClip("o");
        Assert.Equal(0.3f, loop.Length, 4);
        // Three frames at 10 per second last 0.3 s, so 0.41 wraps to 0.11, the second frame, and
        // 0.31 wraps to 0.01, the first.
        Assert.Equal("f_1", loop.FrameAt(0.41f).Name);
        Assert.Equal("f_0", loop.FrameAt(0.31f).Name);
        // A 'once' clip does not wrap; any time past its end stays on the last frame.
        Assert.Equal("f_2", once.FrameAt(5f).Name);
    }
}
