using System.IO.Compression;
using Game;
using Vinedash.App;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Tests.Levels;

/// <summary>The content that ships: catalogue, world looks, tilesets, the bundled maps, and a headless run of level 1.</summary>
public class ShippedLevelsTests
{
    private static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "tiles", TileCatalogue.FILE_NAME);
            if (File.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("repository assets not found");
    }

    [Fact]
    public void The_catalogue_numbers_all_75_tiles_with_22_the_coin_and_every_look_names_real_sprites()
    {
        string assets = RepoAssets();
        var catalogue = TileCatalogue.LoadFile(Path.Combine(assets, "tiles", TileCatalogue.FILE_NAME));
        Assert.All(Enumerable.Range(1, 75), n => Assert.NotNull(catalogue[n]));
        Assert.Equal("Coin", catalogue.TemplateName(22));
        Assert.Contains(catalogue.Entries, e => e.Number == 0 && e.TemplateName == LevelTemplates.FLY_ADS);
        Assert.Contains(catalogue.Entries, e => e.Number == 0 && e.TemplateName == LevelTemplates.MAGNET);

        var library = SpriteLibrary.LoadFolder(Path.Combine(assets, "sprites"));
        var missing = new List<string>();
        var looks = WorldLook.LoadFolder(Path.Combine(assets, "tiles"), name => library.TryGet(name, out var s) ? s : null);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, looks.Select(l => l.World));
        foreach (var look in looks)
        foreach (var entry in catalogue.Entries)
        {
            string sprite = look.SpriteNameOf(entry.TemplateName);
            if (sprite != null && look.SpriteNamed(sprite) == null) missing.Add($"{look.Name}: {entry.TemplateName} -> {sprite}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_shipped_map_has_a_start_a_finish_and_fits_the_size_rules()
    {
        string assets = RepoAssets();
        var catalogue = TileCatalogue.LoadFile(Path.Combine(assets, "tiles", TileCatalogue.FILE_NAME));
        string start = catalogue.NumberOf(LevelTemplates.START_PLAYER).ToString(), gate = catalogue.NumberOf("CastleGate").ToString();
        using var zip = ZipFile.OpenRead(Path.Combine(assets, "LevelBundle1.zip"));
        Assert.True(zip.Entries.Count >= 5);
        foreach (var entry in zip.Entries)
        {
            using var reader = new StreamReader(entry.Open());
            var doc = System.Xml.Linq.XDocument.Parse(reader.ReadToEnd());
            int width = (int)doc.Root.Attribute("width"), height = (int)doc.Root.Attribute("height");
            Assert.InRange(height, 14, 16);
            Assert.InRange(width, 150, 300);
            var cells = doc.Descendants("data").SelectMany(d => d.Value.Split(',', '\n')).Select(c => c.Trim()).Where(c => c.Length > 0).ToList();
            Assert.Equal(1, cells.Count(c => c == start));
            Assert.Equal(1, cells.Count(c => c == gate));
            Assert.Equal(width * height * doc.Descendants("layer").Count(), cells.Count);
        }
        // The sources and the bundle agree (the bundle was packed after the last edit).
        foreach (var source in Directory.GetFiles(Path.Combine(assets, "levels", "LevelBundle1"), "*.tmx"))
        {
            using var reader = new StreamReader(zip.GetEntry(Path.GetFileName(source))!.Open());
            Assert.Equal(File.ReadAllText(source), reader.ReadToEnd());
        }
    }

    [Fact]
    public void Headless_level_one_is_built_and_ready_within_200_frames()
    {
        string data = Path.Combine(Path.GetTempPath(), "vinedash-run-" + Guid.NewGuid().ToString("N"));
        var stdout = Console.Out;
        var captured = new StringWriter();
        bool console = Debug.ConsoleEnabled;
        string oldData = Application.PersistentDataPath, oldAssets = Application.AssetsPath;
        try
        {
            Debug.ConsoleEnabled = false;
            Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            Console.SetOut(captured);
            // Nothing listens on port 9 of the loopback: the server is refused and the bundled copies serve.
            var options = CommandLine.Parse(new[] { "--headless", "--level", "1", "--frames", "200", "--data-dir", data,
                "--assets", RepoAssets(), "--server", "http://127.0.0.1:9" });
            Assert.Equal(0, Program.Run(options));
        }
        finally
        {
            Console.SetOut(stdout);
            Debug.ConsoleEnabled = console;
            Application.ReachabilityOverride = null;
            Application.PersistentDataPath = oldData;
            Application.AssetsPath = oldAssets;
            Sprites.Reset();
            GameLaunch.Reset();
            Settings.Reload();
            PlayerPrefs.Reload();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        string status = captured.ToString().Trim().Split('\n').Last();
        using var json = System.Text.Json.JsonDocument.Parse(status);
        var root = json.RootElement;
        Assert.Equal("Game", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.True(root.GetProperty("tiles").GetInt32() > 100, status);
        Assert.True(root.GetProperty("levelReady").GetBoolean(), status);
    }
}
