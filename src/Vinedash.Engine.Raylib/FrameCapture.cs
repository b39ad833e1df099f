using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>Reads the frame just drawn back from the window into memory (0xRRGGBBAA pixels, top row first).</summary>
internal sealed class FrameCapture
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint[] Pixels { get; private set; }
    public bool HasFrame => Pixels != null;

    /// <summary>Writes the captured frame as a PNG: to a temporary file first, then moved over <paramref name="path"/>.</summary>
    public unsafe bool SavePng(string path, out string reason)
    {
        reason = null;
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp.png";
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            uint c = Pixels[i];
            bytes[i * 4] = (byte)(c >> 24);
            bytes[i * 4 + 1] = (byte)(c >> 16);
            bytes[i * 4 + 2] = (byte)(c >> 8);
            bytes[i * 4 + 3] = (byte)c;
        }
        fixed (byte* p = bytes)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            if (!RL.ExportImage(image, temp))
            {
                reason = $"cannot write {temp}";
                try { File.Delete(temp); } catch (IOException) { }
                return false;
            }
        }
        File.Move(temp, full, overwrite: true);
        return true;
    }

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
