namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Where the world is drawn inside the window: the largest whole-number pixel scale at which the camera's full
/// view height fits, centred, with black bars above and below for the rest. Windows smaller than the view at
/// scale 1 fall back to a fractional scale (no bars) so that the whole view stays visible. With a design aspect
/// the view's width is fixed as well (the game sees the same view in every window): it is scaled the same way
/// and centred, with bars at the sides where the window is wider.
/// </summary>
public readonly struct PixelViewport
{
    public PixelViewport(int x, int y, int width, int height, float scale, float pixelsPerUnit)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Scale = scale;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Left edge in window pixels.</summary>
    public int X { get; }
    /// <summary>Top edge in window pixels.</summary>
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Window pixels per art pixel (a whole number unless the window is smaller than the view).</summary>
    public float Scale { get; }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Width over height of the world view.</summary>
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    /// <summary>The viewport as a window rectangle (origin top-left, y down).</summary>
    public Rect Rect => new(X, Y, Width, Height);

    /// <summary>Computes the viewport for a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels
    /// showing a fixed view of <paramref name="viewHeightUnits"/> world units high and <paramref name="designAspect"/>
    /// times that wide.</summary>
    public static PixelViewport Compute(int windowWidth, int windowHeight, float viewHeightUnits, float designAspect, float artPixelsPerUnit)
        => Compute(windowWidth, windowHeight, viewHeightUnits, designAspect, artPixelsPerUnit, wholeScale: true);

    /// <summary>As <see cref="Compute(int, int, float, float, float)"/>; with <paramref name="wholeScale"/> false the view
    /// fills the window at whatever scale fits (bars only where the window's shape differs from the view's), drawn
    /// with nearest-neighbour sampling so pixels stay sharp, if not all of one size.</summary>
    public static PixelViewport Compute(int windowWidth, int windowHeight, float viewHeightUnits, float designAspect, float artPixelsPerUnit, bool wholeScale)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!(viewHeightUnits > 0) || !(artPixelsPerUnit > 0) || !(designAspect > 0))
            return Compute(windowWidth, windowHeight, viewHeightUnits, artPixelsPerUnit);

        float viewHeight = viewHeightUnits * artPixelsPerUnit, viewWidth = viewHeight * designAspect;
        float fit = MathF.Min(windowHeight / viewHeight, windowWidth / viewWidth);
        float scale = wholeScale && fit >= 1f - 1e-4f ? MathF.Floor(fit + 1e-4f) : fit;
        int height = Math.Min(windowHeight, (int)MathF.Round(viewHeight * scale));
        int width = Math.Min(windowWidth, (int)MathF.Round(viewWidth * scale));
        return new PixelViewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, scale, artPixelsPerUnit * scale);
    }

    /// <summary>Computes the viewport for a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels
    /// showing <paramref name="viewHeightUnits"/> world units vertically at <paramref name="artPixelsPerUnit"/> art pixels per unit.</summary>
    public static PixelViewport Compute(int windowWidth, int windowHeight, float viewHeightUnits, float artPixelsPerUnit = 16f)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!(viewHeightUnits > 0) || !(artPixelsPerUnit > 0))
            return new PixelViewport(0, 0, windowWidth, windowHeight, 1f, artPixelsPerUnit > 0 ? artPixelsPerUnit : 16f);

        float viewPixels = viewHeightUnits * artPixelsPerUnit;
        // A small tolerance so that 448.0001 art pixels still count as fitting twice into 896.
        int whole = (int)MathF.Floor(windowHeight / viewPixels + 1e-4f);
        if (whole < 1)
        {
            float scale = windowHeight / viewPixels;
            return new PixelViewport(0, 0, windowWidth, windowHeight, scale, artPixelsPerUnit * scale);
        }
        int height = Math.Min(windowHeight, (int)MathF.Round(viewPixels * whole));
        int y = (windowHeight - height) / 2;
        return new PixelViewport(0, y, windowWidth, height, whole, artPixelsPerUnit * whole);
    }
}
