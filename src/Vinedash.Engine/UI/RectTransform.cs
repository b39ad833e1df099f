namespace Vinedash.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, laid out inside its parent's rectangle (the parent is the object's
/// <see cref="Engine.Transform"/> parent). Units are canvas units of the owning <see cref="Canvas"/>, y up:
/// anchors (0,0) are the parent's bottom-left corner, (1,1) its top-right corner.
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/>: the corners the rectangle hangs from, as fractions of the parent.
/// Equal anchors pin a point; different anchors stretch with the parent.</item>
/// <item><see cref="SizeDelta"/>: size added to the distance between the anchors (the size itself for pinned anchors).</item>
/// <item><see cref="Pivot"/>: the point of the rectangle (fractions of its size) that sits at the anchored position and
/// that scaling and rotation turn about.</item>
/// <item><see cref="AnchoredPosition"/>: offset of the pivot from the anchor reference point.</item>
/// </list>
/// The layout writes the pivot's place into <c>Transform.LocalPosition</c>; moving the transform (for example a
/// slide-in routine setting <c>Transform.Position</c>) moves the anchored position with it. <c>Transform.LocalScale</c>
/// and rotation about z scale and turn the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _lastWritten;
    private bool _hasWritten;

    /// <summary>Lower-left anchor, fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Fractions of the own size, (0,0) bottom-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size relative to the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - Vector2.Scale(SizeDelta, Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + Vector2.Scale(SizeDelta, Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle relative to the pivot, in own (canvas) units, as of the last layout.</summary>
    public Rect Rect { get; private set; } = new(-50, -50, 100, 100);

    /// <summary>The size as of the last layout, in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The canvas this element belongs to (the nearest enabled canvas up the hierarchy), or null.</summary>
    public Canvas Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The parent element, if the parent object has a rectangle.</summary>
    public RectTransform ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    // Components of this object the canvas system needs every frame (cached to spare lookups).
    internal Graphic Graphic;
    internal Selectable Selectable;
    internal CanvasGroup Group;
    internal SafeAreaFitter Fitter;

    // State of the last layout pass.
    internal float EffectiveAlpha = 1f;
    internal bool EffectiveInteractable = true;
    internal bool EffectiveBlocksRaycasts = true;

    /// <summary>Stretches to fill the parent, with insets in canvas units (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>Sets anchors and pivot from a preset, keeping position and size values.</summary>
    public RectTransform Anchor(UiAnchor anchor)
    {
        var (min, max, pivot) = UiAnchors.Resolve(anchor);
        AnchorMin = min;
        AnchorMax = max;
        Pivot = pivot;
        return this;
    }

    /// <summary>Sets the anchored position.</summary>
    public RectTransform At(float x, float y)
    {
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Sets the size delta (the size, for pinned anchors).</summary>
    public RectTransform Sized(float width, float height)
    {
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Sets the corner offsets from the anchors.</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + Vector2.Scale(SizeDelta, Pivot);
    }

    /// <summary>Element rectangle in window pixels (origin top-left, y down): the bounding box after scaling and rotation.
    /// Lays out the chain of parents first, so it is current even before the frame's layout pass.</summary>
    public Rect ScreenRect
    {
        get
        {
            LayoutChain();
            return ScreenBounds(Screen.Height);
        }
    }

    /// <summary>True when the window point (pixels, origin top-left) lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 windowPoint)
    {
        LayoutChain();
        return Contains(windowPoint, Screen.Height);
    }

    internal bool Contains(Vector2 windowPoint, int screenHeight)
    {
        var m = Transform.WorldMatrix;
        var local = m.Inverse().TransformPoint(new Vector2(windowPoint.X, screenHeight - windowPoint.Y));
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax && r.Width > 0 && r.Height > 0;
    }

    internal Rect ScreenBounds(int screenHeight)
    {
        var m = Transform.WorldMatrix;
        var r = Rect;
        var a = m.TransformPoint(new Vector2(r.X, r.Y));
        var b = m.TransformPoint(new Vector2(r.XMax, r.Y));
        var c = m.TransformPoint(new Vector2(r.X, r.YMax));
        var d = m.TransformPoint(new Vector2(r.XMax, r.YMax));
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(xMin, screenHeight - yMax, xMax, screenHeight - yMin);
    }

    /// <summary>Lays out this element and its ancestors up to the canvas.</summary>
    internal void LayoutChain()
    {
        var parent = ParentRect;
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.Enabled) { canvas.LayoutRoot(UiSystem.Current?.ScreenState ?? ScreenState.Detached); return; }
        if (parent is null) { LayoutFree(); return; }
        parent.LayoutChain();
        LayoutIn(parent.Rect);
    }

    /// <summary>Lays out inside a parent rectangle given relative to the parent's pivot.</summary>
    internal void LayoutIn(Rect parent)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + SizeDelta;
        Rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var reference = new Vector2(aMin.X + (aMax.X - aMin.X) * Pivot.X, aMin.Y + (aMax.Y - aMin.Y) * Pivot.Y);
        var t = Transform;
        var current = t.LocalPosition;
        // Someone moved the transform since the layout placed it: keep the move as part of the anchored position.
        if (_hasWritten && (current.X != _lastWritten.X || current.Y != _lastWritten.Y))
            AnchoredPosition += new Vector2(current.X - _lastWritten.X, current.Y - _lastWritten.Y);
        var target = reference + AnchoredPosition;
        if (!_hasWritten || current.X != target.X || current.Y != target.Y)
            t.LocalPosition = new Vector3(target.X, target.Y, current.Z);
        _lastWritten = target;
        _hasWritten = true;
    }

    /// <summary>A rectangle outside any canvas: its size delta around its pivot.</summary>
    internal void LayoutFree() => Rect = new Rect(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);

    /// <summary>Sets the rectangle of a canvas root directly.</summary>
    internal void SetRootRect(Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = size;
        Rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The rectangle of <paramref name="go"/>, added when missing.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    internal override void OnAttachedActive()
    {
        // Pick up components added before the rectangle.
        Graphic ??= GameObject.GetComponent<Graphic>();
        Selectable ??= GameObject.GetComponent<Selectable>();
        Group ??= GameObject.GetComponent<CanvasGroup>();
        Fitter ??= GameObject.GetComponent<SafeAreaFitter>();
    }
}
