namespace Vinedash.Engine;

/// <summary>
/// All sprites of the game: loads the text maps of a folder (its palette.txt and every other *.txt),
/// packs them into one atlas and hands out sprites, animation clips and bitmap fonts by name.
/// A name that does not exist logs one error and yields the magenta <see cref="Missing"/> sprite, never an exception;
/// a file that cannot be read is logged with its file and line and left out.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>Name of the placeholder sprite shown for unknown names.</summary>
    public const string MissingName = "missing";

    public const string PaletteFileName = "palette.txt";

    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, SpriteAnimationClip> _clips = new();
    private readonly Dictionary<string, BitmapFont> _fonts = new();
    private readonly HashSet<string> _reported = new();
    private readonly List<string> _errors = new();
    private readonly object _lock = new();

    private SpriteLibrary() { }

    /// <summary>The one texture every sprite of this library lives in.</summary>
    public Texture2D Atlas { get; private set; }

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public IReadOnlyDictionary<string, SpriteAnimationClip> Clips => _clips;
    public IReadOnlyDictionary<string, BitmapFont> Fonts => _fonts;

    /// <summary>Faults found while loading (each "file:line: message"), also written to the log.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Magenta and black checker, 16 x 16.</summary>
    public Sprite Missing { get; private set; }

    /// <summary>The game's font ("default"), or the first one loaded; null when the folder has none.</summary>
    public BitmapFont DefaultFont => _fonts.TryGetValue("default", out var f) ? f : _fonts.Values.FirstOrDefault();

    /// <summary>Loads <c>sprites/</c> under <see cref="Application.AssetsPath"/>.</summary>
    public static SpriteLibrary Load() => LoadFolder(Path.Combine(Application.AssetsPath, "sprites"));

    /// <summary>Loads every text map of <paramref name="folder"/>. Missing or broken files are logged, not thrown.</summary>
    public static SpriteLibrary LoadFolder(string folder)
    {
        var files = new List<(string name, string text)>();
        string paletteText = null;
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.GetFiles(folder, "*.txt").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
            {
                string name = Path.GetFileName(path);
                string text = File.ReadAllText(path);
                if (name == PaletteFileName) paletteText = text;
                else files.Add((name, text));
            }
        }
        var lib = new SpriteLibrary();
        if (!Directory.Exists(folder)) lib.Report($"Sprite folder not found: {folder}");
        lib.Build(paletteText, files);
        return lib;
    }

    /// <summary>Builds a library from in-memory text maps (file name and contents); <paramref name="paletteText"/> null uses the built-in palette.</summary>
    public static SpriteLibrary FromTexts(string paletteText, IEnumerable<(string fileName, string text)> files)
    {
        var lib = new SpriteLibrary();
        lib.Build(paletteText, files.ToList());
        return lib;
    }

    private void Build(string paletteText, List<(string name, string text)> files)
    {
        Palette palette;
        if (paletteText == null)
        {
            palette = DefaultPalette;
            if (files.Count > 0) Report($"{PaletteFileName} not found, using the built-in palette");
        }
        else
        {
            try { palette = Palette.Parse(paletteText, PaletteFileName); }
            catch (PixelMapException e)
            {
                Report(e.Message);
                palette = DefaultPalette;
            }
        }

        var images = new Dictionary<string, PixelImage>();
        var docs = new List<PixelMapDocument>();
        foreach (var (name, text) in files)
        {
            PixelMapDocument doc;
            try { doc = PixelMapParser.Parse(text, name, palette); }
            catch (PixelMapException e)
            {
                Report(e.Message);
                continue;
            }
            foreach (var img in doc.Images)
            {
                if (img.Name == MissingName) { Report($"{img.File}:{img.Line}: '{MissingName}' is reserved"); continue; }
                if (images.TryGetValue(img.Name, out var first))
                {
                    Report($"{img.File}:{img.Line}: sprite '{img.Name}' already defined in {first.File}:{first.Line}");
                    continue;
                }
                images.Add(img.Name, img);
            }
            docs.Add(doc);
        }

        var entries = images.Values.Select(i => new SpriteAtlasBuilder.Entry(i.Name, i.Width, i.Height, i.Pixels)).ToList();
        entries.Add(new SpriteAtlasBuilder.Entry(MissingName, 16, 16, MissingPixels()));
        var atlas = SpriteAtlasBuilder.Build(entries);
        Atlas = atlas.Texture;
        foreach (var (name, rect) in atlas.Rects)
        {
            var img = images.GetValueOrDefault(name);
            _sprites[name] = new Sprite(name, Atlas, rect, img?.Pivot ?? new Vector2(0.5f, 0.5f)) { Border = img?.Border ?? default };
        }
        Missing = _sprites[MissingName];

        foreach (var doc in docs)
        {
            foreach (var c in doc.Clips)
            {
                if (_clips.ContainsKey(c.Name)) { Report($"{c.File}:{c.Line}: clip '{c.Name}' defined twice"); continue; }
                var frames = new Sprite[c.Frames.Length];
                for (int i = 0; i < frames.Length; i++)
                {
                    if (!_sprites.TryGetValue(c.Frames[i], out frames[i]))
                    {
                        Report($"{c.File}:{c.Line}: clip '{c.Name}' names unknown sprite '{c.Frames[i]}'");
                        frames[i] = Missing;
                    }
                }
                _clips[c.Name] = new SpriteAnimationClip(c.Name, frames, c.FramesPerSecond, c.Loop);
            }
            foreach (var f in doc.Fonts)
            {
                if (_fonts.ContainsKey(f.Name)) { Report($"{doc.File}: font '{f.Name}' defined twice"); continue; }
                _fonts[f.Name] = new BitmapFont(f, _sprites);
            }
        }
    }

    /// <summary>The sprite called <paramref name="name"/>, or <see cref="Missing"/> (with one logged error per name).</summary>
    public Sprite Get(string name)
    {
        if (name != null && _sprites.TryGetValue(name, out var s)) return s;
        ReportMissing("sprite", name);
        return Missing;
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        sprite = null;
        return name != null && _sprites.TryGetValue(name, out sprite);
    }

    public bool Contains(string name) => name != null && _sprites.ContainsKey(name);

    /// <summary>The clip called <paramref name="name"/>, or a one-frame clip of <see cref="Missing"/> (with one logged error per name).</summary>
    public SpriteAnimationClip GetClip(string name)
    {
        if (name != null && _clips.TryGetValue(name, out var c)) return c;
        ReportMissing("clip", name);
        return new SpriteAnimationClip(name ?? MissingName, new[] { Missing }, 1, true);
    }

    public bool TryGetClip(string name, out SpriteAnimationClip clip)
    {
        clip = null;
        return name != null && _clips.TryGetValue(name, out clip);
    }

    /// <summary>The font called <paramref name="name"/>, or <see cref="DefaultFont"/> (with one logged error per name).</summary>
    public BitmapFont GetFont(string name)
    {
        if (name != null && _fonts.TryGetValue(name, out var f)) return f;
        ReportMissing("font", name);
        return DefaultFont;
    }

    private void ReportMissing(string kind, string name)
    {
        lock (_lock)
        {
            if (!_reported.Add(kind + ":" + name)) return;
        }
        Debug.LogError($"No {kind} named '{name}'; showing the placeholder");
    }

    private void Report(string message)
    {
        _errors.Add(message);
        Debug.LogError("[Sprites] " + message);
    }

    private static uint[] MissingPixels()
    {
        var px = new uint[16 * 16];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                px[y * 16 + x] = ((x / 4 + y / 4) & 1) == 0 ? 0xFF00FFFFu : 0x000000FFu;
        return px;
    }

    /// <summary>The palette used when a folder has no palette.txt: Sweetie 16 on keys 0-f, plus 'X' pure white.</summary>
    public static Palette DefaultPalette { get; } = new(new Dictionary<char, uint>
    {
        ['0'] = 0x1a1c2cff,
        ['1'] = 0x5d275dff,
        ['2'] = 0xb13e53ff,
        ['3'] = 0xef7d57ff,
        ['4'] = 0xffcd75ff,
        ['5'] = 0xa7f070ff,
        ['6'] = 0x38b764ff,
        ['7'] = 0x257179ff,
        ['8'] = 0x29366fff,
        ['9'] = 0x3b5dc9ff,
        ['a'] = 0x41a6f6ff,
        ['b'] = 0x73eff7ff,
        ['c'] = 0xf4f4f4ff,
        ['d'] = 0x94b0c2ff,
        ['e'] = 0x566c86ff,
        ['f'] = 0x333c57ff,
        ['X'] = 0xffffffffu,
    });
}
