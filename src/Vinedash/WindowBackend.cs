using Vinedash.Engine;

namespace Vinedash.App;

/// <summary>Creates the windowed backend when a display is available.</summary>
internal static class WindowBackend
{
    public static IEngineBackend TryCreate(CommandLine options, out string reason)
    {
        reason = "the window backend is not built yet";
        return null;
    }

    public static void SaveScreenshot(IEngineBackend backend, string path)
    {
        if (backend == null) Console.Error.WriteLine("Vinedash: --screenshot needs a window; nothing was drawn headless");
    }
}
