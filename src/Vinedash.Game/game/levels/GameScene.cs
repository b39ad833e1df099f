using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// The level scene "Game": the level flow's objects (player, level manager, game hub, camera, in-level interface)
/// and the level loader with every world's tile set, which builds the level chosen in "CurrentLevel".
/// </summary>
public static class GameScene
{
    public const string LOADER_OBJECT = "LevelLoader";
    public const string LEVEL_LOAD_OBJECT = "LevelLoad";
    public const string LIGHTING_OBJECT = "LevelLighting";

    private static readonly HashSet<string> _missingSprites = new(StringComparer.Ordinal);

    public static void Build(Scene scene)
    {
        LevelTemplates.EnsureRegistered();
        Vinedash.Game.Actors.Enemies.EnemyCatalog.EnsureRegistered();
        Vinedash.Game.Objects.ObjectCatalog.EnsureRegistered();
        Vinedash.Game.Actors.Enemies.MoverCatalog.EnsureRegistered();
        LevelStatus.Register();

        // Level flow objects go here, before the loader, so the loader finds the interface when it is created.
        Vinedash.Game.Actors.LevelSceneObjects.Create(scene);
        Vinedash.Game.UI.LevelScreens.AddToLevel(Sprites.Library);

        var sets = BuildTileSets(out var firstLook);
        var loader = new Template(LOADER_OBJECT, go =>
        {
            var l = go.AddComponent<LevelLoader>();
            l.lstWorldTiles = sets;
            l.emptyTile = TemplateCatalog.Create(LevelTemplates.EMPTY, firstLook);
            l.flyAds = TemplateCatalog.Create(LevelTemplates.FLY_ADS, firstLook);
            l.magnet = TemplateCatalog.Create(LevelTemplates.MAGNET, firstLook);
        });
        loader.Instantiate();
        new GameObject(LEVEL_LOAD_OBJECT).AddComponent<LevelLoad>();
        new GameObject(LIGHTING_OBJECT).AddComponent<LevelLighting>();
    }

    /// <summary>Every world's tile set ("WorldTile{n}") from the tile catalogue and the world looks in the assets.
    /// Unreadable content is logged and leaves the list without those sets (the loader then reports the level).</summary>
    public static List<WorldTiles> BuildTileSets(out WorldLook firstLook)
    {
        firstLook = null;
        var sets = new List<WorldTiles>();
        TileCatalogue catalogue;
        try
        {
            catalogue = TileCatalogue.Load();
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Debug.LogError($"Can not load the tile catalogue: {e.Message}");
            return sets;
        }
        foreach (var look in WorldLook.LoadAll(ResolveSprite))
        {
            firstLook ??= look;
            sets.Add(WorldTiles.Build(catalogue, look));
        }
        return sets;
    }

    private static Sprite ResolveSprite(string name)
    {
        if (name != null && Sprites.Library.TryGet(name, out var sprite)) return sprite;
        lock (_missingSprites)
        {
            if (_missingSprites.Add(name)) Debug.LogWarning($"World look names sprite '{name}', which the sprite library does not have");
        }
        return Sprites.Library.Missing;
    }
}
