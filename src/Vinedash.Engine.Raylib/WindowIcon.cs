using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>Gives the window the game's icon: the sprite "icon" when the art has one, else the small cat, scaled up crisply.</summary>
internal static class WindowIcon
{
    public static readonly string[] Candidates = { "icon", "cat_small_idle_0" };
    private const int Scale = 4;

    public static unsafe void Apply(SpriteLibrary library)
    {
        Sprite sprite = null;
        foreach (var name in Candidates)
            if (library.TryGet(name, out sprite)) break;
        if (sprite?.Texture == null) return;

        int w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        if (w <= 0 || h <= 0) return;
        int sx = (int)sprite.Rect.X, sy = (int)sprite.Rect.Y;
        var bytes = new byte[w * Scale * h * Scale * 4];
        for (int y = 0; y < h * Scale; y++)
            for (int x = 0; x < w * Scale; x++)
            {
                uint c = sprite.Texture.GetPixel(sx + x / Scale, sy + y / Scale);
                int o = (y * w * Scale + x) * 4;
                bytes[o] = (byte)(c >> 24);
                bytes[o + 1] = (byte)(c >> 16);
                bytes[o + 2] = (byte)(c >> 8);
                bytes[o + 3] = (byte)c;
            }
        fixed (byte* p = bytes)
        {
            RL.SetWindowIcon(new Raylib_cs.Image
            {
                Data = p,
                Width = w * Scale,
                Height = h * Scale,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
