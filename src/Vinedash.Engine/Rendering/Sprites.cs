namespace Vinedash.Engine;

/// <summary>
/// The game's one sprite library, shared by game code, the user interface and the window backend, so that every
/// sprite lives in the same atlas texture (one upload, one batch). Loaded from <c>sprites/</c> under
/// <see cref="Application.AssetsPath"/> on first use; tests may set their own.
/// </summary>
public static class Sprites
{
    private static readonly object Lock = new();
    private static SpriteLibrary _library;
    private static string _loadedFrom;

    /// <summary>The shared library (loaded on first use).</summary>
    public static SpriteLibrary Library
    {
        get
        {
            lock (Lock)
            {
                if (_library is null)
                {
                    _loadedFrom = Application.AssetsPath;
                    _library = SpriteLibrary.Load();
                }
                return _library;
            }
        }
        set
        {
            lock (Lock)
            {
                _library = value;
                _loadedFrom = null;
            }
        }
    }

    /// <summary>The assets folder the library was loaded from, or null when it was set (or is not loaded).</summary>
    public static string LoadedFrom
    {
        get
        {
            lock (Lock) return _library is null ? null : _loadedFrom;
        }
    }

    /// <summary>True once the library was loaded or set.</summary>
    public static bool IsLoaded
    {
        get
        {
            lock (Lock) return _library != null;
        }
    }

    /// <summary>The sprite called <paramref name="name"/> (the placeholder, logged once, when unknown).</summary>
    public static Sprite Get(string name) => Library.Get(name);

    /// <summary>The animation clip called <paramref name="name"/>.</summary>
    public static SpriteAnimationClip GetClip(string name) => Library.GetClip(name);

    /// <summary>Forgets the library, so the next use loads it again (another assets folder).</summary>
    public static void Reset()
    {
        lock (Lock) _library = null;
    }
}
