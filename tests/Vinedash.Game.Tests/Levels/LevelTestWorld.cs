using System.IO.Compression;
using System.Text;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Tests.Levels;

/// <summary>
/// A headless host with the runner, temporary data and assets folders, a captured log and helpers to write
/// bundles and maps, make tile sets and build the level loader the way the level scene does.
/// </summary>
internal sealed class LevelTestWorld : IDisposable
{
    private readonly string _oldData = Application.PersistentDataPath;
    private readonly string _oldAssets = Application.AssetsPath;
    private readonly bool _console = Debug.ConsoleEnabled;

    public LevelTestWorld(int seed = 7)
    {
        Root = Path.Combine(Path.GetTempPath(), "vinedash-levels-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        AssetsDir = Path.Combine(Root, "assets");
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(AssetsDir);
        Debug.ConsoleEnabled = false;
        Application.PersistentDataPath = DataDir;
        Application.AssetsPath = AssetsDir;
        PlayerPrefs.Reload();
        Host = EngineHost.CreateHeadless(seed);
        Runner.InitRunner();
        Debug.MessageLogged += OnLogged;
    }

    public string Root { get; }
    public string DataDir { get; }
    public string AssetsDir { get; }
    public EngineHost Host { get; }
    public List<(LogLevel Level, string Text)> Log { get; } = new();
    public RecordingView View { get; private set; }

    public List<string> Lines(LogLevel level)
    {
        lock (Log) return Log.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Steps until <paramref name="condition"/>, a fact of game time, holds; fails after <paramref name="maxFrames"/>.
    /// Facts that wait for a reply or another thread use <see cref="WaitFor"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Step();
        Assert.True(condition(), $"condition not met within {maxFrames} frames");
    }

    /// <summary>Steps until <paramref name="fact"/>, made true by a reply or another thread, holds (bounded by wall time).</summary>
    public void WaitFor(Func<bool> fact, string what) => Vinedash.Tests.HostWait.Until(Host, fact, what);

    /// <summary>Writes assets/LevelBundle{n}.zip holding the given entries.</summary>
    public void WriteBundle(int bundle, params (string Name, string Text)[] entries)
    {
        using var file = File.Create(Path.Combine(AssetsDir, $"LevelBundle{bundle}.zip"));
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var w = new StreamWriter(zip.CreateEntry(name).Open(), new UTF8Encoding(false));
            w.Write(text);
        }
    }

    public static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var w = new StreamWriter(zip.CreateEntry(name).Open(), new UTF8Encoding(false));
                w.Write(text);
            }
        }
        return ms.ToArray();
    }

    /// <summary>A map in the layout the Tiled editor writes: one CSV layer, rows top first.</summary>
    public static string Map(int width, int height, int[][] rows, string objects = "")
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append($"<map version=\"1.10\" orientation=\"orthogonal\" width=\"{width}\" height=\"{height}\" tilewidth=\"16\" tileheight=\"16\">\n");
        sb.Append(" <tileset firstgid=\"1\" source=\"../tilesets/WorldTile1.tsx\"/>\n");
        sb.Append($" <layer id=\"1\" name=\"Tiles\" width=\"{width}\" height=\"{height}\">\n  <data encoding=\"csv\">\n");
        sb.Append(string.Join(",\n", rows.Select(r => string.Join(",", r))));
        sb.Append("\n</data>\n </layer>\n");
        if (objects.Length > 0) sb.Append(" <objectgroup id=\"2\" name=\"Objects\">\n").Append(objects).Append(" </objectgroup>\n");
        sb.Append("</map>\n");
        return sb.ToString();
    }

    /// <summary>A map of one row holding <paramref name="cells"/> (height 2: the row lands at y = 0).</summary>
    public static string Row(params long[] cells)
    {
        string row = string.Join(",", cells);
        return "<?xml version=\"1.0\"?>\n<map width=\"" + cells.Length + "\" height=\"2\">\n <layer>\n  <data encoding=\"csv\">\n" + row + "\n</data>\n </layer>\n</map>\n";
    }

    /// <summary>A tile set whose entry i builds an object named "{prefix}-{i + 1}" (75 entries).</summary>
    public static WorldTiles TileSet(string name, string prefix, int count = 75)
    {
        var set = new WorldTiles { name = name };
        for (int i = 1; i <= count; i++)
        {
            int n = i;
            set.tiles.Add(new Template($"{prefix}-{n}", _ => { }));
            set.tileNames.Add($"{prefix}-{n}");
        }
        return set;
    }

    /// <summary>Sets "CurrentLevel" and creates the loader (with a recording interface and level start) as the level scene does.</summary>
    public LevelLoader StartLoader(int currentLevel, IEnumerable<WorldTiles> sets, Template flyAds = null, Template magnet = null)
    {
        PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, currentLevel);
        View = new GameObject("UI").AddComponent<RecordingView>();
        var list = sets.ToList();
        var go = new Template("LevelLoader", g =>
        {
            var l = g.AddComponent<LevelLoader>();
            l.lstWorldTiles = list;
            l.flyAds = flyAds ?? new Template("FlyAdsCopy", _ => { });
            l.magnet = magnet ?? new Template("MagnetCopy", _ => { });
        }).Instantiate();
        return go.GetComponent<LevelLoader>();
    }

    /// <summary>Steps until the loader is ready or failed.</summary>
    public void RunLoader(LevelLoader loader, int maxFrames = 200)
        => StepUntil(() => loader.LevelReady || loader.LoadFailed, maxFrames);

    public static List<GameObject> Placed(LevelLoader loader)
        => Enumerable.Range(0, loader.Transform.ChildCount).Select(i => loader.Transform.GetChild(i).GameObject).ToList();

    public void Dispose()
    {
        Debug.MessageLogged -= OnLogged;
        Host.Dispose();
        WriteBehind.WaitFor(Root);
        PlayerPrefs.Reload();
        Application.PersistentDataPath = _oldData;
        Application.AssetsPath = _oldAssets;
        Debug.ConsoleEnabled = _console;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (Log) Log.Add((level, text));
    }
}

/// <summary>Records the loader's calls into the interface and the level flow.</summary>
internal sealed class RecordingView : Behaviour, ILevelLoadView, ILevelStart
{
    public List<string> Calls { get; } = new();
    /// <summary>The reasons the error panel was shown with, in order.</summary>
    public List<string> ErrorReasons { get; } = new();
    public void GameLoad() => Calls.Add("GameLoad");
    public void GameReady() => Calls.Add("GameReady");
    public void ShowErrorPanel(string reason)
    {
        Calls.Add("ShowErrorPanel");
        ErrorReasons.Add(reason);
    }
    public void HideErrorPanel() => Calls.Add("HideErrorPanel");
    public void StartGame() => Calls.Add("StartGame");
}
