using Vinedash.Engine.UI;

namespace Vinedash.Engine;

/// <summary>
/// The window as the game sees it: size in pixels, the safe area (the part not covered by a notch or rounded corners;
/// the whole window on desktop), the rectangle the world is drawn into, and the display's pixel density.
/// The backend sets these when the window opens or changes size; a headless host reports a 960 x 540 window.
/// Every host has its own values, so one test's window size never leaks into the next.
/// </summary>
public static class Screen
{
    /// <summary>Window size of a headless host.</summary>
    public const int DefaultWidth = 960;
    public const int DefaultHeight = 540;

    private static ScreenState State => UiSystem.Current?.ScreenState ?? ScreenState.Detached;

    /// <summary>Window width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Window height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public static float Dpi { get => State.Dpi; set => State.Dpi = value > 0 ? value : 96f; }

    /// <summary>Display scale relative to 96 DPI (1 on an ordinary monitor, 2 on a high-density one).</summary>
    public static float DpiScale => State.Dpi / 96f;

    /// <summary>
    /// The safe area in window pixels, measured with y from the BOTTOM edge of the window (as phones report it).
    /// Follows the window size until set; setting an empty rectangle goes back to following the window.
    /// </summary>
    public static Rect SafeArea
    {
        get => State.SafeArea;
        set => State.SafeArea = value;
    }

    /// <summary>
    /// Where the world is drawn in the window, in window pixels with the origin top-left (letterboxing leaves bars
    /// around it). Taps on the world are turned into world points through this rectangle and <see cref="Camera.Main"/>.
    /// Follows the whole window until set; setting an empty rectangle goes back to the whole window.
    /// </summary>
    public static Rect WorldViewport
    {
        get => State.WorldViewport;
        set => State.WorldViewport = value;
    }

    /// <summary>Sets the window size (the backend calls this on start and on every resize). Sizes below 1 become 1.</summary>
    public static void SetSize(int width, int height) => State.SetSize(width, height);

    /// <summary>
    /// Converts a window point (pixels, origin top-left) to a world point through <see cref="WorldViewport"/> and the
    /// main camera. False when there is no main camera or the point lies outside the world viewport.
    /// </summary>
    public static bool TryScreenToWorld(Vector2 windowPoint, out Vector2 world)
    {
        world = default;
        var cam = Camera.Main;
        var vp = WorldViewport;
        if (cam is null || vp.Width <= 0 || vp.Height <= 0) return false;
        if (windowPoint.X < vp.X || windowPoint.X > vp.XMax || windowPoint.Y < vp.Y || windowPoint.Y > vp.YMax) return false;
        float vx = (windowPoint.X - vp.X) / vp.Width;
        float vy = 1f - (windowPoint.Y - vp.Y) / vp.Height;
        world = cam.ViewportToWorldPoint(new Vector3(vx, vy, 0));
        return true;
    }
}

/// <summary>Window values of one host (see <see cref="Screen"/>).</summary>
internal sealed class ScreenState
{
    internal static readonly ScreenState Detached = new();

    private Rect _safeArea;
    private Rect _worldViewport;

    public int Width { get; private set; } = Screen.DefaultWidth;
    public int Height { get; private set; } = Screen.DefaultHeight;
    public float Dpi { get; set; } = 96f;

    /// <summary>Bumped on every change of size or safe area; fitters compare it to act only on change.</summary>
    public int Version { get; private set; }

    public Rect SafeArea
    {
        get => _safeArea.Width > 0 && _safeArea.Height > 0 ? _safeArea : new Rect(0, 0, Width, Height);
        set { _safeArea = value; Version++; }
    }

    public Rect WorldViewport
    {
        get => _worldViewport.Width > 0 && _worldViewport.Height > 0 ? _worldViewport : new Rect(0, 0, Width, Height);
        set => _worldViewport = value;
    }

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
