using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// One world's tile set, named "WorldTile{n}" after its world: the templates the level loader places, indexed by
/// tile number − 1. Built from the shared tile catalogue and the world's look.
/// </summary>
public sealed class WorldTiles
{
    public const string NAME_FORMAT = "WorldTile{0}";

    /// <summary>The set's asset name, "WorldTile{n}".</summary>
    public string name;

    public Sprite background;
    public Template emptyTile;

    /// <summary>The look the set was built from (its parallax layers and lights); null for sets made by hand.</summary>
    public WorldLook look;

    /// <summary>Templates by tile number − 1; null where the catalogue names a template nobody registered yet.</summary>
    public List<Template> tiles = new();

    /// <summary>The catalogue's template name of each entry of <see cref="tiles"/> (for messages about missing ones).</summary>
    public List<string> tileNames = new();

    /// <summary>Appends <see cref="emptyTile"/> to <see cref="tiles"/> until the list holds 75 entries.</summary>
    public void UpdateEmptyTile()
    {
        while (tiles.Count < TileCatalogue.TILE_COUNT)
        {
            tiles.Add(emptyTile);
            tileNames.Add(emptyTile?.Name ?? "");
        }
    }

    /// <summary>Builds a world's tile set: entry N − 1 is the registered template of catalogue row N, or of the
    /// template the world's look puts in its place.</summary>
    public static WorldTiles Build(TileCatalogue catalogue, WorldLook look)
    {
        var set = new WorldTiles
        {
            name = look.Name,
            background = look.Background,
            look = look,
            emptyTile = TemplateCatalog.Create(LevelTemplates.EMPTY, look),
        };
        int last = 0;
        for (int n = 1; n <= TileCatalogue.TILE_COUNT; n++) if (catalogue[n] != null) last = n;
        // The table's last row is the set's filler entry: stop before it and let UpdateEmptyTile fill the rest.
        if (last == TileCatalogue.TILE_COUNT && catalogue.TemplateName(last) == LevelTemplates.EMPTY) last--;
        for (int n = 1; n <= last; n++)
        {
            string templateName = look.TemplateNameFor(catalogue.TemplateName(n));
            set.tiles.Add(templateName == null ? set.emptyTile : Lit(TemplateCatalog.Create(templateName, look), look.LightRadiusOf(templateName)));
            set.tileNames.Add(templateName ?? LevelTemplates.EMPTY);
        }
        set.UpdateEmptyTile();
        return set;
    }

    // A template whose copies glow in the dark: the look's radius on a light source at the copy's picture.
    private static Template Lit(Template template, float radius)
    {
        if (template == null || radius <= 0f) return template;
        return new Template(template.Name, go =>
        {
            template.ApplyTo(go);
            var light = go.AddComponent<LightSource>();
            light.Radius = radius;
            light.Picture = go.GetComponentInChildren<SpriteRenderer>();
        });
    }
}
