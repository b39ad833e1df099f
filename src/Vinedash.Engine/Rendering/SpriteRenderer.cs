namespace Vinedash.Engine;

/// <summary>A material's shared tint; several renderers may share one and change together.</summary>
public sealed class Material
{
    public Material(string name = "Default") => Name = name;
    public string Name { get; }
    public Color Color { get; set; } = Color.White;
}

/// <summary>Draws a sprite at its object's transform: colour tint, sorting order, flips, visible-to-camera test.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Material Material { get; set; }

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Draw size in world units; zero means the sprite's own size.</summary>
    public Vector2 Size { get; set; }

    /// <summary>World-space shift of the drawing from the object's position (feet lowered onto a slope, a bob); the
    /// object and its colliders stay where they are.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The colour actually drawn: the tint times the material colour.</summary>
    public Color FinalColor => Material is null ? Color : Color * Material.Color;

    /// <summary>World-space rectangle covered by the sprite.</summary>
    public Rect WorldRect
    {
        get
        {
            if (Sprite is null) return new Rect(Transform.Position.X + Offset.X, Transform.Position.Y + Offset.Y, 0, 0);
            var size = Size.X > 0 ? Size : Sprite.WorldSize;
            var m = Transform.WorldMatrix;
            var pivot = Sprite.Pivot;
            var p0 = m.TransformPoint(new Vector2(-pivot.X * size.X, -pivot.Y * size.Y));
            var p1 = m.TransformPoint(new Vector2((1 - pivot.X) * size.X, (1 - pivot.Y) * size.Y));
            var p2 = m.TransformPoint(new Vector2(-pivot.X * size.X, (1 - pivot.Y) * size.Y));
            var p3 = m.TransformPoint(new Vector2((1 - pivot.X) * size.X, -pivot.Y * size.Y));
            float xMin = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
            float xMax = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
            float yMin = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
            float yMax = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
            return Rect.MinMax(xMin + Offset.X, yMin + Offset.Y, xMax + Offset.X, yMax + Offset.Y);
        }
    }

    /// <summary>True when the sprite lies (partly) in the main camera's view.</summary>
    public bool IsVisible
    {
        get
        {
            var cam = Camera.Main;
            return cam is not null && IsEnabledAndActive && Sprite is not null && cam.ViewRect.Overlaps(WorldRect);
        }
    }

    internal override void OnEnabledInternal() => GameObject.World.Host.Renderers.Add(this);
    internal override void OnDisabledInternal() => GameObject.World.Host.Renderers.Remove(this);
}

/// <summary>The sprite renderers a host draws.</summary>
public sealed class RendererRegistry
{
    private readonly ComponentSet<SpriteRenderer> _items = new(1024);

    public IReadOnlyList<SpriteRenderer> All => _items.Items;

    internal void Add(SpriteRenderer r) => _items.Add(r);
    internal void Remove(SpriteRenderer r) => _items.Remove(r);

    /// <summary>Adds the enabled renderers overlapping <paramref name="view"/> to <paramref name="output"/>.</summary>
    public void Collect(Rect view, List<SpriteRenderer> output)
    {
        var items = _items.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            if (r.Sprite is not null && view.Overlaps(r.WorldRect)) output.Add(r);
        }
    }
}
