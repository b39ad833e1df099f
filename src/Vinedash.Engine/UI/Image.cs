namespace Vinedash.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with <see cref="Image.PreserveAspect"/>).</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    Sliced,

    /// <summary>Only a fraction (<see cref="Image.FillAmount"/>) is shown, for progress bars.</summary>
    Filled,
}

/// <summary>Direction a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>Border widths of a nine-sliced sprite, in sprite pixels.</summary>
public struct UiBorder
{
    public float Left, Bottom, Right, Top;

    public UiBorder(float all) { Left = Bottom = Right = Top = all; }
    public UiBorder(float left, float bottom, float right, float top) { Left = left; Bottom = bottom; Right = right; Top = top; }

    public readonly bool IsZero => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>
/// Draws a sprite, or a plain colour when <see cref="Sprite"/> is null, over its rectangle: stretched, fitted with its
/// aspect kept, nine-sliced with a pixel border, or filled to a fraction (progress bars).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite; null draws a rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fits the sprite inside the rectangle with its width-to-height ratio kept, centred (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Border of the nine-slice, in sprite pixels; when zero the sprite's own border is used.</summary>
    public UiBorder Border { get; set; }

    /// <summary>The border a sliced image uses: <see cref="Border"/>, else the sprite's own.</summary>
    public UiBorder EffectiveBorder
    {
        get
        {
            if (!Border.IsZero || Sprite is null) return Border;
            var b = Sprite.Border;
            return new UiBorder(b.Left, b.Bottom, b.Right, b.Top);
        }
    }

    /// <summary>Canvas units per sprite pixel of the nine-slice border (1: a 4-pixel border is 4 canvas units wide).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Shown fraction of a filled image, 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fill from the right (horizontal) or from the top (vertical) instead of from the left or bottom.</summary>
    public bool FillFromEnd { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Sets the rectangle's size to the sprite's pixel size times <paramref name="scale"/> canvas units.</summary>
    public void SetNativeSize(float scale = 1f)
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        var native = new Vector2(Sprite.Rect.Width * scale, Sprite.Rect.Height * scale);
        var parent = rt.ParentRect;
        var span = parent is null ? Vector2.Zero : Vector2.Scale(rt.AnchorMax - rt.AnchorMin, parent.Size);
        rt.SizeDelta = native - span;
    }

    internal override void Emit(UiDrawList list, in UiQuadMapper map, float alpha)
    {
        var color = Color * TransitionTint;
        color.A *= alpha;
        if (color.A <= 0) return;
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = Sprite;
        if (sprite is null)
        {
            if (Type == ImageType.Filled) rect = FillRect(rect, _fillAmount);
            map.Add(list, null, default, rect, color);
            return;
        }
        switch (Type)
        {
            case ImageType.Sliced when !EffectiveBorder.IsZero:
                EmitSliced(list, map, sprite, rect, color);
                break;
            case ImageType.Filled:
                {
                    if (PreserveAspect) rect = Fit(rect, sprite);
                    if (_fillAmount <= 0) return;
                    var src = sprite.Rect;
                    var local = FillRect(rect, _fillAmount);
                    // The source shrinks with the destination; texture rows run top-down, local y runs up.
                    if (FillMethod == FillMethod.Horizontal)
                    {
                        float w = src.Width * _fillAmount;
                        bool fromRight = FillFromEnd ^ FlipX;
                        src = new Rect(fromRight ? src.XMax - w : src.X, src.Y, w, src.Height);
                    }
                    else
                    {
                        float h = src.Height * _fillAmount;
                        bool fromTop = FillFromEnd ^ FlipY;
                        src = new Rect(src.X, fromTop ? src.Y : src.YMax - h, src.Width, h);
                    }
                    map.Add(list, sprite, src, local, color, FlipX, FlipY);
                    break;
                }
            default:
                if (PreserveAspect) rect = Fit(rect, sprite);
                map.Add(list, sprite, sprite.Rect, rect, color, FlipX, FlipY);
                break;
        }
    }

    private Rect FillRect(Rect r, float amount)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return FillFromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return FillFromEnd ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    private static Rect Fit(Rect r, Sprite sprite)
    {
        float sw = sprite.Rect.Width, sh = sprite.Rect.Height;
        if (sw <= 0 || sh <= 0) return r;
        float scale = MathF.Min(r.Width / sw, r.Height / sh);
        float w = sw * scale, h = sh * scale;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private void EmitSliced(UiDrawList list, in UiQuadMapper map, Sprite sprite, Rect r, Color color)
    {
        var src = sprite.Rect;
        var b = EffectiveBorder;
        // Destination border widths, shrunk together when the rectangle is smaller than both borders.
        float l = b.Left * BorderScale, rt = b.Right * BorderScale, bt = b.Bottom * BorderScale, tp = b.Top * BorderScale;
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        if (bt + tp > r.Height && bt + tp > 0) { float k = r.Height / (bt + tp); bt *= k; tp *= k; }
        if (FlipX) (l, rt) = (rt, l);
        if (FlipY) (bt, tp) = (tp, bt);
        // Columns (x) in local units and in source pixels; rows bottom-up locally, top-down in the texture.
        Span<float> dx = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + bt, r.YMax - tp, r.YMax };
        Span<float> sx = stackalloc float[] { src.X, src.X + b.Left, src.XMax - b.Right, src.XMax };
        Span<float> sy = stackalloc float[] { src.YMax, src.YMax - b.Bottom, src.Y + b.Top, src.Y };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                // With a flip, the destination column col shows the mirrored source column.
                int scol = FlipX ? 2 - col : col, srow = FlipY ? 2 - row : row;
                var source = Rect.MinMax(sx[scol], sy[srow + 1], sx[scol + 1], sy[srow]);
                if (source.Width <= 0 || source.Height <= 0) continue;
                map.Add(list, sprite, source, new Rect(dx[col], dy[row], w, h), color, FlipX, FlipY);
            }
        }
    }
}
