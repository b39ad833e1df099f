namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Where the window opens and what of it is remembered: a first start opens at the largest whole multiple of
/// 480 x 270 that fits in 80 % of the monitor; later starts open at the size and place kept in <c>settings.json</c>
/// ("windowWidth", "windowHeight", "windowX", "windowY") when they still fit the monitor, else at the first size,
/// centred. The window never gets smaller than <see cref="MinWidth"/> x <see cref="MinHeight"/>, below which the
/// menus' text would be unreadable.
/// </summary>
public static class WindowPlacement
{
    public const int BaseWidth = 480, BaseHeight = 270;
    public const int MinWidth = BaseWidth, MinHeight = BaseHeight;
    private static Placement? _lastKept;

    public const string WidthSetting = "windowWidth", HeightSetting = "windowHeight", XSetting = "windowX", YSetting = "windowY";

    /// <summary>A window's size and the position of its top-left corner, in screen pixels.</summary>
    public readonly record struct Placement(int X, int Y, int Width, int Height);

    /// <summary>The largest whole multiple of 480 x 270 within 80 % of a monitor of the given size (never below 1x).</summary>
    public static (int width, int height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        int scale = (int)Math.Floor(Math.Min(monitorWidth * 0.8 / BaseWidth, monitorHeight * 0.8 / BaseHeight));
        scale = Math.Max(1, scale);
        return (BaseWidth * scale, BaseHeight * scale);
    }

    /// <summary>Where to open on a monitor of the given size at (<paramref name="monitorX"/>, <paramref name="monitorY"/>):
    /// the kept placement when its size fits the monitor and at least a quarter of the window lies on it, else the
    /// default size centred on the monitor.</summary>
    public static Placement Choose(int monitorX, int monitorY, int monitorWidth, int monitorHeight, int? width, int? height, int? x, int? y)
    {
        var (w, h) = DefaultSize(monitorWidth, monitorHeight);
        if (width is int kw && height is int kh && kw >= MinWidth && kh >= MinHeight && kw <= monitorWidth && kh <= monitorHeight)
            (w, h) = (kw, kh);
        int cx = monitorX + (monitorWidth - w) / 2, cy = monitorY + (monitorHeight - h) / 2;
        if (x is int kx && y is int ky)
        {
            int visibleW = Math.Min(kx + w, monitorX + monitorWidth) - Math.Max(kx, monitorX);
            int visibleH = Math.Min(ky + h, monitorY + monitorHeight) - Math.Max(ky, monitorY);
            if (visibleW > 0 && visibleH > 0 && (long)visibleW * visibleH * 4 >= (long)w * h) return new Placement(kx, ky, w, h);
        }
        return new Placement(cx, cy, w, h);
    }

    /// <summary>The kept placement from the settings (null parts when absent or not numbers).</summary>
    public static (int? width, int? height, int? x, int? y) Kept()
        => (Read(WidthSetting), Read(HeightSetting), Read(XSetting), Read(YSetting));

    /// <summary>Keeps a windowed placement in the settings (written with them at the next save).</summary>
    public static void Keep(Placement placement)
    {
        // Called every frame: nothing is read or made unless the window moved or changed size.
        if (placement == _lastKept || placement.Width < MinWidth || placement.Height < MinHeight) return;
        _lastKept = placement;
        Settings.SetInt(WidthSetting, placement.Width);
        Settings.SetInt(HeightSetting, placement.Height);
        Settings.SetInt(XSetting, placement.X);
        Settings.SetInt(YSetting, placement.Y);
    }

    private static int? Read(string key) => Settings.Has(key) ? Settings.GetInt(key, 0, -100_000, 100_000) : null;
}
