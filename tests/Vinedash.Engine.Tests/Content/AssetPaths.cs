/*
 * Each read of Root climbs the parent folders again, and Sprites and Sounds go through it, so all
 * three throw when no ancestor holds assets/sprites; that the sounds folder exists is not checked.
 */
namespace Vinedash.Engine.Tests.Content;

/// <summary>Finds the repository's assets folder from the test binaries.</summary>
internal static class AssetPaths
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "sprites"))) dir = dir.Parent;
            if (dir == null) throw new DirectoryNotFoundException("assets/sprites not found above " + AppContext.BaseDirectory);
            return Path.Combine(dir.FullName, "assets");
        }
    }

    public static string Sprites => Path.Combine(Root, "sprites");
    public static string Sounds => Path.Combine(Root, "sounds");
}
