using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// The game's sprite library, loaded once from the assets folder's sprites and shared by every scene
/// (loaded again when the assets folder changes, as tests do).
/// </summary>
public static class GameSprites
{
    private static SpriteLibrary _library;
    private static string _loadedFrom;
    private static readonly object _lock = new();

    public static SpriteLibrary Library
    {
        get
        {
            lock (_lock)
            {
                string folder = Application.AssetsPath;
                if (_library == null || _loadedFrom != folder)
                {
                    _library = SpriteLibrary.Load();
                    _loadedFrom = folder;
                    foreach (var error in _library.Errors) Debug.LogWarning(error);
                }
                return _library;
            }
        }
    }

    /// <summary>A sprite by name, or null when the library has none of that name.</summary>
    public static Sprite Find(string name) => name != null && Library.TryGet(name, out var sprite) ? sprite : null;
}
