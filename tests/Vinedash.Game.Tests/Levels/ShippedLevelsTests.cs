/*
 * Checks the real asset folder rather than made-up content. The tile catalogue links the tests:
 * world looks must have a sprite for each template they name, and the maps are searched for the
 * start and gate by the numbers the catalogue gives them. The last test starts the game headless
 * on level 1 and reads its report.
 */
using System.IO.Compression;
using Game;
using Vinedash.App;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Tests.Levels;

/// <summary>The content that ships: catalogue, world looks, tilesets, the bundled maps, and a headless run of level 1.</summary>
public class ShippedLevelsTests
{
    private static string RepoAssets() => GameRun.RepoAssets();

    [Fact]
    public void TheCatalogueNumbersAll75TilesWith22TheCoinAndEveryLookNamesRealSprites()
    {
        string assets = RepoAssets();
        var catalogue = TileCatalogue.LoadFile(Path.Combine(assets, "tiles", TileCatalogue.FILE_NAME));
        Assert.All(Enumerable.Range(1, 75), n => Assert.NotNull(catalogue[n]));
        Assert.Equal("Coin", catalogue.TemplateName(22));
        // Entries with number 0 lie outside the 1 to 75 loop above, so these two are looked up by
        // template name.
        Assert.Contains(catalogue.Entries, e => e.Number == 0 && e.TemplateName == LevelTemplates.FLY_ADS);
        Assert.Contains(catalogue.Entries, e => e.Number == 0 && e.TemplateName == LevelTemplates.MAGNET);

        var library = SpriteLibrary.LoadFolder(Path.Combine(assets, "sprites"));
        var missing = new List<string>();
        // The lookup returns null for an unknown sprite instead of throwing, which lets the loop
        // below gather the gaps.
        var looks = WorldLook.LoadFolder(Path.Combine(assets, "tiles"), name => library.TryGet(name, out var s) ? s : null);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, looks.Select(l => l.World));
        foreach (var look in looks)
            foreach (var entry in catalogue.Entries)
            {
                string sprite = look.SpriteNameOf(entry.TemplateName);
                // A null name means the look has no sprite for that template, which is allowed; a
                // name without a sprite is not. Gathering them first makes one failure show the
                // whole list.
                if (sprite != null && look.SpriteNamed(sprite) == null) missing.Add($"{look.Name}: {entry.TemplateName} -> {sprite}");
            }
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryShippedMapHasAStartAFinishAndFitsTheSizeRules()
    {
        string assets = RepoAssets();
        var catalogue = TileCatalogue.LoadFile(Path.Combine(assets, "tiles", TileCatalogue.FILE_NAME));
        // Kept as text because the map cells are compared as strings.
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
            // Rows end in a comma and a line break, which leaves empty pieces; trimming and the
            // length filter drop them. "1,2,\n3,4" gives four cells.
            var cells = doc.Descendants("data").SelectMany(d => d.Value.Split(',', '\n')).Select(c => c.Trim()).Where(c => c.Length > 0).ToList();
            // The cells of all layers are counted together, so a second start in another layer
            // fails too.
            Assert.Equal(1, cells.Count(c => c == start));
            Assert.Equal(1, cells.Count(c => c == gate));
            // Each layer must be full: a map of 150 by 14 with two layers needs 4200 cells.
            Assert.Equal(width * height * doc.Descendants("layer").Count(), cells.Count);
        }
        // The sources and the bundle agree (the bundle was packed after the last edit).
        foreach (var source in Directory.GetFiles(Path.Combine(assets, "levels", "LevelBundle1"), "*.tmx"))
        {
            // A source map with no entry of the same name in the bundle also fails here, since
            // there is nothing to open.
            using var reader = new StreamReader(zip.GetEntry(Path.GetFileName(source))!.Open());
            Assert.Equal(File.ReadAllText(source), reader.ReadToEnd());
        }
    }

    [Fact]
    public void HeadlessLevelOneIsBuiltAndReadyWithin200Frames()
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var root = GameRun.Headless(200, "--level", "1");
        Assert.Equal("Game", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        // The whole report is the failure message, so a failed run shows its state.
        Assert.True(root.GetProperty("tiles").GetInt32() > 100, root.ToString());
        Assert.True(root.GetProperty("levelReady").GetBoolean(), root.ToString());
    }
}
