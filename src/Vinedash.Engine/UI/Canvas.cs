namespace Vinedash.Engine.UI;

/// <summary>How a canvas turns its canvas units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scales a layout made for <see cref="Canvas.ReferenceResolution"/> to the window (the same layout at 960 x 540 and at 4K).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a user-interface tree, drawn over the world and covering the whole window. Put it on a root object;
/// elements are the objects below it with a <see cref="RectTransform"/>. Canvases draw in ascending
/// <see cref="SortingOrder"/> (creation order among equals); the pointer reaches the top-most first.
/// The canvas sets its own transform: its position is the window centre and its scale the scale factor, so the world
/// positions of its elements are window pixels with y up from the bottom edge.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int _nextSequence;
    private float _scaleFactor = 1f;
    private int _sortingOrder;
    internal int Sequence = _nextSequence++;
    internal UiSystem System;

    /// <summary>Canvases with higher orders draw on top and get the pointer first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; System?.MarkCanvasOrderDirty(); }
    }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The window size the layout was made for (canvas units).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Rounds the scale down to a whole number when it is at least 1, so pixel art keeps square pixels.</summary>
    public bool WholeNumberScale { get; set; }

    /// <summary>Window pixels per canvas unit: set it for <see cref="CanvasScaleMode.ConstantPixelSize"/>,
    /// read it (as of the last layout) for <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform { get; private set; }

    /// <summary>Size of the window in canvas units (as of the last layout).</summary>
    public Vector2 Size => RectTransform?.Size ?? Vector2.Zero;

    /// <summary>Computes the scale factor for a window size.</summary>
    public float ComputeScale(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        float scale = MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(MatchWidthOrHeight));
        if (WholeNumberScale && scale >= 1f) scale = MathF.Floor(scale + 1e-4f);
        return scale > 0 ? scale : 1f;
    }

    protected internal override void Awake() => RectTransform = RectTransform.Of(GameObject);

    protected internal override void OnEnable()
    {
        RectTransform ??= RectTransform.Of(GameObject);
        System = UiSystem.Require();
        System.AddCanvas(this);
    }

    protected internal override void OnDisable() => System?.RemoveCanvas(this);

    internal void LayoutRoot(ScreenState screen)
    {
        RectTransform ??= RectTransform.Of(GameObject);
        float scale = ComputeScale(screen.Width, screen.Height);
        if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize) _scaleFactor = scale;
        var t = Transform;
        var pos = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, t.LocalPosition.Z);
        if (t.Parent is null)
        {
            if (t.LocalPosition != pos) t.LocalPosition = pos;
        }
        else if (t.Position != pos) t.Position = pos;
        var s = new Vector3(scale, scale, 1);
        if (t.LocalScale != s) t.LocalScale = s;
        if (t.LocalEulerAngles != Vector3.Zero) t.LocalEulerAngles = Vector3.Zero;
        RectTransform.SetRootRect(new Vector2(screen.Width / scale, screen.Height / scale));
    }
}
