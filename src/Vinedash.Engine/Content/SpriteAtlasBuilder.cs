namespace Vinedash.Engine;

/// <summary>A packed atlas: the texture and where each image landed (pixel rectangles from the top-left).</summary>
public sealed class SpriteAtlas
{
    public SpriteAtlas(Texture2D texture, IReadOnlyDictionary<string, Rect> rects)
    {
        Texture = texture;
        Rects = rects;
    }

    public Texture2D Texture { get; }
    public IReadOnlyDictionary<string, Rect> Rects { get; }
}

/// <summary>
/// Packs images into one atlas texture with shelves. Every image gets a 1-pixel ring that repeats its edge pixels,
/// so filtering and sub-pixel camera positions never sample a neighbour. The layout depends only on the images
/// (sorted by height, width and name), so the same input always gives the same atlas.
/// </summary>
public static class SpriteAtlasBuilder
{
    /// <summary>Pixels of extrusion around every image.</summary>
    public const int Padding = 1;

    public readonly record struct Entry(string Name, int Width, int Height, uint[] Pixels);

    /// <summary>Packs <paramref name="images"/>. Names must be unique.</summary>
    public static SpriteAtlas Build(IEnumerable<Entry> images, int atlasWidth = 1024)
    {
        var list = images.ToList();
        var seen = new HashSet<string>();
        foreach (var e in list)
        {
            if (!seen.Add(e.Name)) throw new ArgumentException($"Atlas image '{e.Name}' appears twice");
            if (e.Width <= 0 || e.Height <= 0 || e.Pixels == null || e.Pixels.Length != e.Width * e.Height)
                throw new ArgumentException($"Atlas image '{e.Name}' has a bad size or pixel count");
        }
        int widest = list.Count == 0 ? 1 : list.Max(e => e.Width) + 2 * Padding;
        while (atlasWidth < widest) atlasWidth *= 2;

        list.Sort((a, b) =>
        {
            int c = b.Height.CompareTo(a.Height);
            if (c != 0) return c;
            c = b.Width.CompareTo(a.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });

        var placed = new List<(Entry e, int x, int y)>(list.Count);
        int cx = 0, cy = 0, shelf = 0;
        foreach (var e in list)
        {
            int w = e.Width + 2 * Padding, h = e.Height + 2 * Padding;
            if (cx + w > atlasWidth)
            {
                cy += shelf;
                cx = 0;
                shelf = 0;
            }
            placed.Add((e, cx + Padding, cy + Padding));
            cx += w;
            shelf = Math.Max(shelf, h);
        }
        int height = Math.Max(1, cy + shelf);
        height = (height + 3) & ~3;

        var tex = new Texture2D(atlasWidth, height) { Name = "sprite_atlas" };
        var rects = new Dictionary<string, Rect>(placed.Count);
        foreach (var (e, x, y) in placed)
        {
            Blit(tex, e, x, y);
            rects[e.Name] = new Rect(x, y, e.Width, e.Height);
        }
        return new SpriteAtlas(tex, rects);
    }

    private static void Blit(Texture2D tex, Entry e, int ox, int oy)
    {
        for (int y = -Padding; y < e.Height + Padding; y++)
        {
            int sy = Math.Clamp(y, 0, e.Height - 1);
            for (int x = -Padding; x < e.Width + Padding; x++)
            {
                int sx = Math.Clamp(x, 0, e.Width - 1);
                tex.Pixels[(oy + y) * tex.Width + ox + x] = e.Pixels[sy * e.Width + sx];
            }
        }
    }
}
