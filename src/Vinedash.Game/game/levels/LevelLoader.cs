using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;
using System.Xml;
using Vinedash.Engine;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Levels;

/// <summary>
/// Builds the level of the level scene from its tiled map: reads "CurrentLevel", picks the world's tile set, reads
/// the map entry "Level{n}.tmx" from the bundle "LevelBundle{b}.zip" among the read-only assets and places one copy
/// of the selected template per non-empty tile under its own object. One second after the map is built it tells
/// the interface and the level flow that play can begin.
/// </summary>
public partial class LevelLoader : Behaviour
{
    public const string CURRENT_LEVEL_KEY = "CurrentLevel";
    public const string LEVEL_BUNDLE_FORMAT = "LevelBundle{0}.zip";
    public const string LEVEL_ENTRY_FORMAT = "Level{0}.tmx";
    public const int MAX_LEVEL = 99;
    public const int LEVELS_PER_BUNDLE = 20;
    public const int COIN_TILE = 22;
    public const int FLY_ADS_EVERY = 30;

    public Template emptyTile;
    public Template flyAds;
    public Template magnet;
    public List<Template> tilesList = new();
    public List<WorldTiles> lstWorldTiles = new();
    public int _height, _width;
    public bool loadLevelDone;
    public static LevelLoader _instance;
    private EngineHost _host;

    /// <summary>The running host's loader (the last one it made); null while it has none. <see cref="_instance"/> can
    /// still name the loader of a run that ended, whose objects were never destroyed: this never hands that one out.</summary>
    public static LevelLoader Current => _instance != null && ReferenceEquals(_instance._host, EngineHost.Current) ? _instance : null;

    /// <summary>Raised with the level's number in the frame a level becomes ready (play begins): replays and
    /// recordings anchored with <c>@level N</c> count their frames from it.</summary>
    public static event Action<int> LevelBecameReady;
    public int currentLevel;
    public ILevelLoadView _uiManager;
    public int flyAdsCount;
    public int randomMagnet = 5;

    /// <summary>The level number whose map is being built (<see cref="currentLevel"/> capped at 99).</summary>
    public int BuildingLevel { get; private set; }

    /// <summary>Copies placed by the last <see cref="LoadLevel"/>.</summary>
    public int TilesPlaced { get; private set; }

    /// <summary>True once the interface and the level flow were told that the level is ready.</summary>
    public bool LevelReady { get; private set; }

    /// <summary>The frame in which the level became ready (0 before).</summary>
    public int ReadyFrame { get; private set; }

    /// <summary>True when the level could not be built (the error panel is shown).</summary>
    public bool LoadFailed { get; private set; }

    // Catalogue names of tilesList's entries, to name templates that are declared but not made yet.
    private List<string> _tileNames = new();
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);
    // Why the last map read from a bundle was refused (past a limit); reported by the next build.
    private string _refusal;

    /// <summary>The bundle (and world) number of level L: (L − 1) / 20 + 1, truncating toward zero.</summary>
    public static int BundleOf(int level) => (level - 1) / LEVELS_PER_BUNDLE + 1;

    protected override void Awake()
    {
        _host = EngineHost.Current;
        _instance = this;
        loadLevelDone = false;
        _uiManager ??= FindObjectOfType<ILevelLoadView>();
        _uiManager?.GameLoad();
        StartCoroutine(LoadWorldLevel());
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The level build.</summary>
    public IEnumerator LoadWorldLevel()
    {
        currentLevel = PlayerPrefs.GetInt(CURRENT_LEVEL_KEY, 0);
        int level = Math.Min(currentLevel, MAX_LEVEL);
        BuildingLevel = level;
        string worldTileName = string.Format(WorldTiles.NAME_FORMAT, BundleOf(level));
        yield return LoadTileWorld(worldTileName);
        if (tilesList.Count == 0)
        {
            Fail($"Can not build level {level}: no tile set named {worldTileName}");
            yield break;
        }
        if (global::Game.GameLaunch.WatchLevelSources && File.Exists(SourceMapPath(level)))
        {
            yield return LoadLevelFromSource(level);
            yield break;
        }
        yield return LoadLevelFromStreaming(level);
    }

    /// <summary>Makes <see cref="tilesList"/> the tiles of the first set named <paramref name="worldTileName"/>; then waits one frame.</summary>
    public IEnumerator LoadTileWorld(string worldTileName)
    {
        tilesList = new List<Template>();
        _tileNames = new List<string>();
        foreach (var set in lstWorldTiles)
        {
            if (set == null || !string.Equals(set.name, worldTileName, StringComparison.Ordinal)) continue;
            tilesList = new List<Template>(set.tiles);
            _tileNames = new List<string>(set.tileNames);
            break;
        }
        yield return null;
    }

    /// <summary>Reads the level's bundle from the read-only assets and builds the level from it.</summary>
    public IEnumerator LoadLevelFromStreaming(int level)
    {
        var request = Vinedash.Engine.Networking.WebRequest.Get(GetFilePath(string.Format(LEVEL_BUNDLE_FORMAT, BundleOf(level))));
        yield return request;
        if (!request.IsSuccess)
        {
            string bundle = string.Format(LEVEL_BUNDLE_FORMAT, BundleOf(level));
            string path = GetFilePath(bundle);
            // The assets' address is a file:// one on the desktop; a jar: one (Android) can not be looked at here.
            if (path.StartsWith("file://", StringComparison.Ordinal)) path = path["file://".Length..];
            bool localAndMissing = !path.Contains("://", StringComparison.Ordinal) && !File.Exists(path);
            Fail(localAndMissing
                ? $"Can not build level {level}: the game's assets hold no {bundle} (world {BundleOf(level)} is not shipped)"
                : $"Can not build level {level}: {request.Error}");
            yield break;
        }
        string text = GetLevelFromBundle(level, new MemoryStream(request.Data, writable: false));
        yield return LoadLevel(text);
    }

    /// <summary>The map text of <paramref name="level"/> in the zip archive <paramref name="data"/>, or the empty text.
    /// The first entry whose path ends with "Level{n}.tmx" (any case) wins; <paramref name="data"/> is closed.</summary>
    public string GetLevelFromBundle(int level, Stream data)
    {
        string entryName = string.Format(LEVEL_ENTRY_FORMAT, level);
        _bundleReadError = null;
        _refusal = null;
        try
        {
            using var archive = new ZipArchive(data, ZipArchiveMode.Read, leaveOpen: false);
            foreach (var entry in archive.Entries)
            {
                if (!entry.FullName.EndsWith(entryName, StringComparison.OrdinalIgnoreCase)) continue;
                try
                {
                    string text = ContentCheck.ReadMapEntry(entry, out string problem);
                    if (problem != null) _refusal = $"Can not build level {level}: its map is refused ({problem})";
                    return text ?? "";
                }
                catch (Exception e) when (e is InvalidDataException or NotSupportedException)
                {
                    // The entry is there but cannot be unpacked (compressed with bzip2 or LZMA, or damaged): say so,
                    // rather than call the map missing.
                    _bundleReadError = $"its map {entry.FullName} cannot be read ({e.Message.TrimEnd('.')}; only stored and deflate entries can be read)";
                    return "";
                }
            }
            return "";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            // Not a zip archive (garbage, or cut short): say so, rather than call the map missing.
            _bundleReadError = $"{string.Format(LEVEL_BUNDLE_FORMAT, BundleOf(level))} cannot be read as a zip archive ({e.Message.TrimEnd('.')})";
            return "";
        }
        finally
        {
            data?.Dispose();
        }
    }

    /// <summary>Builds the level from the map text: every object element and every CSV layer cell, in document order.</summary>
    public IEnumerator LoadLevel(string levelData)
    {
        // The level's physics steps fall on the same frames however start-up went (a window and a headless replay
        // of the same session then see the same contacts).
        EngineHost.Current?.AlignFixedSteps();
        flyAdsCount = 0;
        randomMagnet = MagnetCoin(BuildingLevel);
        TilesPlaced = 0;
        _missingWarned.Clear();
        if (_refusal != null)
        {
            string refusal = _refusal;
            _refusal = null;
            Fail(refusal);
            yield break;
        }
        if (string.IsNullOrWhiteSpace(levelData))
        {
            Fail($"Can not build level {BuildingLevel}: " + (_bundleReadError ??
                $"its map is empty or missing from {string.Format(LEVEL_BUNDLE_FORMAT, BundleOf(BuildingLevel))}"));
            yield break;
        }
        string failure = TryBuildMap(levelData);
        if (failure != null)
        {
            Fail(failure);
            yield break;
        }
        loadLevelDone = true;
        yield return new WaitForSeconds(1f);
        _uiManager?.GameReady();
        FindObjectOfType<ILevelStart>()?.StartGame();
        LevelReady = true;
        ReadyFrame = Time.FrameCount;
        EngineHost.Current?.FrameStats.MarkLevelReady();
        LevelBecameReady?.Invoke(BuildingLevel);
    }

    /// <summary>Which of the first nine coins of <paramref name="level"/> becomes the magnet (1 to 9): drawn from the
    /// level's number alone, so every play of a level, in any session, places it on the same coin and a recorded
    /// run plays back the same.</summary>
    public static int MagnetCoin(int level)
    {
        // A fixed mix of the number's bits, spread over 1 to 9.
        uint h = unchecked((uint)level * 0x9E3779B1u);
        h ^= h >> 15;
        h = unchecked(h * 0x85EBCA77u);
        h ^= h >> 13;
        return 1 + (int)(h % 9);
    }

    /// <summary>Builds the map text as <see cref="BuildMap"/> does; when the map is refused, removes what it placed
    /// (half a level must not stand behind the error panel) and returns why, else null.</summary>
    private string TryBuildMap(string levelData)
    {
        string failure = null;
        try
        {
            BuildMap(levelData);
        }
        catch (MapLimitException e)
        {
            failure = $"Can not build level {BuildingLevel}: its map is refused ({e.Message})";
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException)
        {
            failure = $"Can not build level {BuildingLevel}: its map is not a valid tiled map ({e.Message})";
        }
        if (failure != null) DiscardPlacedTiles();
        return failure;
    }

    // The loader's first child placed by the build under way: the objects before it belong to the level standing
    // while a rebuild places the new map beside it.
    private int _buildFirstChild;

    /// <summary>Reads the map text and places every tile at once (the whole map within one frame).</summary>
    internal void BuildMap(string levelData)
    {
        _buildFirstChild = Transform.ChildCount;
        using var reader = XmlReader.Create(new StringReader(levelData));
        long cells = 0;
        bool more = reader.Read();
        while (more)
        {
            if (reader.IsStartElement("map"))
            {
                _width = RequiredInt(reader, "map", "width");
                _height = RequiredInt(reader, "map", "height");
                ContentCheck.CheckMapSize(_width, _height);
                ReadMapTileSize(reader);
                ClearMapProperties();
            }
            if (reader.IsStartElement("properties") && reader.Depth == 1) ReadMapProperties(reader);
            if (reader.IsStartElement("object") && reader.GetAttribute("gid") == null)
            {
                // An object without a tile number is a drawn path (see LevelLoader.Paths).
                ReadPathObject(reader);
            }
            else if (reader.IsStartElement("object"))
            {
                // A missing name attribute gives null, not the empty text: objects are named after their tile either way.
                CreateTile(RequiredInt(reader, "object", "x"), RequiredInt(reader, "object", "y"), RequiredInt(reader, "object", "gid"),
                    reader.GetAttribute("name"));
            }
            if (reader.IsStartElement("layer"))
            {
                string layer = reader.ReadInnerXml();
                ContentCheck.CheckLayerCells(layer, _width, _height, ref cells);
                PlaceLayer(layer);
                // Reading the layer left the reader on the node after its end tag: test that node before moving
                // on, or a layer written right after another one (no white space between) would be passed over.
                more = !reader.EOF;
                continue;
            }
            more = reader.Read();
        }
        ApplyPaths();
        MergeVolumes();
    }

    // Rows are the pieces between line breaks (the text before the first break and after the last one are not rows);
    // cells are separated by commas. Walked over spans, so a map of thousands of cells makes no string per cell.
    private void PlaceLayer(string layerText)
    {
        ReadOnlySpan<char> rest = layerText;
        int firstBreak = rest.IndexOf('\n');
        if (firstBreak < 0) return;
        rest = rest.Slice(firstBreak + 1);
        for (int i = 1; ; i++)
        {
            int lineBreak = rest.IndexOf('\n');
            if (lineBreak < 0) break;
            PlaceRow(rest.Slice(0, lineBreak), _height - i);
            rest = rest.Slice(lineBreak + 1);
        }
    }

    private void PlaceRow(ReadOnlySpan<char> row, int y)
    {
        for (int j = 0; ; j++)
        {
            int comma = row.IndexOf(',');
            var field = comma < 0 ? row : row.Slice(0, comma);
            if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tile))
                CreateTile(j, y, tile, "");
            if (comma < 0) break;
            row = row.Slice(comma + 1);
        }
    }

    private static int RequiredInt(XmlReader reader, string element, string attribute)
    {
        string value = reader.GetAttribute(attribute);
        if (value == null) throw new FormatException($"<{element}> has no \"{attribute}\"");
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result))
            throw new FormatException($"<{element}> \"{attribute}\" is not an integer: '{value}'");
        return result;
    }

    /// <summary>Places one tile: a copy of the template the tile number selects, at (x, y, 0), under the loader.
    /// A <paramref name="name"/> other than the empty text (null included) names the copy "Tile" + the number.</summary>
    public void CreateTile(int x, int y, int tile, string name)
    {
        if (tile == 0) return;
        if (tile < 0 || tile >= tilesList.Count) return;
        Template template;
        string templateName;
        if (tile == COIN_TILE)
        {
            flyAdsCount++;
            if (flyAdsCount % FLY_ADS_EVERY == 0) { template = flyAds; templateName = LevelTemplates.FLY_ADS; }
            else if (flyAdsCount == randomMagnet) { template = magnet; templateName = LevelTemplates.MAGNET; }
            else { template = tilesList[COIN_TILE - 1]; templateName = NameOf(COIN_TILE - 1); }
            if (template == null && templateName != NameOf(COIN_TILE - 1))
            {
                // A reward not made yet leaves its coin in place rather than a gap in the coin trail.
                WarnMissing(templateName, COIN_TILE, "a coin is placed instead");
                template = tilesList[COIN_TILE - 1];
                templateName = NameOf(COIN_TILE - 1);
            }
        }
        else
        {
            template = tilesList[tile - 1];
            templateName = NameOf(tile - 1);
        }
        if (template == null)
        {
            WarnMissing(templateName, tile, "its tiles are skipped");
            return;
        }
        // Copied straight into its cell under the loader, so the copy's Awake already sees where it stands
        // (components that remember their last position would otherwise see a jump from the origin).
        var copy = template.Instantiate(new Vector3(x, y, 0), Vector3.Zero, Transform);
        if (name != "") copy.Name = "Tile" + tile;
        TilesPlaced++;
    }

    private string NameOf(int index) => index >= 0 && index < _tileNames.Count ? _tileNames[index] : $"tile {index + 1}";

    private void WarnMissing(string templateName, int tile, string consequence)
    {
        if (!_missingWarned.Add(templateName ?? "")) return;
        Debug.LogWarning($"Level {BuildingLevel}: template {templateName} (tile {tile}) is not made yet; {consequence}");
    }

    /// <summary>The address of a file among the read-only assets.</summary>
    public string GetFilePath(string filename) => StreamingAssets.GetFilePath(filename);

    // Why the last bundle read gave no map text although the entry was there.
    private string _bundleReadError;

    private void Fail(string message)
    {
        Debug.LogError(message);
        ShowError(message);
    }

    // The error panel replaces the level: the player is taken out too, so it does not fall for ever behind the panel.
    private void ShowError(string reason)
    {
        LoadFailed = true;
        _uiManager?.ShowErrorPanel(reason);
        var player = GameObject.FindWithTag("Player");
        if (player != null) player.SetActive(false);
    }

    // Removes what the build under way placed.
    private void DiscardPlacedTiles()
    {
        var placed = new List<GameObject>(Transform.ChildCount);
        for (int i = _buildFirstChild; i < Transform.ChildCount; i++) placed.Add(Transform.GetChild(i).GameObject);
        foreach (var go in placed) DestroyImmediate(go);
        TilesPlaced = 0;
    }
}
