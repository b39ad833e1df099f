using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>Reads the frame just drawn back from the window into memory (0xRRGGBBAA pixels, top row first).</summary>
internal sealed class FrameCapture
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint[] Pixels { get; private set; }
    public bool HasFrame => Pixels != null;

    /// <summary>Copies the back buffer; call after drawing and before the buffers swap.</summary>
    public unsafe void Capture()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return;
            int n = image.Width * image.Height;
            if (Pixels == null || Pixels.Length != n) Pixels = new uint[n];
            byte* p = (byte*)image.Data;
            for (int i = 0; i < n; i++, p += 4)
                Pixels[i] = ((uint)p[0] << 24) | ((uint)p[1] << 16) | ((uint)p[2] << 8) | 0xFFu;
            Width = image.Width;
            Height = image.Height;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
