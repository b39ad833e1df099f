using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>Addresses of files among the game's read-only assets, for <see cref="Vinedash.Engine.Networking.WebRequest"/>.</summary>
public static class StreamingAssets
{
    /// <summary>
    /// The address of <paramref name="filename"/> among the read-only assets. Android reads inside the app
    /// package ("jar:file://" + data path + "!/assets/" + name); every other platform addresses the assets
    /// folder the game runs with (<see cref="Application.StreamingAssetsPath"/>, set by --assets).
    /// </summary>
    public static string GetFilePath(string filename)
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                return "jar:file://" + Application.DataPath + "!/assets/" + filename;
            default:
                return "file://" + Application.StreamingAssetsPath.TrimEnd('/', '\\') + "/" + filename;
        }
    }
}
