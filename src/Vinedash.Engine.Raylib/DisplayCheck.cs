using System.Runtime.InteropServices;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Finds out whether a window can be opened, without calling into Raylib: opening a window with no display
/// kills the process, so this must answer first. On Linux it needs <c>DISPLAY</c> and connects to that X server once.
/// </summary>
public static class DisplayCheck
{
    private static readonly object Lock = new();
    private static IntPtr _probe;
    private static IntPtr _close;

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            reason = string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set; the window is drawn through X11, so under Wayland it needs XWayland (DISPLAY)";
            return false;
        }
        return ProbeX11(display, out reason);
    }

    private static bool ProbeX11(string display, out string reason)
    {
        reason = null;
        // libX11 stays loaded: the window library uses it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
        {
            reason = "the X11 client library lacks XOpenDisplay";
            return false;
        }
        unsafe
        {
            var xOpen = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
            lock (Lock)
            {
                if (_probe != IntPtr.Zero) return true;
                IntPtr connection = xOpen(IntPtr.Zero);
                if (connection == IntPtr.Zero)
                {
                    reason = $"cannot connect to the X display '{display}'";
                    return false;
                }
                // The probe stays connected until the window is open: a server whose last client leaves resets
                // itself (Xvfb does), and a window opened during the reset cannot connect and ends the process.
                _probe = connection;
                _close = close;
            }
        }
        return true;
    }

    /// <summary>Closes the probe connection (once the window holds its own).</summary>
    public static void ReleaseProbe()
    {
        lock (Lock)
        {
            if (_probe == IntPtr.Zero) return;
            unsafe { ((delegate* unmanaged[Cdecl]<IntPtr, int>)_close)(_probe); }
            _probe = IntPtr.Zero;
        }
    }
}
