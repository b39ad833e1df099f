namespace Vinedash.Engine.UI;

/// <summary>Anchor presets: a pinned point of the parent (anchor and pivot alike) or a stretch along edges.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Fill the parent.</summary>
    Stretch,
    /// <summary>Full width, pinned to the top edge.</summary>
    StretchTop,
    /// <summary>Full width, pinned to the bottom edge.</summary>
    StretchBottom,
    /// <summary>Full height, pinned to the left edge.</summary>
    StretchLeft,
    /// <summary>Full height, pinned to the right edge.</summary>
    StretchRight,
    /// <summary>Full width, vertically centred.</summary>
    StretchMiddle,
}

internal static class UiAnchors
{
    public static (Vector2 min, Vector2 max, Vector2 pivot) Resolve(UiAnchor anchor)
    {
        static (Vector2, Vector2, Vector2) Point(float x, float y) => (new(x, y), new(x, y), new(x, y));
        return anchor switch
        {
            UiAnchor.TopLeft => Point(0, 1),
            UiAnchor.Top => Point(0.5f, 1),
            UiAnchor.TopRight => Point(1, 1),
            UiAnchor.Left => Point(0, 0.5f),
            UiAnchor.Center => Point(0.5f, 0.5f),
            UiAnchor.Right => Point(1, 0.5f),
            UiAnchor.BottomLeft => Point(0, 0),
            UiAnchor.Bottom => Point(0.5f, 0),
            UiAnchor.BottomRight => Point(1, 0),
            UiAnchor.Stretch => (Vector2.Zero, Vector2.One, new(0.5f, 0.5f)),
            UiAnchor.StretchTop => (new(0, 1), new(1, 1), new(0.5f, 1)),
            UiAnchor.StretchBottom => (new(0, 0), new(1, 0), new(0.5f, 0)),
            UiAnchor.StretchLeft => (new(0, 0), new(0, 1), new(0, 0.5f)),
            UiAnchor.StretchRight => (new(1, 0), new(1, 1), new(1, 0.5f)),
            UiAnchor.StretchMiddle => (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
            _ => Point(0.5f, 0.5f),
        };
    }
}
