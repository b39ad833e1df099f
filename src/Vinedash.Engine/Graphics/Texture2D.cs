namespace Vinedash.Engine;

/// <summary>An image in memory: RGBA pixels, row 0 at the top. The backend uploads it to the graphics device on first use.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, uint[] pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Width = width;
        Height = height;
        Pixels = pixels ?? new uint[width * height];
        if (Pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size", nameof(pixels));
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique id; backends key their device textures on it.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Packed 0xRRGGBBAA pixels, row-major, top row first.</summary>
    public uint[] Pixels { get; }

    /// <summary>Bumped whenever the pixels change, so the backend re-uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public uint GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, uint rgba) => Pixels[y * Width + x] = rgba;
}
