namespace Vinedash.Engine.UI;

/// <summary>
/// Something a user-interface element draws (an <see cref="Image"/> or a <see cref="Text"/>): a colour multiplied by
/// the opacity of the groups above, and whether the pointer stops at it. One graphic per object.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint (or fill colour); its alpha multiplies with the groups' opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when the pointer stops at this graphic (and reaches the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    private RectTransform _rect;

    /// <summary>Extra tint set by a button's colour transition (white when none).</summary>
    internal Color TransitionTint = Color.White;

    protected internal override void Awake()
    {
        RectTransform.Graphic ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (_rect is not null && ReferenceEquals(_rect.Graphic, this)) _rect.Graphic = null;
    }

    /// <summary>Appends the quads of this graphic.</summary>
    internal abstract void Emit(UiDrawList list, in UiQuadMapper map, float alpha);
}

/// <summary>Maps rectangles in an element's own units to window-pixel quads (destination, flips, rotation).</summary>
internal readonly struct UiQuadMapper
{
    private readonly float _px, _py, _sx, _sy;
    private readonly bool _flipX, _flipY;
    public readonly float Rotation;
    public readonly Vector2 Pivot;
    public readonly RectTransform Owner;
    public readonly bool Snap;

    /// <summary>Pixels per own unit, horizontally and vertically.</summary>
    public float ScaleX => _sx;
    public float ScaleY => _sy;

    public UiQuadMapper(RectTransform rt, int screenHeight, bool snap)
    {
        Owner = rt;
        var m = rt.Transform.WorldMatrix;
        float sx = MathF.Sqrt(m.A * m.A + m.B * m.B);
        float det = m.A * m.D - m.B * m.C;
        float sy = sx > 1e-12f ? det / sx : 0f;
        float angle = MathF.Atan2(m.B, m.A) * Mathf.Rad2Deg;
        bool flipX = false, flipY = false;
        if (sy < 0)
        {
            // A mirror: either about y (angle near 180) or about x.
            if (MathF.Abs(MathF.Abs(angle) - 180f) < 0.01f) { flipX = true; angle = 0; }
            else flipY = true;
            sy = -sy;
        }
        if (MathF.Abs(angle) < 0.01f) angle = 0;
        _sx = sx;
        _sy = sy;
        _flipX = flipX;
        _flipY = flipY;
        _px = m.Tx;
        _py = screenHeight - m.Ty;
        Rotation = -angle;
        Pivot = new Vector2(_px, _py);
        Snap = snap && angle == 0;
    }

    /// <summary>Window-pixel destination of a rectangle given in own units relative to the pivot.</summary>
    public Rect Map(Rect local, out bool flipX, out bool flipY)
    {
        float x0 = local.X * _sx, x1 = local.XMax * _sx;
        float y0 = local.Y * _sy, y1 = local.YMax * _sy;
        if (_flipX) { (x0, x1) = (-x1, -x0); }
        if (_flipY) { (y0, y1) = (-y1, -y0); }
        flipX = _flipX;
        flipY = _flipY;
        float left = _px + x0, right = _px + x1, top = _py - y1, bottom = _py - y0;
        if (Snap)
        {
            left = MathF.Round(left);
            right = MathF.Round(right);
            top = MathF.Round(top);
            bottom = MathF.Round(bottom);
        }
        return Rect.MinMax(left, top, right, bottom);
    }

    /// <summary>Appends a sprite quad (or a filled rectangle when <paramref name="sprite"/> is null).</summary>
    public void Add(UiDrawList list, Sprite sprite, Rect source, Rect local, Color color, bool flipX = false, bool flipY = false)
    {
        var dest = Map(local, out bool fx, out bool fy);
        if (dest.Width <= 0 || dest.Height <= 0 || color.A <= 0) return;
        list.Add(new UiDrawCommand
        {
            Kind = sprite is null ? UiDrawKind.FilledRect : UiDrawKind.Sprite,
            Dest = dest,
            Color = color,
            Sprite = sprite,
            Source = source,
            FlipX = fx ^ flipX,
            FlipY = fy ^ flipY,
            Rotation = Rotation,
            Pivot = Pivot,
            Owner = Owner,
        });
    }
}
