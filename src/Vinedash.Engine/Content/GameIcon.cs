namespace Vinedash.Engine;

/// <summary>
/// The game's icon: the sprite "icon" when the art has one, else the small cat, its pixels enlarged by a whole number
/// (crisp pixel art) and centred on a square. The window sets it, and the release folders ship it as a PNG.
/// </summary>
public static class GameIcon
{
    /// <summary>The sprites tried, in order.</summary>
    public static readonly string[] Candidates = { "icon", "cat_small_idle_0" };

    /// <summary>The icon's sprite, or null when the library has none of <see cref="Candidates"/>.</summary>
    public static Sprite Pick(SpriteLibrary library)
    {
        if (library == null) return null;
        foreach (var name in Candidates)
            if (library.TryGet(name, out var sprite) && sprite?.Texture != null && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
                return sprite;
        return null;
    }

    /// <summary>The icon as packed 0xRRGGBBAA pixels (top row first) on a square of <paramref name="side"/> pixels:
    /// the sprite enlarged by the largest whole number that fits (at least 1), centred, transparent around it.
    /// Null when the library has no icon sprite.</summary>
    public static uint[] Pixels(SpriteLibrary library, int side)
    {
        if (side < 1) throw new ArgumentOutOfRangeException(nameof(side));
        var sprite = Pick(library);
        if (sprite == null) return null;
        int w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        int sx = (int)sprite.Rect.X, sy = (int)sprite.Rect.Y;
        int scale = Math.Max(1, side / Math.Max(w, h));
        int left = (side - w * scale) / 2, top = (side - h * scale) / 2;
        var pixels = new uint[side * side];
        for (int y = 0; y < side; y++)
        {
            int py = (y - top) / scale;
            if (y < top || py >= h) continue;
            for (int x = 0; x < side; x++)
            {
                int px = (x - left) / scale;
                if (x < left || px >= w) continue;
                pixels[y * side + x] = sprite.Texture.GetPixel(sx + px, sy + py);
            }
        }
        return pixels;
    }

    /// <summary>The icon as a PNG file's bytes, <paramref name="side"/> pixels square; null without an icon sprite.</summary>
    public static byte[] Png(SpriteLibrary library, int side)
    {
        var pixels = Pixels(library, side);
        return pixels == null ? null : PngWriter.Encode(side, side, pixels);
    }
}
