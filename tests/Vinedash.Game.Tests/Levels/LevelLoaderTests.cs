/*
 * Builds levels from small hand-made maps in a test world and checks which copies the loader
 * places, where they stand, what it reports to the view and what it logs. Most cases write a
 * bundle, start a loader with named tile sets, step the world until the load ends and read the
 * loader's placed children. The bundle must be written before the loader starts. The second class
 * plays a whole level scene for a level whose bundle is not shipped, and shows that the failure
 * stays on the panel and does not leak into the next game.
 */
using Vinedash.Engine;
using Vinedash.Game.Levels;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Levels;

/// <summary>
/// Copies are recognised by name. A tile from a layer keeps its template's name, such as "t-3" for
/// tile 3 of the set with prefix t, while a tile object is renamed "Tile3". Positions are in cells,
/// with y growing upwards.
/// </summary>
public class LevelLoaderTests
{
    /// <summary>
    /// Each set has its own prefix, so a placed tile's name tells which world's set it came from:
    /// "w5-3" is tile 3 of WorldTile5.
    /// </summary>
    private static WorldTiles[] FiveWorlds() => Enumerable.Range(1, 5).Select(w => TileSet($"WorldTile{w}", $"w{w}")).ToArray();

    /// <summary>
    /// The rows pin the edges of the level arithmetic: 20 is the last level of bundle 1 and 21 the
    /// first of bundle 2. Level 150 keeps its number in currentLevel but is built from map 99 of
    /// bundle 5, and level 0 still reads bundle 1.
    /// </summary>
    [Theory]
    [InlineData(150, 99, 5, "w5")]
    [InlineData(20, 20, 1, "w1")]
    [InlineData(21, 21, 2, "w2")]
    [InlineData(1, 1, 1, "w1")]
    [InlineData(0, 0, 1, "w1")]
    public void LevelNumberPicksBundleTileSetAndMap(int current, int built, int bundle, string set)
    {
        // The decoy comes first in the archive and its name ends in the same digits, such as
        // Level199.tmx beside Level99.tmx. If it were picked, three tiles 9 would stand instead of
        // one. The real map puts its tile in the column of the bundle's number, so for bundle 5 it
        // must stand at x 5.
        using var world = new LevelTestWorld();
        // Each bundle holds the built level's map with one tile 3 at column = bundle, plus decoys.
        world.WriteBundle(bundle,
            ($"Level{built + 100}.tmx", Row(9, 9, 9)),
            ($"Level{built}.tmx", Row(Enumerable.Range(0, bundle + 1).Select(i => i == bundle ? 3L : 0L).ToArray())));
        var loader = world.StartLoader(current, FiveWorlds());
        world.RunLoader(loader);

        Assert.True(loader.LevelReady);
        Assert.Equal(current, loader.currentLevel);
        Assert.Equal(built, loader.BuildingLevel);
        var tile = Assert.Single(Placed(loader));
        Assert.Equal($"{set}-3", tile.Name);
        Assert.Equal(new Vector3(bundle, 0, 0), tile.Transform.Position);
    }

    /// <summary>
    /// With height 3 the rows land at y 1, 0 and -1: a row's y is the height minus 2 minus its
    /// index from the top.
    /// </summary>
    [Fact]
    public void RowsLandFromHeightMinusTwoDownToMinusOneAndReadyComesASecondLater()
    {
        using var world = new LevelTestWorld();
        int[][] rows = { new[] { 1, 0, 0, 2 }, new[] { 0, 0, 0, 0 }, new[] { 0, 4, 0, 0 } };
        world.WriteBundle(1, ("Level1.tmx", Map(4, 3, rows)));
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        // Stopping at loadLevelDone, not at LevelReady, shows the state between the two: the tiles
        // stand, but the view has heard only GameLoad.
        world.StepUntil(() => loader.loadLevelDone);
        Assert.Equal(new[] { "GameLoad" }, world.View.Calls);
        Assert.Equal((4, 3), (loader._width, loader._height));

        var byName = Placed(loader).ToDictionary(g => g.Name, g => g.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), byName["t-1"]);   // top row: height - 2
        Assert.Equal(new Vector3(3, 1, 0), byName["t-2"]);
        Assert.Equal(new Vector3(1, -1, 0), byName["t-4"]);  // bottom row: -1
        Assert.All(Placed(loader), g => Assert.Same(loader.Transform, g.Transform.Parent));

        // The delay is measured in game time from the frame the build was seen done. The range
        // leaves room for float rounding below one second and for a few frames above it.
        float builtAt = Time.CurrentTime;
        world.StepUntil(() => loader.LevelReady, 120);
        Assert.InRange(Time.CurrentTime - builtAt, 0.99f, 1.05f);
        Assert.Equal(new[] { "GameLoad", "GameReady", "StartGame" }, world.View.Calls);
    }

    /// <summary>
    /// A component's Awake may read its own position, so a copy must have its cell and parent
    /// before it wakes. Checking the position after the load would not show a copy that was woken
    /// first and moved later.
    /// </summary>
    [Fact]
    public void ACopyAlreadyStandsInItsCellUnderTheLoaderWhenItWakes()
    {
        using var world = new LevelTestWorld();
        var set = TileSet("WorldTile1", "t");
        // The lists count from 0 and tile numbers from 1, so index 2 is tile 3. The map declares
        // height 4 but gives two rows, and the top row's y follows the declared height: 4 - 2 = 2.
        // The object keeps its own coordinates, 7 and 9.
        set.tiles[2] = new Template("waker", g => g.AddComponent<WakePlacement>());
        world.WriteBundle(1, ("Level1.tmx", Map(3, 4, new[] { new[] { 0, 0, 3 }, new[] { 0, 0, 0 } },
            "  <object id=\"1\" x=\"7\" y=\"9\" gid=\"3\"/>\n")));
        var loader = world.StartLoader(1, new[] { set });
        world.RunLoader(loader);

        var woken = Placed(loader).Select(g => g.GetComponent<WakePlacement>()).ToList();
        Assert.Equal(new[] { new Vector3(2, 2, 0), new Vector3(7, 9, 0) }, woken.Select(w => w.Position));
        Assert.All(woken, w => Assert.Same(loader.Transform, w.Parent));
    }

    /// <summary>
    /// Keeps the position and parent as they are at the moment of waking, for the test to compare
    /// after the load.
    /// </summary>
    private sealed class WakePlacement : Behaviour
    {
        public Vector3 Position;
        public Transform Parent;

        protected override void Awake()
        {
            Position = Transform.Position;
            Parent = Transform.Parent;
        }
    }

    /// <summary>
    /// No white space stands between one layer's end and the next one's start, so a reader that
    /// skips a node after each layer would lose the second. The data has no encoding attribute, and
    /// the closing empty layer must add nothing and fail nothing. Both layers start again at the
    /// top row, y 3 - 2 = 1.
    /// </summary>
    [Fact]
    public void LayersWrittenBackToBackAreAllPlacedTheSameWay()
    {
        using var world = new LevelTestWorld();
        string map = "<map width=\"2\" height=\"3\"><layer>\n<data>\n1,0\n</data>\n</layer><layer>\n<data>\n0,2\n</data>\n</layer><layer/>"
            + "<objectgroup><object x=\"5\" y=\"6\" gid=\"4\"/></objectgroup></map>";
        world.WriteBundle(1, ("Level1.tmx", map));
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);

        Assert.True(loader.LevelReady);
        Assert.Equal(new[] { ("t-1", new Vector3(0, 1, 0)), ("t-2", new Vector3(1, 1, 0)), ("Tile4", new Vector3(5, 6, 0)) },
            Placed(loader).Select(g => (g.Name, g.Transform.Position)));
    }

    /// <summary>
    /// The highest number that places a tile is 74, one below the list's length. The two flagged
    /// numbers have 1 in their low bits, so a loader that masked the flags off would place further
    /// copies of t-1 and break the expected list. Bad fields are passed over without an error, and
    /// the fields after them are still read.
    /// </summary>
    [Fact]
    public void OutOfRangeAndFlipFlaggedNumbersPlaceNothing()
    {
        using var world = new LevelTestWorld();
        // 75 = list length, 76 beyond, -3 negative, 2147483649 (flip flag, beyond int), 3221225473, "x" and blank fields.
        string map = "<map width=\"9\" height=\"2\">\n<layer>\n<data encoding=\"csv\">\n1,75,76,-3,2147483649,3221225473,x, ,74\n</data>\n</layer>\n</map>";
        world.WriteBundle(1, ("Level1.tmx", map));
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);

        Assert.Equal(new[] { "t-1", "t-74" }, Placed(loader).Select(g => g.Name));
        Assert.Equal(2, loader.TilesPlaced);
        Assert.Empty(world.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Tile 22 is the coin, and the loader counts coins in placing order. Coins 30 and 60 become
    /// flying rewards, and the coin whose count equals the drawn randomMagnet becomes the magnet.
    /// The draw is from 1 to 9, so it cannot meet a multiple of 30. Replaced coins still count,
    /// hence flyAdsCount is 65.
    /// </summary>
    [Fact]
    public void SixtyFiveCoinsGiveTwoFlyingRewardsOneMagnetAndCoins()
    {
        using var world = new LevelTestWorld(seed: 3);
        world.WriteBundle(1, ("Level1.tmx", Row(Enumerable.Repeat(22L, 65).ToArray())));
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);

        var names = Placed(loader).Select(g => g.Name).ToList();
        Assert.Equal(65, names.Count);
        Assert.Equal(65, loader.flyAdsCount);
        Assert.InRange(loader.randomMagnet, 1, 9);
        for (int i = 1; i <= 65; i++)
        {
            string expected = i % 30 == 0 ? "FlyAdsCopy" : i == loader.randomMagnet ? "MagnetCopy" : "t-22";
            Assert.Equal(expected, names[i - 1]);
        }
    }

    /// <summary>
    /// The first world only finds out what seed 3 draws. If it draws 5, the second map has 4 coins,
    /// the fifth never comes and each coin stays a coin.
    /// </summary>
    [Fact]
    public void FewerCoinsThanTheDrawnNumberLeaveNoMagnet()
    {
        using var world = new LevelTestWorld(seed: 3);
        world.WriteBundle(1, ("Level1.tmx", Row(Enumerable.Repeat(22L, 65).ToArray())));
        var probe = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(probe);
        int drawn = probe.randomMagnet;
        // A draw of 1 would leave the second map with no coins, and the check over its copies
        // would then pass without testing anything.
        Assert.True(drawn > 1, "seed 3 must draw more than one for this case");

        // The same seed draws the same number: a map with fewer coins than that has no magnet.
        using var again = new LevelTestWorld(seed: 3);
        again.WriteBundle(1, ("Level1.tmx", Row(Enumerable.Repeat(22L, drawn - 1).ToArray())));
        var loader = again.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        again.RunLoader(loader);
        Assert.Equal(drawn, loader.randomMagnet);
        Assert.All(Placed(loader), g => Assert.Equal("t-22", g.Name));
    }

    /// <summary>
    /// An object's own name, here "spawn", is ignored in favour of its tile number. Its x and y are
    /// used as written, while the layer's tile 5 goes through the row rule: height 2 puts the top
    /// row at y 0.
    /// </summary>
    [Fact]
    public void ObjectsAreNamedAfterTheirTileWithOrWithoutAName()
    {
        using var world = new LevelTestWorld();
        string objects = "  <object id=\"1\" x=\"4\" y=\"5\" gid=\"3\"/>\n  <object id=\"2\" name=\"spawn\" x=\"6\" y=\"2\" gid=\"7\"/>\n";
        world.WriteBundle(1, ("Level1.tmx", Map(2, 2, new[] { new[] { 5, 0 } }, objects)));
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);

        var placed = Placed(loader).ToDictionary(g => g.Name, g => g.Transform.Position);
        Assert.Equal(new Vector3(4, 5, 0), placed["Tile3"]);
        Assert.Equal(new Vector3(6, 2, 0), placed["Tile7"]);
        Assert.Equal(new Vector3(0, 0, 0), placed["t-5"]);   // layer tiles keep the template's name
    }

    /// <summary>
    /// Asking for level 7 must not take Level17.tmx, since that name does not end in "Level7.tmx".
    /// The entry in a folder and in capitals does match, and it wins over the exact name because it
    /// comes earlier in the archive. A missing entry and bytes that are no zip both give an empty
    /// string instead of an exception.
    /// </summary>
    [Fact]
    public void EntryNamesMatchByEndingWithoutRegardToCase()
    {
        using var world = new LevelTestWorld();
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        byte[] zip = Zip(("Level17.tmx", "seventeen"), ("levels/LEVEL7.TMX", "seven"), ("Level7.tmx", "later"));
        Assert.Equal("seven", loader.GetLevelFromBundle(7, new MemoryStream(zip)));
        Assert.Equal("seventeen", loader.GetLevelFromBundle(17, new MemoryStream(zip)));
        Assert.Equal("", loader.GetLevelFromBundle(3, new MemoryStream(zip)));
        Assert.Equal("", loader.GetLevelFromBundle(3, new MemoryStream(new byte[] { 1, 2, 3 })));
    }

    /// <summary>
    /// Each row breaks one thing about level 4 and names the words its error must hold. A missing
    /// entry and an empty map share one message, because both reach the loader as empty text.
    /// </summary>
    [Theory]
    [InlineData("missing-entry", "is empty or missing from LevelBundle1.zip")]
    [InlineData("empty", "is empty or missing from LevelBundle1.zip")]
    [InlineData("ill-formed", "is not a valid tiled map")]
    [InlineData("bad-attribute", "is not a valid tiled map")]
    [InlineData("part-way", "is not a valid tiled map")]   // a layer placed, then a bad object
    [InlineData("bzip2", "its map Level4.tmx cannot be read (The archive entry was compressed using BZip2 and is not supported")]
    [InlineData("lzma", "its map Level4.tmx cannot be read (The archive entry was compressed using LZMA and is not supported")]
    [InlineData("no-tile-set", "no tile set named WorldTile1")]
    public void AMapThatCannotBeBuiltShowsTheErrorPanelNamesTheLevelAndLeavesNoTiles(string fault, string why)
    {
        using var world = new LevelTestWorld();
        string map = fault switch
        {
            "empty" => "",
            "ill-formed" => "<map width=\"2\" height=\"2\"><layer>",
            "bad-attribute" => "<map width=\"two\" height=\"2\"></map>",
            "part-way" => Map(2, 2, new[] { new[] { 1, 1 }, new[] { 1, 1 } }, "  <object x=\"a\" y=\"0\" gid=\"1\"/>\n"),
            _ => Row(1, 1),
        };
        // For a missing entry the bundle itself exists but holds only level 9.
        world.WriteBundle(1, (fault == "missing-entry" ? "Level9.tmx" : "Level4.tmx", map));
        if (fault is "bzip2" or "lzma") MarkCompression(Path.Combine(world.AssetsDir, "LevelBundle1.zip"), fault == "bzip2" ? (ushort)12 : (ushort)14);
        var sets = fault == "no-tile-set" ? new[] { TileSet("WorldTile2", "t") } : new[] { TileSet("WorldTile1", "t") };
        var loader = world.StartLoader(4, sets);
        world.RunLoader(loader);
        // A successful build becomes ready a second after its tiles stand. At 60 frames a second
        // these 90 steps outlast that delay, so a late GameReady or StartGame would show up in the
        // calls below.
        world.Step(90);

        Assert.True(loader.LoadFailed);
        Assert.False(loader.LevelReady);
        Assert.Equal(new[] { "GameLoad", "ShowErrorPanel" }, world.View.Calls);
        var error = Assert.Single(world.Lines(LogLevel.Error));
        Assert.StartsWith("Can not build level 4: ", error);
        // Passing the error as the message prints the real text when the expected words are not in
        // it.
        Assert.True(error.Contains(why), error);
        Assert.Equal(new[] { error }, world.View.ErrorReasons); // the panel says what the log says
        // In the part-way case the layer's tiles were placed before the object failed, so an empty
        // loader and a zero count prove they were taken away again.
        Assert.Empty(Placed(loader));
        Assert.Equal(0, loader.TilesPlaced);
    }

    /// <summary>Marks every entry of a zip file as compressed with <paramref name="method"/> (12 bzip2, 14 LZMA).</summary>
    private static void MarkCompression(string zip, ushort method)
    {
        // The method is written twice in a zip: 8 bytes into each local file header and 10 bytes
        // into each central directory record. Both are changed so that they agree. Only the label
        // changes, not the packed data, which is enough for a reader that refuses by method. The
        // bound of 12 bytes covers the furthest write, at i + 10 and i + 11.
        byte[] bytes = File.ReadAllBytes(zip);
        for (int i = 0; i + 12 <= bytes.Length; i++)
        {
            uint signature = BitConverter.ToUInt32(bytes, i);
            int at = signature == 0x04034b50 ? i + 8 : signature == 0x02014b50 ? i + 10 : -1;
            if (at > 0) BitConverter.TryWriteBytes(bytes.AsSpan(at, 2), method);
        }
        File.WriteAllBytes(zip, bytes);
    }

    /// <summary>
    /// Level 30 belongs to bundle 2, which is never written. Its tile set is supplied, so the
    /// absent bundle is the only fault.
    /// </summary>
    [Fact]
    public void ABundleMissingFromTheAssetsShowsTheErrorPanelAndOneLineNamingTheLevel()
    {
        using var world = new LevelTestWorld();
        var loader = world.StartLoader(30, new[] { TileSet("WorldTile2", "t") });
        world.RunLoader(loader);
        Assert.True(loader.LoadFailed);
        Assert.Equal(new[] { "GameLoad", "ShowErrorPanel" }, world.View.Calls);
        var error = Assert.Single(world.Lines(LogLevel.Error));
        Assert.Contains("level 30", error);
    }

    /// <summary>
    /// Tile 40 occurs three times in the row but is reported once, by its declared name. The gap
    /// does not fail the level: tile 1 is placed and the level becomes ready. The magnet is null
    /// too, yet brings no second warning.
    /// </summary>
    [Fact]
    public void ATemplateNotMadeYetIsSkippedWithOneWarningPerName()
    {
        using var world = new LevelTestWorld();
        var set = TileSet("WorldTile1", "t");
        set.tiles[39] = null;            // tile 40 declared, not registered
        set.tileNames[39] = "CheckPoint";
        world.WriteBundle(1, ("Level1.tmx", Row(40, 1, 40, 40)));
        var loader = world.StartLoader(1, new[] { set }, magnet: null);
        world.RunLoader(loader);

        Assert.True(loader.LevelReady);
        Assert.Equal(new[] { "t-1" }, Placed(loader).Select(g => g.Name));
        var warning = Assert.Single(world.Lines(LogLevel.Warning));
        Assert.Contains("CheckPoint", warning);
    }
}

/// <summary>The level scene when its level cannot be built.</summary>
public class FailedLevelSceneTests
{
    /// <summary>
    /// The player exists before the level's tiles do, so after a failed load there is no ground
    /// under it. It must be switched off with its height unchanged.
    /// </summary>
    [Fact]
    public void TheErrorPanelReplacesTheLoadingPanelAndThePlayerDoesNotFallBehindIt()
    {
        int unshipped = FirstLevelOfAWorldNotShipped();
        using var run = new Vinedash.Game.Tests.Enemies.LevelRun(unshipped);
        var player = run.Player.GameObject;
        var ui = Vinedash.Game.Actors.GameManager._UIManager;
        Assert.True(ui.loadingPanel.ActiveSelf);
        // The loader may not exist in the first frames, hence the null check. The bound of 600
        // steps turns a load that never ends into a failed assertion instead of a hang.
        for (int i = 0; i < 600 && !(run.Loader?.LoadFailed ?? false); i++) run.Step();
        Assert.True(run.Loader.LoadFailed);
        // Taken at the moment of failure, so that any fall during the following steps shows as a
        // difference.
        float y = player.Transform.Position.Y;

        run.Step(180); // three seconds behind the panel

        Assert.True(ui.errorPanel.ActiveSelf);
        Assert.StartsWith($"Can not build level {unshipped}: ", ui.errorReason.Value); // the reason is on the panel
        Assert.Equal(ui.errorReason.Value, ui.ErrorReason);
        Assert.Equal("errorPanel", ui.ShownPanel);
        Assert.False(ui.loadingPanel.ActiveSelf);
        Assert.False(ui.readyPanel.ActiveSelf);
        Assert.False(player.ActiveSelf);
        Assert.Equal(y, player.Transform.Position.Y);
    }

    /// <summary>
    /// The static LevelLoader._instance outlives the game that made it. Here it holds a loader that
    /// failed and never became ready, so controls that waited on it alone would stay locked in the
    /// next game.
    /// </summary>
    [Fact]
    public void ALoaderLeftUnreadyByAnEarlierGameDoesNotHoldTheNextGamesControls()
    {
        using (var run = new Vinedash.Game.Tests.Enemies.LevelRun(FirstLevelOfAWorldNotShipped()))
        {
            for (int i = 0; i < 600 && !(run.Loader?.LoadFailed ?? false); i++) run.Step();
            Assert.True(run.Loader.LoadFailed);
        }
        Assert.NotNull(LevelLoader._instance); // the ended game's loader is still the last one made

        using var level = new Vinedash.Game.Tests.Actors.LevelFixture();
        level.Run(30);
        level.Press("right");
        level.Run(10);
        Assert.True(level.Player.Controller.Velocity.X > 0, "the new game's player did not move");
    }

    // The first level of the first world whose bundle the shipped assets lack.
    private static int FirstLevelOfAWorldNotShipped()
    {
        // Worlds are tried in order up to the one holding MAX_LEVEL. With 20 levels to a bundle, a
        // first missing bundle 3 gives (3 - 1) * 20 + 1 = 41. First throws if no bundle is
        // missing, so the tests using this need at least one unshipped world.
        string assets = Vinedash.Game.Tests.Enemies.LevelRun.FindAssets();
        int world = Enumerable.Range(1, LevelLoader.BundleOf(LevelLoader.MAX_LEVEL))
            .First(w => !File.Exists(Path.Combine(assets, string.Format(LevelLoader.LEVEL_BUNDLE_FORMAT, w))));
        return (world - 1) * LevelLoader.LEVELS_PER_BUNDLE + 1;
    }
}
