using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;

namespace Vinedash.Game.UI;

/// <summary>The level's background: the picture of the level's world (the last one for levels past the last world)
/// and the world's parallax layers over it.</summary>
public class BackgroundManager : Behaviour
{
    /// <summary>Renderer of the background.</summary>
    public SpriteRenderer layerBg;

    /// <summary>One picture per world.</summary>
    public Sprite[] backgrounds = System.Array.Empty<Sprite>();

    protected override void Awake() => GameManager._background = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameManager._background, this)) GameManager._background = null;
    }

    protected override void Start()
    {
        var loader = LevelLoader.Current;
        int level = loader != null ? loader.currentLevel : PlayerPrefs.GetInt(LevelLoader.CURRENT_LEVEL_KEY, 1);
        if (layerBg != null && backgrounds.Length > 0) layerBg.Sprite = backgrounds[WorldIndex(level, backgrounds.Length)];
        string setName = string.Format(WorldTiles.NAME_FORMAT, LevelLoader.BundleOf(Math.Clamp(level, 1, LevelLoader.MAX_LEVEL)));
        var look = loader?.lstWorldTiles.FirstOrDefault(t => t != null && t.name == setName)?.look;
        Layers = BackgroundLayers.Add(Camera.Main, look);
    }

    /// <summary>The parallax layers of the level's world (null when it has none).</summary>
    public BackgroundLayers Layers { get; private set; }

    /// <summary>The background of level <paramref name="level"/>: its world, clamped to the pictures there are.</summary>
    public static int WorldIndex(int level, int count) => Math.Clamp((level - 1) / LevelLoader.LEVELS_PER_BUNDLE, 0, Math.Max(0, count - 1));

    public void ChangeBackground() { }

    public void RevertBackground() { }
}
