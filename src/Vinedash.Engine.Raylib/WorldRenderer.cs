using SVector2 = System.Numerics.Vector2;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Draws the world through the main camera into the pixel-perfect viewport: collects the sprite renderers in view,
/// sorts them (sorting order, then farther z first, then creation order, so equal orders never swap places),
/// and emits one quad per sprite through its transform (rotation, negative scale and 180-degree turns mirror it),
/// with flips and the renderer's final colour.
/// </summary>
internal sealed class WorldRenderer
{
    private readonly GpuTextures _textures;
    private readonly List<SpriteRenderer> _visible = new(2048);
    private readonly List<SortItem> _sorted = new(2048);

    private struct SortItem
    {
        public SpriteRenderer Renderer;
        public ParticleSystem Particles;
        public int Order;
        public float Z;
        public int Id;
    }

    private static readonly Comparison<SortItem> Compare = (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    public WorldRenderer(GpuTextures textures) => _textures = textures;

    /// <summary>Sprites drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesLastFrame { get; private set; }

    /// <summary>Maps world points to window pixels for one frame (camera snapped to whole pixels).</summary>
    public readonly struct WorldToScreen
    {
        public readonly float OriginX, OriginY, PixelsPerUnit;
        public WorldToScreen(PixelViewport vp, Vector3 camera)
        {
            PixelsPerUnit = vp.PixelsPerUnit;
            OriginX = MathF.Round(vp.X + vp.Width * 0.5f - camera.X * PixelsPerUnit);
            OriginY = MathF.Round(vp.Y + vp.Height * 0.5f + camera.Y * PixelsPerUnit);
        }
        public SVector2 Map(float x, float y) => new(OriginX + x * PixelsPerUnit, OriginY - y * PixelsPerUnit);
    }

    /// <summary>Draws every visible renderer; <paramref name="camera"/> has its aspect set already.</summary>
    public void Draw(EngineHost host, Camera camera, PixelViewport vp, Action<WorldToScreen> afterSprites = null)
    {
        var map = new WorldToScreen(vp, camera.Transform.Position);
        var view = camera.ViewRect;
        // One unit of margin: snapping may show a sliver more than the exact view.
        view = new Rect(view.X - 1, view.Y - 1, view.Width + 2, view.Height + 2);

        _visible.Clear();
        host.Renderers.Collect(view, _visible);
        _sorted.Clear();
        foreach (var r in _visible)
        {
            if (!r.IsActiveAndEnabled) continue;
            _sorted.Add(new SortItem { Renderer = r, Order = r.SortingOrder, Z = r.Transform.Position.Z, Id = r.InstanceId });
        }
        foreach (var ps in host.Particles.Systems)
        {
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            _sorted.Add(new SortItem { Particles = ps, Order = ps.SortingOrder, Z = ps.Transform.Position.Z, Id = ps.InstanceId });
        }
        _sorted.Sort(Compare);

        int drawn = 0, particles = 0;
        foreach (var item in _sorted)
        {
            if (item.Particles != null) particles += DrawParticles(item.Particles, map, view);
            else if (DrawSprite(item.Renderer, map)) drawn++;
        }
        DrawnLastFrame = drawn;
        ParticlesLastFrame = particles;
        afterSprites?.Invoke(map);
    }

    /// <summary>Draws the live particles in view: the system's sprite with its larger side <see cref="Particle.Size"/>
    /// units long (a plain square without a sprite), turned by the particle's rotation, in its colour.</summary>
    private int DrawParticles(ParticleSystem ps, in WorldToScreen map, Rect view)
    {
        var sprite = ps.Sprite;
        var device = sprite?.Texture != null ? _textures.Get(sprite.Texture) : default;
        float aspect = sprite != null && sprite.Rect.Height > 0 ? sprite.Rect.Width / sprite.Rect.Height : 1f;
        int n = 0;
        foreach (ref readonly var p in ps.Particles)
        {
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            float w = aspect >= 1 ? p.Size : p.Size * aspect, h = aspect >= 1 ? p.Size / aspect : p.Size;
            float r = MathF.Max(w, h);
            if (p.Position.X + r < view.X || p.Position.X - r > view.XMax || p.Position.Y + r < view.Y || p.Position.Y - r > view.YMax) continue;
            var c = map.Map(p.Position.X, p.Position.Y);
            float hw = w * 0.5f * map.PixelsPerUnit, hh = h * 0.5f * map.PixelsPerUnit;
            float rad = p.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            // World rotation is anticlockwise; the window's y points down.
            SVector2 Corner(float x, float y) => new(c.X + x * cos + y * sin, c.Y - x * sin + y * cos);
            var tl = Corner(-hw, -hh);
            var bl = Corner(-hw, hh);
            var br = Corner(hw, hh);
            var tr = Corner(hw, -hh);
            var tint = QuadBatch.ToBytes(p.Color);
            if (sprite?.Texture != null) QuadBatch.Textured(device, sprite.Rect, tl, bl, br, tr, tint);
            else
            {
                Raylib_cs.Raylib.DrawTriangle(tl, bl, br, tint);
                Raylib_cs.Raylib.DrawTriangle(tl, br, tr, tint);
            }
            n++;
        }
        return n;
    }

    private bool DrawSprite(SpriteRenderer r, in WorldToScreen map)
    {
        var sprite = r.Sprite;
        if (sprite?.Texture == null) return false;
        var color = r.FinalColor;
        if (color.A <= 0f) return false;

        var size = r.Size.X > 0 && r.Size.Y > 0 ? r.Size : sprite.WorldSize;
        var m = r.Transform.WorldMatrix;
        float left = -sprite.Pivot.X * size.X, right = (1 - sprite.Pivot.X) * size.X;
        float bottom = -sprite.Pivot.Y * size.Y, top = (1 - sprite.Pivot.Y) * size.Y;

        // Whole-pixel placement of the sprite's origin keeps pixel art crisp while it moves.
        var origin = map.Map(m.Tx + r.Offset.X, m.Ty + r.Offset.Y);
        origin = new SVector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        float ppu = map.PixelsPerUnit;
        SVector2 Corner(float lx, float ly) => new(
            origin.X + (m.A * lx + m.C * ly) * ppu,
            origin.Y - (m.B * lx + m.D * ly) * ppu);

        var device = _textures.Get(sprite.Texture);
        QuadBatch.Textured(device, sprite.Rect,
            Corner(left, top), Corner(left, bottom), Corner(right, bottom), Corner(right, top),
            QuadBatch.ToBytes(color), r.FlipX, r.FlipY);
        return true;
    }
}
