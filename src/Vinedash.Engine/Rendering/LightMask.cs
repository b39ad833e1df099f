namespace Vinedash.Engine;

/// <summary>A round light in a dark scene: world centre and radius in world units.</summary>
public readonly record struct PointLight(Vector2 Centre, float Radius);

/// <summary>
/// Darkness over the world with round holes of light, kept as a small picture: <see cref="TexelsPerUnit"/> texels
/// per world unit over the camera's view, each texel the shade colour with an opacity of <see cref="Darkness"/>
/// where no light reaches, clear within half a light's radius of its centre and fading between (a smooth step, so
/// the edges are soft). The window backend fills it once a frame (<see cref="Render"/>) and stretches it over the
/// world with smoothing; headless runs never fill it. The texel grid is fixed to the world, so it does not shimmer
/// while the camera moves. Set it on <see cref="Camera.Lighting"/>; the light list is refilled by its owner each frame.
/// </summary>
public sealed class LightMask
{
    /// <summary>Texels per world unit (four per tile).</summary>
    public const int TexelsPerUnit = 4;

    /// <summary>Fraction of a light's radius that is fully lit.</summary>
    public const float CoreFraction = 0.5f;

    private PointLight[] _lights = new PointLight[64];
    private float[] _cover = Array.Empty<float>();
    private uint _shade = 0x1a1c2c00u;

    /// <summary>Opacity of the darkness where no light reaches: 0 none, 1 pitch dark.</summary>
    public float Darkness { get; set; }

    /// <summary>Colour of the darkness (its alpha is ignored).</summary>
    public Color Shade
    {
        get => new(((_shade >> 24) & 0xff) / 255f, ((_shade >> 16) & 0xff) / 255f, ((_shade >> 8) & 0xff) / 255f, 1f);
        set => _shade = ((uint)Byte(value.R) << 24) | ((uint)Byte(value.G) << 16) | ((uint)Byte(value.B) << 8);
    }

    /// <summary>Lights added since the last <see cref="ClearLights"/>.</summary>
    public int LightCount { get; private set; }

    public ReadOnlySpan<PointLight> Lights => _lights.AsSpan(0, LightCount);

    /// <summary>The picture of the last <see cref="Render"/> (null before the first).</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>The world rectangle <see cref="Texture"/> covers.</summary>
    public Rect Area { get; private set; }

    public void ClearLights() => LightCount = 0;

    /// <summary>Adds a light; one with no radius is left out.</summary>
    public void AddLight(Vector2 centre, float radius)
    {
        if (!(radius > 0f)) return;
        if (LightCount == _lights.Length) Array.Resize(ref _lights, _lights.Length * 2);
        _lights[LightCount++] = new PointLight(centre, radius);
    }

    /// <summary>How much of the darkness is left at <paramref name="distance"/> from a light of <paramref name="radius"/>
    /// (0 lit, 1 untouched).</summary>
    public static float Falloff(float distance, float radius)
    {
        float t = (distance / radius - CoreFraction) / (1f - CoreFraction);
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return t * t * (3f - 2f * t);
    }

    /// <summary>Fills <see cref="Texture"/> over <paramref name="view"/> (grown by one unit on every side and laid on the
    /// texel grid) from the darkness and the lights.</summary>
    public void Render(Rect view)
    {
        const float step = 1f / TexelsPerUnit;
        float x0 = MathF.Floor((view.X - 1f) * TexelsPerUnit) * step, y0 = MathF.Floor((view.Y - 1f) * TexelsPerUnit) * step;
        int w = (int)MathF.Ceiling((view.XMax + 1f - x0) * TexelsPerUnit), h = (int)MathF.Ceiling((view.YMax + 1f - y0) * TexelsPerUnit);
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (Texture == null || Texture.Width != w || Texture.Height != h)
        {
            Texture = new Texture2D(w, h) { Name = "light mask" };
            _cover = new float[w * h];
        }
        Area = new Rect(x0, y0, w * step, h * step);
        Array.Fill(_cover, 1f);
        foreach (var light in Lights)
        {
            float r = light.Radius;
            // Texel columns and rows whose centres lie within the light's square; row 0 is the top.
            int cx0 = Math.Max(0, (int)MathF.Floor((light.Centre.X - r - x0) * TexelsPerUnit));
            int cx1 = Math.Min(w - 1, (int)MathF.Ceiling((light.Centre.X + r - x0) * TexelsPerUnit));
            int cy0 = Math.Max(0, (int)MathF.Floor((light.Centre.Y - r - y0) * TexelsPerUnit));
            int cy1 = Math.Min(h - 1, (int)MathF.Ceiling((light.Centre.Y + r - y0) * TexelsPerUnit));
            for (int j = cy0; j <= cy1; j++)
            {
                float dy = y0 + (j + 0.5f) * step - light.Centre.Y;
                int row = (h - 1 - j) * w;
                for (int i = cx0; i <= cx1; i++)
                {
                    float dx = x0 + (i + 0.5f) * step - light.Centre.X;
                    float d2 = dx * dx + dy * dy;
                    if (d2 >= r * r) continue;
                    float f = Falloff(MathF.Sqrt(d2), r);
                    if (f < _cover[row + i]) _cover[row + i] = f;
                }
            }
        }
        var px = Texture.Pixels;
        float dark = Math.Clamp(Darkness, 0f, 1f) * 255f;
        for (int k = 0; k < px.Length; k++) px[k] = _shade | (uint)(_cover[k] * dark + 0.5f);
        Texture.MarkChanged();
    }

    /// <summary>The darkness's opacity (0-255) the last <see cref="Render"/> left at world point (x, y); 0 outside its area.</summary>
    public int OpacityAt(float x, float y)
    {
        if (Texture == null) return 0;
        int i = (int)MathF.Floor((x - Area.X) * TexelsPerUnit), j = (int)MathF.Floor((y - Area.Y) * TexelsPerUnit);
        if (i < 0 || j < 0 || i >= Texture.Width || j >= Texture.Height) return 0;
        return (int)(Texture.GetPixel(i, Texture.Height - 1 - j) & 0xff);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
