using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;

namespace Vinedash.App;

/// <summary>Creates the windowed backend when a display is available, and saves its screenshots.</summary>
internal static class WindowBackend
{
    /// <summary>
    /// Opens the game window, or returns null with the reason it cannot be opened. The display is checked
    /// before Raylib is touched at all: without one, opening a window would end the process.
    /// </summary>
    public static IEngineBackend TryCreate(CommandLine options, out string reason)
    {
        if (!DisplayCheck.CanOpenWindow(out reason)) return null;
        var backend = new RaylibBackend(new RaylibBackendOptions
        {
            CaptureFrames = options.ScreenshotFile != null,
            // A screenshot shows the default 960 x 540 window, whatever the player chose last time.
            ForceWindowed = options.ScreenshotFile != null,
            LockedFrameRate = 60,
            Unpaced = options.Unpaced,
        });
        if (!backend.Open(out reason))
        {
            backend.Dispose();
            return null;
        }
        return backend;
    }

    /// <summary>Writes the last drawn frame of <paramref name="backend"/> to <paramref name="path"/> as a PNG.
    /// False (with the reason on standard error) when no screenshot was written, so the run does not report success.</summary>
    public static bool SaveScreenshot(IEngineBackend backend, string path)
    {
        if (backend is not RaylibBackend window)
        {
            Console.Error.WriteLine("Vinedash: --screenshot needs a window; nothing was drawn headless");
            return false;
        }
        try
        {
            if (window.SaveLastFrame(path, out string reason))
            {
                Debug.Log($"Screenshot saved to {Path.GetFullPath(path)}");
                return true;
            }
            Console.Error.WriteLine($"Vinedash: no screenshot written to {path}: {reason}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Vinedash: cannot write the screenshot {path}: {e.Message}");
        }
        return false;
    }
}
