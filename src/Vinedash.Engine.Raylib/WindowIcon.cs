/*
 * Unpacks the icon's packed pixels into bytes and passes them to raylib; when there are none, the
 * window's icon is left alone.
 */
using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>Gives the window the game's icon (<see cref="GameIcon"/>), 64 pixels square.</summary>
internal static class WindowIcon
{
    private const int Side = 64;

    public static unsafe void Apply(SpriteLibrary library)
    {
        var pixels = GameIcon.Pixels(library, Side);
        if (pixels == null) return;
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Highest byte first, matching R8G8B8A8 on any machine: 0x11223344 becomes 11, 22, 33,
            // 44.
            uint c = pixels[i];
            bytes[i * 4] = (byte)(c >> 24);
            bytes[i * 4 + 1] = (byte)(c >> 16);
            bytes[i * 4 + 2] = (byte)(c >> 8);
            bytes[i * 4 + 3] = (byte)c;
        }
        // Raylib gets a raw pointer, so the array must not move during the call.
        fixed (byte* p = bytes)
        {
            RL.SetWindowIcon(new Raylib_cs.Image
            {
                Data = p,
                Width = Side,
                Height = Side,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
