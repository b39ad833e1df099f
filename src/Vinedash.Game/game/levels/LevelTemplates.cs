using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// The tile templates made with the level loader: ground and its edges, slopes, floating platforms, pipes,
/// scenery, the start marker, the coin's look and the empty filler. Other features register theirs in
/// <see cref="TemplateCatalog"/>; these are registered only where nothing else took the name.
/// </summary>
public static class LevelTemplates
{
    public const string EMPTY = "Empty";
    public const string COIN = "Coin";
    public const string START_PLAYER = "StartPlayer";
    public const string FLY_ADS = "FlyAds";
    public const string MAGNET = "Magnet";

    public const int PLATFORMS_LAYER = 8;
    public const int ITEMS_LAYER = 10;

    public const int SCENERY_ORDER = -10;
    public const int BACK_SCENERY_ORDER = -20;
    public const int TILE_ORDER = 0;
    public const int ITEM_ORDER = 5;

    private static readonly string[] Solids =
    {
        "GroundTopLeft", "GroundTop", "GroundTopRight", "GroundLeft", "GroundMid", "GroundRight",
        "GroundBottomLeft", "GroundBottom", "GroundBottomRight", "GroundSingle", "Underground",
        "SlopeUpFill", "SlopeDownFill", "HardBlock", "PipeTopLeft", "PipeTopRight", "PipeLeft", "PipeRight",
    };

    private static readonly string[] Platforms = { "PlatformLeft", "PlatformMid", "PlatformRight", "PlatformSingle" };

    private static readonly string[] Scenery = { "Bush", "Hill", "Fence", "Flowers", "GrassTuft", "Tree", "Flagpole" };

    // Floating platforms are drawn 13 of 16 pixels thick, flush with the top of their cell.
    private const float PlatformThickness = 13f / 16f;

    private static int _registered;

    /// <summary>Registers the built-in templates once per process (later calls do nothing).</summary>
    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        RegisterAll();
    }

    /// <summary>Registers every built-in template whose name is still free.</summary>
    public static void RegisterAll()
    {
        foreach (var name in Solids) RegisterLook(name, (go, look) => Solid(go, look, name));
        foreach (var name in Platforms)
            RegisterLook(name, (go, look) =>
            {
                go.Layer = PLATFORMS_LAYER;
                AttachSprite(go, look, name, TILE_ORDER);
                var box = go.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(1f, PlatformThickness);
                box.Offset = new Vector2(0f, 0.5f - PlatformThickness / 2f);
            });

        RegisterLook("SlopeUp", (go, look) => Slope(go, look, "SlopeUp", risesToRight: true));
        RegisterLook("SlopeDown", (go, look) => Slope(go, look, "SlopeDown", risesToRight: false));
        RegisterLook("GentleSlopeUpLow", (go, look) => GentleSlope(go, look, "GentleSlopeUpLow", risesToRight: true, upperHalf: false));
        RegisterLook("GentleSlopeUpHigh", (go, look) => GentleSlope(go, look, "GentleSlopeUpHigh", risesToRight: true, upperHalf: true));
        RegisterLook("GentleSlopeDownHigh", (go, look) => GentleSlope(go, look, "GentleSlopeDownHigh", risesToRight: false, upperHalf: true));
        RegisterLook("GentleSlopeDownLow", (go, look) => GentleSlope(go, look, "GentleSlopeDownLow", risesToRight: false, upperHalf: false));

        foreach (var name in Scenery) RegisterLook(name, (go, look) => AttachSprite(go, look, name, SCENERY_ORDER, anchorBottom: true));
        RegisterLook("Cloud", (go, look) => AttachSprite(go, look, "Cloud", BACK_SCENERY_ORDER, anchorBottom: true));
        RegisterLook("Castle", (go, look) => AttachSprite(go, look, "Castle", BACK_SCENERY_ORDER, anchorBottom: true));

        // The start marker shows nothing in play; the level flow gives it its behaviour.
        TemplateCatalog.RegisterIfMissing(START_PLAYER, _ => new Template(START_PLAYER, _ => { }));

        RegisterLook(COIN, (go, look) =>
        {
            go.Layer = ITEMS_LAYER;
            AttachSprite(go, look, COIN, ITEM_ORDER);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.75f, 0.75f);
            box.IsTrigger = true;
        });

        TemplateCatalog.RegisterIfMissing(EMPTY, _ => new Template(EMPTY, _ => { }));
    }

    private static void RegisterLook(string name, Action<GameObject, WorldLook> recipe)
        => TemplateCatalog.RegisterIfMissing(name, look => new Template(name, go => recipe(go, look)));

    private static void Solid(GameObject go, WorldLook look, string name)
    {
        go.Layer = PLATFORMS_LAYER;
        AttachSprite(go, look, name, TILE_ORDER);
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
    }

    private static void Slope(GameObject go, WorldLook look, string name, bool risesToRight)
    {
        go.Layer = PLATFORMS_LAYER;
        AttachSprite(go, look, name, TILE_ORDER);
        var slope = go.AddComponent<SlopeCollider2D>();
        slope.Size = Vector2.One;
        slope.RisesToRight = risesToRight;
    }

    // Two tiles per tile of height: the low half is a half-high wedge, the high half a wedge on a half-tile base.
    private static void GentleSlope(GameObject go, WorldLook look, string name, bool risesToRight, bool upperHalf)
    {
        go.Layer = PLATFORMS_LAYER;
        AttachSprite(go, look, name, TILE_ORDER);
        if (upperHalf)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 0.5f);
            box.Offset = new Vector2(0f, -0.25f);
        }
        var slope = go.AddComponent<SlopeCollider2D>();
        slope.Size = new Vector2(1f, 0.5f);
        slope.Offset = new Vector2(0f, upperHalf ? 0.25f : -0.25f);
        slope.RisesToRight = risesToRight;
    }

    /// <summary>
    /// Gives a template the sprite its world's look names for it. Sprites with a centred pivot fill their cell;
    /// with <paramref name="anchorBottom"/>, the sprite's bottom edge is put on the cell's bottom edge (scenery
    /// standing on the ground), through a child object "Art" when the pivot needs an offset.
    /// </summary>
    public static SpriteRenderer AttachSprite(GameObject go, WorldLook look, string templateName, int sortingOrder, bool anchorBottom = false)
    {
        var sprite = look?.SpriteOf(templateName);
        if (sprite == null) return null;
        var target = go;
        if (anchorBottom)
        {
            float lift = -0.5f + sprite.Pivot.Y * sprite.WorldSize.Y;
            if (MathF.Abs(lift) > 1e-4f)
            {
                target = new GameObject("Art");
                target.Transform.SetParent(go.Transform, worldPositionStays: false);
                target.Transform.LocalPosition = new Vector3(0f, lift, 0f);
            }
        }
        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }
}
