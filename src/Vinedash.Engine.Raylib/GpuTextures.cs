/*
 * Keeps one device texture per engine texture id, so renderers can ask for it on each draw and pay
 * for an upload only when the pixels changed. Get compares the stored version and size with the
 * texture's, then reuses, overwrites or recreates the device copy. Both upload paths convert
 * pixels through one shared scratch buffer. Dispose has to run while the window is still open,
 * since unloading needs its graphics context.
 */
using System.Buffers.Binary;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using RPixelFormat = Raylib_cs.PixelFormat;
using RTexture = Raylib_cs.Texture2D;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// The graphics-device copies of engine textures, uploaded on first use and again whenever the texture's
/// <see cref="Texture2D.Version"/> changes. Keyed by <see cref="Texture2D.Id"/>; the sprite atlas is one entry.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public RTexture Device;
        public int Version;
        public int Width;
        public int Height;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private byte[] _scratch = Array.Empty<byte>();

    public int Count => _entries.Count;

    /// <summary>The device texture of <paramref name="texture"/>, uploading it when new or changed.</summary>
    public RTexture Get(Texture2D texture)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version)
            {
                // Overwriting in place keeps the device id and any filter set on it; a new size
                // brings a new id with point filtering, so handles from earlier calls go stale.
                if (e.Width == texture.Width && e.Height == texture.Height) Update(e.Device, texture);
                else
                {
                    RL.UnloadTexture(e.Device);
                    e.Device = Upload(texture);
                    e.Width = texture.Width;
                    e.Height = texture.Height;
                }
                e.Version = texture.Version;
            }
            return e.Device;
        }
        e = new Entry { Device = Upload(texture), Version = texture.Version, Width = texture.Width, Height = texture.Height };
        _entries[texture.Id] = e;
        return e.Device;
    }

    private byte[] ToBytes(Texture2D texture)
    {
        int n = texture.Width * texture.Height;
        // The buffer only grows: after a 16x16 texture (1024 bytes), an 8x8 one fills the first
        // 256 and leaves old bytes behind them.
        if (_scratch.Length < n * 4) _scratch = new byte[n * 4];
        var px = texture.Pixels;
        // Big-endian order puts red first whatever the processor: 0x11223344 becomes 11 22 33 44,
        // matching the R8G8B8A8 format.
        for (int i = 0; i < n; i++) BinaryPrimitives.WriteUInt32BigEndian(_scratch.AsSpan(i * 4, 4), px[i]);
        return _scratch;
    }

    private unsafe RTexture Upload(Texture2D texture)
    {
        var bytes = ToBytes(texture);
        fixed (byte* p = bytes)
        {
            var image = new RImage
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RPixelFormat.UncompressedR8G8B8A8,
            };
            var device = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(device, Raylib_cs.TextureFilter.Point);
            RL.SetTextureWrap(device, Raylib_cs.TextureWrap.Clamp);
            return device;
        }
    }

    private unsafe void Update(RTexture device, Texture2D texture)
    {
        var bytes = ToBytes(texture);
        fixed (byte* p = bytes) RL.UpdateTexture(device, p);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Device);
        _entries.Clear();
    }
}
