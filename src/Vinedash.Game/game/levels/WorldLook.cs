using System.Text.Json;
using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// How one world dresses the shared tile templates: which sprite each template name uses in that world, which
/// catalogue templates the world replaces with its own, the world's parallax layers behind the map and the templates
/// that glow in the dark (assets/tiles/world{n}.json: "name" "WorldTile{n}", "world", "background", "sprites":
/// { template: sprite }, optional "templates": { catalogue template: the world's }, "layers" (see
/// <see cref="BackgroundLayer"/>) and "lights": { template: radius in tiles }).
/// Sprites are resolved through the resolver given at load time (the game's sprite library).
/// </summary>
public sealed class WorldLook
{
    private readonly Dictionary<string, string> _spriteNames;
    private readonly Dictionary<string, string> _templates;
    private readonly Func<string, Sprite> _resolve;
    private readonly Dictionary<string, Sprite> _resolved = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _lights;

    public WorldLook(string name, int world, string background, IDictionary<string, string> spriteNames, Func<string, Sprite> resolve,
        IDictionary<string, string> templates = null, IReadOnlyList<BackgroundLayer> layers = null, IDictionary<string, float> lights = null)
    {
        _templates = new Dictionary<string, string>(templates ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        Layers = layers ?? Array.Empty<BackgroundLayer>();
        _lights = new Dictionary<string, float>(lights ?? new Dictionary<string, float>(), StringComparer.Ordinal);
        Name = name ?? throw new ArgumentNullException(nameof(name));
        World = world;
        BackgroundName = background;
        _spriteNames = new Dictionary<string, string>(spriteNames ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        _resolve = resolve ?? (_ => null);
    }

    /// <summary>The tile set's asset name, "WorldTile{n}".</summary>
    public string Name { get; }

    public int World { get; }

    public string BackgroundName { get; }

    /// <summary>The background sprite, or null.</summary>
    public Sprite Background => SpriteNamed(BackgroundName);

    /// <summary>The template this world places where the catalogue names <paramref name="catalogueName"/> (the
    /// catalogue's own name unless the world replaces it: world 2's bats in place of the fliers).</summary>
    public string TemplateNameFor(string catalogueName)
        => catalogueName != null && _templates.TryGetValue(catalogueName, out var own) ? own : catalogueName;

    /// <summary>The parallax layers drawn between the background and the map, farthest first.</summary>
    public IReadOnlyList<BackgroundLayer> Layers { get; }

    /// <summary>The radius in tiles of the light a template's copies shed in a dark level, or 0 when they shed none.</summary>
    public float LightRadiusOf(string templateName)
        => templateName != null && _lights.TryGetValue(templateName, out var r) ? r : 0f;

    /// <summary>The sprite name the look gives a template, or null.</summary>
    public string SpriteNameOf(string templateName)
        => templateName != null && _spriteNames.TryGetValue(templateName, out var s) ? s : null;

    /// <summary>The sprite of a template in this world, or null when the look gives it none.</summary>
    public Sprite SpriteOf(string templateName) => SpriteNamed(SpriteNameOf(templateName));

    /// <summary>A sprite by its library name (resolved once), or null.</summary>
    public Sprite SpriteNamed(string spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        if (_resolved.TryGetValue(spriteName, out var sprite)) return sprite;
        sprite = _resolve(spriteName);
        _resolved[spriteName] = sprite;
        return sprite;
    }

    /// <summary>Reads every assets/tiles/world{n}.json, ordered by world number.</summary>
    public static List<WorldLook> LoadAll(Func<string, Sprite> resolve) => LoadFolder(Path.Combine(Application.AssetsPath, TileCatalogue.TILES_FOLDER), resolve);

    public static List<WorldLook> LoadFolder(string folder, Func<string, Sprite> resolve)
    {
        var looks = new List<WorldLook>();
        if (!Directory.Exists(folder)) return looks;
        foreach (var file in Directory.GetFiles(folder, "world*.json"))
        {
            try { looks.Add(Parse(File.ReadAllText(file), resolve)); }
            catch (Exception e) when (e is JsonException or FormatException or IOException)
            {
                Debug.LogError($"Can not load world look {Path.GetFileName(file)}: {e.Message}");
            }
        }
        looks.Sort((a, b) => a.World.CompareTo(b.World));
        return looks;
    }

    /// <summary>Parses one world look file.</summary>
    public static WorldLook Parse(string json, Func<string, Sprite> resolve)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a world look must be a JSON object");
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (string.IsNullOrEmpty(name)) throw new FormatException("a world look needs a \"name\" such as \"WorldTile1\"");
        int world = root.TryGetProperty("world", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetInt32() : 0;
        string background = root.TryGetProperty("background", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
        var sprites = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("sprites", out var s) && s.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in s.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) sprites[p.Name] = p.Value.GetString();
        }
        var templates = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("templates", out var t))
        {
            if (t.ValueKind != JsonValueKind.Object) throw new FormatException("\"templates\" must map catalogue template names to the world's");
            foreach (var p in t.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.Value.GetString()))
                    throw new FormatException($"\"templates\": \"{p.Name}\" must name a template");
                templates[p.Name] = p.Value.GetString();
            }
        }
        var layers = new List<BackgroundLayer>();
        if (root.TryGetProperty("layers", out var l))
        {
            if (l.ValueKind != JsonValueKind.Array) throw new FormatException("\"layers\" must be a list");
            foreach (var layer in l.EnumerateArray()) layers.Add(BackgroundLayer.Parse(layer));
        }
        var lights = new Dictionary<string, float>(StringComparer.Ordinal);
        if (root.TryGetProperty("lights", out var g))
        {
            if (g.ValueKind != JsonValueKind.Object) throw new FormatException("\"lights\" must map template names to radii");
            foreach (var p in g.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !(p.Value.GetSingle() > 0))
                    throw new FormatException($"light radius of {p.Name} must be a positive number");
                lights[p.Name] = p.Value.GetSingle();
            }
        }
        return new WorldLook(name, world, background, sprites, resolve, templates, layers, lights);
    }
}
