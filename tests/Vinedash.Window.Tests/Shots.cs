namespace Vinedash.Window.Tests;

/// <summary>Where the window tests leave their screenshots for people to look at (window-shots/ beside the tests).</summary>
internal static class Shots
{
    public static string PathFor(string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
