/*
 * Runs the icon command on a copy of the assets and reads the PNG back to check its size, its
 * sharp pixels and that something is drawn. The expected scale comes from the sprite that
 * GameIcon.Pick chooses from the same folder.
 */
using Vinedash.Engine;

namespace Vinedash.Tools.Tests;

public sealed class IconTests : IDisposable
{
    private readonly AssetsCopy _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void TheIconCommandWritesTheGamesSpriteAsACrispSquarePng()
    {
        string file = Path.Combine(Path.GetTempPath(), "vinedash-icon-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var stdout = new StringWriter();
            Assert.Equal(0, Program.Run(new[] { "icon", "--assets", _assets.Assets, "--out", file, "--size", "256" }, stdout, new StringWriter()));
            var png = PngReader.Read(file);
            Assert.Equal(256, png.Width);
            Assert.Equal(256, png.Height);
            var sprite = GameIcon.Pick(SpriteLibrary.LoadFolder(Path.Combine(_assets.Assets, "sprites")));
            // Whole-number scale that fits the longer side: a 24-pixel sprite gives 256 / 24 = 10.
            int scale = 256 / (int)Math.Max(sprite.Rect.Width, sprite.Rect.Height);
            Assert.True(scale >= 2, "the icon sprite is too large to enlarge");
            int opaque = 0;
            for (int y = 0; y < 256; y++)
                for (int x = 0; x < 256; x++)
                {
                    // Compared below with the top-left pixel of its block: at scale 10, x = 37 is
                    // checked against x = 30.
                    uint p = png.GetPixel(x, y);
                    if ((p & 0xff) != 0) opaque++;
                    // Each sprite pixel is a block of scale x scale equal pixels: no smoothing between them.
                    Assert.Equal(png.GetPixel(x - x % scale, y - y % scale), p);
                }
            // A blank image would pass the block check, so at least 8,193 pixels must have a
            // non-zero low byte.
            Assert.True(opaque > 256 * 256 / 8, $"only {opaque} pixels of the icon are drawn");
        }
        finally { File.Delete(file); }
    }
}
