/*
 * Tests that saving a map while its level runs swaps the level under the player without restarting
 * the run. Tests in the first class start a WatchedLevel on map text and, where a reload is
 * wanted, hand new text to Save, then read the watcher's counters, the loader's tiles and the
 * static state in GameManager. PlayedPastTheCheckpoint gives two of them a start with progress to
 * lose. The last class runs the whole game from command-line arguments on a temporary copy of the
 * assets and reads the status it reports.
 */
using System.Text.Json;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.Objects;
using static Vinedash.Game.Levels.RebuildCarryOver;

namespace Vinedash.Game.Tests.Levels;

/// <summary>Live reload (--watch): a saved map is rebuilt under the running level, keeping the run.</summary>
public class LiveReloadTests
{
    private static readonly int Platforms = LayerMask.GetMask("Platforms");

    /// <summary>Plays the test map to x 14 (past the checkpoint and the coins) and lets the player come to rest.</summary>
    private static WatchedLevel PlayedPastTheCheckpoint()
    {
        var level = new WatchedLevel(WatchMap.Base().ToTmx());
        level.Run.WaitUntilPlaying();
        level.Hold("right", () => level.PlayerAt.X >= 14f);
        level.Settle();
        // Both facts are preconditions of the tests: without a passed flag and a taken coin, a
        // rebuild that reset them would go unnoticed.
        Assert.Equal(WatchMap.CheckPointX, LevelManager.Instance.currentCheckPoint.X);
        Assert.True(GameManager._gotCoin > 0, "the player took no coin on the way");
        return level;
    }

    /// <summary>
    /// The expected x is read only for MovedToCheckpoint; a kept player is compared with its
    /// position before the save, so that row holds NaN. With the flag gone from the new map, the
    /// player is expected at the start column.
    /// </summary>
    public static TheoryData<string, Placement, float> Changes => new()
    {
        { "a block in front", Placement.Kept, float.NaN },
        { "its cells filled", Placement.MovedToCheckpoint, WatchMap.CheckPointX },
        { "the ground under it removed", Placement.MovedToCheckpoint, WatchMap.CheckPointX },
        { "its cells filled and the flag removed", Placement.MovedToCheckpoint, WatchMap.StartX },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ASavedMapIsRebuiltInPlaceAndThePlayerKeepsItsPlaceOnlyWhereItStillStandsClear(string change, Placement placement, float expectedX)
    {
        using var level = PlayedPastTheCheckpoint();
        var before = level.PlayerAt;
        // The column the player stands in, as tiles sit at whole x: resting at 14.2 gives 14, and
        // the map edits below are laid around that column.
        int px = (int)MathF.Round(before.X);
        int hearts = GameManager._heart, coins = GameManager._gotCoin;
        var form = level.Player.currentState;
        float timer = GameManager._UIManager.currentTimer;
        var oldTiles = LevelTestWorld.Placed(level.Loader);

        var map = WatchMap.Base();
        switch (change)
        {
            case "a block in front":
                map[px + 3, 1] = WatchMap.HardBlock;
                break;
            case "its cells filled":
            case "its cells filled and the flag removed":
                // Fills y 1 and 2 across three columns, so the player's place is solid even when
                // it rests off the middle of its cell.
                for (int x = px - 1; x <= px + 1; x++) map[x, 1] = map[x, 2] = WatchMap.Earth;
                if (change.EndsWith("flag removed")) map[WatchMap.CheckPointX, 1] = 0;
                break;
            case "the ground under it removed":
                for (int x = px - 2; x <= px + 2; x++) map[x, 0] = map[x, -1] = 0;
                break;
        }
        // The cell is free in the old level in every case, so a stop against it later can only
        // come from the rebuilt map.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(px + 3, 1), Platforms));
        level.Save(map.ToTmx());

        var watch = level.Watch;
        Assert.Equal((1, 0), (watch.Rebuilds, watch.Failures));
        Assert.Equal(placement, watch.LastPlacement);
        Assert.Equal(map.TileCount, level.Loader.TilesPlaced);
        Assert.All(oldTiles, t => Assert.True(t.IsDestroyed)); // the old level is gone, not left beneath the new one
        Assert.Equal(map.TileCount, LevelTestWorld.Placed(level.Loader).Count);
        // (The frame of the rebuild also moves the player on by its own step.)
        var at = placement == Placement.Kept ? before : new Vector3(expectedX, 1, 0);
        Assert.True((level.PlayerAt - at).Magnitude < 0.05f, $"the player is at {level.PlayerAt}, not {at}");
        // The run is kept: hearts, the level's coins (those taken stay taken), the form, the clock still counting.
        Assert.Equal(hearts, GameManager._heart);
        Assert.Equal(coins, GameManager._gotCoin);
        Assert.Equal(form, level.Player.currentState);
        // The clock counts down, so a kept timer is at most its old value and at most 0.1 lower;
        // one set back to its start would be higher.
        Assert.InRange(GameManager._UIManager.currentTimer, timer - 0.1f, timer);
        Assert.DoesNotContain(LevelTestWorld.Placed(level.Loader), t => t.GetComponent<Coin>() != null && t.ActiveSelf);
        Assert.Single(level.Lines(LogLevel.Info), l => l.StartsWith("Level 1 rebuilt from Level1.tmx"));

        if (change == "a block in front")
        {
            // The new block stands in the rebuilt level: running right stops against it.
            level.Run.Host.InputState.SetButton("right", true, InputSource.Script);
            level.Run.Step(90);
            // The lower bound shows the player did move, the upper that it stopped short of the
            // block: with px at 14 the block is at x 17 and the bound is 16.11.
            Assert.InRange(level.PlayerAt.X, before.X + 0.5f, px + 3 - 0.5f - 0.39f);
        }
        else
        {
            level.Settle();
            Assert.Equal(expectedX, level.PlayerAt.X, 2);
            Assert.False(level.Player.IsDead);
        }
    }

    /// <summary>
    /// Each text fails in a different way: XML that breaks off, a size over the limit, a path point
    /// lacking its second coordinate, and no text.
    /// </summary>
    public static TheoryData<string, string> BadMaps => new()
    {
        { "<map width=\"40\" height=\"15\"><layer>", "its map is not a valid tiled map" },
        { WideMap(), "its map is refused (it is 2001 x 15 cells, over the limit of 2000 x 200)" },
        { WatchMap.Base().ToTmx("  <object id=\"9\" name=\"rail\" x=\"0\" y=\"0\"><polyline points=\"0,0 16\"/></object>\n"), "path 'rail' has a bad point '16'" },
        { "", "its map is empty" },
    };

    private static string WideMap() => WatchMap.Base().ToTmx().Replace("width=\"40\"", "width=\"2001\"");

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void AMapThatDoesNotBuildKeepsTheOldLevelPlayingUnderTheErrorPanelUntilAGoodSave(string bad, string reason)
    {
        using var level = PlayedPastTheCheckpoint();
        var tiles = LevelTestWorld.Placed(level.Loader);
        var ui = GameManager._UIManager;
        // Errors logged before the save are counted and skipped below, so Assert.Single demands
        // exactly one new line for the bad map.
        int errors = level.Lines(LogLevel.Error).Count;

        level.Save(bad);

        Assert.True(ui.errorPanel.ActiveSelf);
        Assert.StartsWith("Can not build level 1: ", ui.ErrorReason);
        Assert.Contains(reason, ui.ErrorReason);
        Assert.Equal(ui.ErrorReason, ui.errorReason.Value);
        var logged = Assert.Single(level.Lines(LogLevel.Error).Skip(errors));
        Assert.StartsWith(ui.ErrorReason, logged);
        // The old level stands as it was (even when the bad map failed part-way through placing its tiles) and plays on.
        Assert.Equal(tiles, LevelTestWorld.Placed(level.Loader));
        Assert.All(tiles, t => Assert.False(t.IsDestroyed));
        Assert.Equal(WatchMap.Base().TileCount, level.Loader.TilesPlaced);
        Assert.False(level.Loader.LoadFailed);
        float x = level.PlayerAt.X, timer = ui.currentTimer;
        level.Hold("right", () => level.PlayerAt.X > x + 1f, 120);
        Assert.True(ui.currentTimer < timer);

        var good = WatchMap.Base();
        good[30, 1] = WatchMap.HardBlock;
        level.Save(good.ToTmx());

        Assert.False(ui.errorPanel.ActiveSelf);
        Assert.Null(ui.ErrorReason);
        // The counters run over both saves: one failure from the bad map, one rebuild from the
        // good one.
        Assert.Equal((1, 1), (level.Watch.Rebuilds, level.Watch.Failures));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(30, 1), Platforms));
    }

    [Fact]
    public void SavingTheSameMapAgainRebuildsNothing()
    {
        using var level = new WatchedLevel(WatchMap.Base().ToTmx());
        level.Run.WaitUntilPlaying();
        var tiles = LevelTestWorld.Placed(level.Loader);

        level.Save(WatchMap.Base().ToTmx());

        // SavesRead tells a save that was read and found unchanged from one never noticed, which
        // would also leave Rebuilds at 0.
        Assert.Equal(1, level.Watch.SavesRead);
        Assert.Equal(0, level.Watch.Rebuilds);
        Assert.Equal(tiles, LevelTestWorld.Placed(level.Loader));
    }

    [Fact]
    public void ALevelWhoseFirstBuildFailedIsLoadedOnceItsMapIsMended()
    {
        using var level = new WatchedLevel("<map width=\"40\"");
        // The loader may not exist yet in the first frames, so null counts as not failed; the
        // 600-frame bound ends the wait if the failure never comes.
        for (int i = 0; i < 600 && !(level.Loader?.LoadFailed ?? false); i++) level.Run.Step();
        Assert.True(level.Loader.LoadFailed);
        Assert.Contains("its map is not a valid tiled map", GameManager._UIManager.ErrorReason);
        var failed = level.Loader;

        level.Save(WatchMap.Base().ToTmx());

        // Waits for another loader instance, since a level whose build failed is loaded afresh,
        // where a running one is rebuilt inside its own loader.
        for (int i = 0; i < 600 && !(level.Loader is { LevelReady: true } l && l != failed); i++) level.Run.Step();
        Assert.NotSame(failed, level.Loader);
        Assert.True(level.Loader.LevelReady);
        Assert.Equal(WatchMap.Base().TileCount, level.Loader.TilesPlaced);
        Assert.False(GameManager._UIManager.errorPanel.ActiveSelf);
        Assert.True(level.Player.GameObject.ActiveSelf);
        Assert.NotNull(level.Watch); // the new level is watched too
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyWithWatchIsTheLevelBuiltFromItsSourceAndWatched(bool watch)
    {
        using var level = new WatchedLevel(WatchMap.Base().ToTmx(), watch);
        level.Run.WaitUntilPlaying();
        // Compares two booleans, so without watch the count must differ: this relies on the
        // bundled level 1 holding another number of tiles than the test map.
        Assert.Equal(watch, level.Loader.TilesPlaced == WatchMap.Base().TileCount);
        Assert.Equal(watch, level.Watch != null);
    }
}

/// <summary>--watch through the command line, in a whole game run.</summary>
public class WatchCommandLineTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WatchPlaysTheSourceMapAndReportsItsReloadsWhileWithoutItTheBundleIsPlayed(bool watch)
    {
        string assets = Path.Combine(Path.GetTempPath(), "vinedash-watch-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.GetFiles(Vinedash.Tests.RepoAssets.Folder, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(assets, Path.GetRelativePath(Vinedash.Tests.RepoAssets.Folder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to));
                File.Copy(file, to);
            }
            // Only the source map in the copy is replaced and the bundle zip keeps its own level
            // 1, so the tile count tells which of the two was played.
            File.WriteAllText(Path.Combine(assets, "levels", "LevelBundle1", "Level1.tmx"), WatchMap.Base().ToTmx());
            var args = new List<string> { "--level", "1", "--assets", assets };
            if (watch) args.Add("--watch");

            JsonElement status = GameRun.Headless(150, args.ToArray());

            Assert.True(status.GetProperty("levelReady").GetBoolean());
            Assert.Equal(watch, status.GetProperty("tiles").GetInt32() == WatchMap.Base().TileCount);
            // The key itself must be missing without --watch; with it, 0 is expected since nothing
            // saves the map during the run.
            Assert.Equal(watch, status.TryGetProperty("reloads", out var reloads));
            if (watch) Assert.Equal(0, reloads.GetInt32());
            Assert.False(status.TryGetProperty("levelError", out _));
        }
        finally
        {
            try { Directory.Delete(assets, true); } catch (IOException) { }
        }
    }
}
