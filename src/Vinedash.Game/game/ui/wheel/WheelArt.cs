using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>
/// The wheel's pictures, drawn in code in the game's palette: a disc cut into coloured segments with a dark outline,
/// dark spokes and a hub, and the pointer that marks the winning segment. Segment i spans the clockwise angles
/// [i, i + 1) × 360 / n measured from the top.
/// </summary>
public static class WheelArt
{
    private const uint Outline = 0x1a1c2cff;
    private const uint Rim = 0xffcd75ff;

    /// <summary>A disc of <paramref name="size"/> pixels with one segment per colour (0xRRGGBBAA).</summary>
    public static Sprite Disc(IReadOnlyList<uint> colors, int size = 96)
    {
        if (colors == null || colors.Count == 0) throw new ArgumentException("a wheel needs at least one segment", nameof(colors));
        var tex = new Texture2D(size, size) { Name = "wheel_disc" };
        float c = (size - 1) / 2f;
        float r = size / 2f - 0.5f;
        int n = colors.Count;
        float seg = 360f / n;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = c - y; // y up
                float d = MathF.Sqrt(dx * dx + dy * dy);
                uint px = 0;
                if (d <= r)
                {
                    float angle = MathF.Atan2(dx, dy) * 180f / MathF.PI; // clockwise from the top
                    if (angle < 0) angle += 360f;
                    int i = Math.Min(n - 1, (int)(angle / seg));
                    float fromEdge = MathF.Min(angle - i * seg, (i + 1) * seg - angle) * MathF.PI / 180f * d; // pixels to the nearest spoke
                    if (d > r - 2f) px = Outline;
                    else if (d > r - 5f) px = Rim;
                    else if (d > r - 6f) px = Outline;
                    else if (d < 7f) px = d < 5f ? Rim : Outline;
                    else if (fromEdge < 0.9f) px = Outline;
                    else px = colors[i];
                }
                tex.SetPixel(x, y, px);
            }
        return new Sprite("wheel_disc", tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>The pointer above the wheel: a downward triangle with an outline.</summary>
    public static Sprite Pointer(int width = 15, int height = 16)
    {
        var tex = new Texture2D(width, height) { Name = "wheel_pointer" };
        float c = (width - 1) / 2f;
        for (int y = 0; y < height; y++)
        {
            float half = c * (1f - y / (float)(height - 1)); // wide at the top, a point at the bottom
            for (int x = 0; x < width; x++)
            {
                float dx = MathF.Abs(x - c);
                uint px = 0;
                if (dx <= half + 0.5f) px = dx >= half - 1f || y == 0 ? Outline : 0xb13e53ff;
                tex.SetPixel(x, y, px);
            }
        }
        return new Sprite("wheel_pointer", tex, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }
}
