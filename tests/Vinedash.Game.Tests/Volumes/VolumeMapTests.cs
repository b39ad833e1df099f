/*
 * Checks that cells of water and low gravity become a small number of triggers, and that maps with
 * volumes and currents load into the right places. The first test merges hand-drawn shapes
 * directly and compares the covered cells with the drawing. The others write a small map into a
 * level bundle, run the loader to its end and inspect either the placed objects or the error
 * shown. They share one tile set and one tile grid, and differ in the current object added to the
 * map.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Levels;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Volumes;

public class VolumeMapTests
{
    // Shapes of cells ('#', rows top first): the merged triggers must cover exactly the cells, each once.
    [Theory]
    [InlineData(1, "#")]
    [InlineData(1, "####", "####", "####")]
    [InlineData(2, "######", "..##..")]      // a pool with a deeper middle
    [InlineData(3, "##.##", "#####")]         // two arms over one body
    [InlineData(2, "###", "", "###")]          // two pools
    [InlineData(3, "#..", "##.", "###")]       // a stair
    public void MergedCellsCoverTheirCellsExactlyWithFewTriggers(int triggers, params string[] rows)
    {
        // Creating objects and colliders needs a running engine, so the host must live until the
        // checks are done.
        using var host = EngineHost.CreateHeadless(1);
        var cells = new List<GameObject>();
        var expected = new HashSet<(int, int)>();
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != '#') continue;
                // Text rows run downwards while world y runs upwards, so row r is placed at y -r.
                var go = VolumeTemplates.WaterCell(VolumeTemplates.WATER, null, surface: false).Instantiate(new Vector3(c, -r, 0));
                cells.Add(go);
                expected.Add((c, -r));
            }

        Assert.Equal(triggers, VolumeCell.Merge(cells));

        var covered = new List<(int, int)>();
        foreach (var go in cells)
        {
            var box = go.GetComponent<BoxCollider2D>();
            // After the merge one cell carries the box for its whole rectangle, and the others
            // have none.
            if (box == null) continue;
            var rect = box.WorldRect;
            // Steps through cell centres: a box from -0.5 to 3.5 gives x 0, 1, 2 and 3.
            for (float x = rect.X + 0.5f; x < rect.XMax; x++)
                for (float y = rect.Y + 0.5f; y < rect.YMax; y++)
                    covered.Add(((int)MathF.Round(x), (int)MathF.Round(y)));
        }
        // Sorted lists are compared, not sets, so a cell covered by two triggers appears twice and
        // fails, just as a missing one does.
        Assert.Equal(expected.OrderBy(p => p), covered.OrderBy(p => p));
        Assert.Equal(triggers, cells.Count(go => go.GetComponent<ControllerPhysicsVolume2D>() != null));
    }

    private static WorldTiles VolumeSet()
    {
        var set = TileSet("WorldTile1", "t");
        // The numbers in the map are one higher than these indices, since 0 means an empty cell:
        // 66 in a row is tiles[65], the water's surface.
        set.tiles[65] = VolumeTemplates.WaterCell(VolumeTemplates.WATER_SURFACE, null, surface: true);
        set.tiles[66] = VolumeTemplates.WaterCell(VolumeTemplates.WATER, null, surface: false);
        set.tiles[67] = VolumeTemplates.LowGravityCell();
        return set;
    }

    // Eight rows: tile row r (from the top) lands at y = 6 - r. A pool 5 wide and 3 deep (its top row at y = 3), and a
    // low-gravity shaft 2 wide and 4 high.
    private static readonly int[][] Rows =
    {
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 68, 68 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 68, 68 },
        new[] { 0, 66, 66, 66, 66, 66, 0, 0, 0, 0, 68, 68 },
        new[] { 0, 67, 67, 67, 67, 67, 0, 0, 0, 0, 68, 68 },
        new[] { 0, 67, 67, 67, 67, 67, 0, 0, 0, 0, 0, 0 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
    };

    /// <summary>
    /// Builds the object's XML, with position and size in pixels from the map's top left. The shape
    /// is passed as raw attributes so that a test can leave the size out or make it zero.
    /// </summary>
    private static string CurrentObject(string props, string shape = "width=\"80\" height=\"32\"")
        => $"  <object id=\"1\" name=\"undertow\" type=\"current\" x=\"16\" y=\"64\" {shape}>\n"
            + $"   <properties>{props}</properties>\n  </object>\n";

    [Fact]
    public void AMapWithWaterLowGravityAndACurrentBuildsAFewVolumesAndTheCurrent()
    {
        using var world = new LevelTestWorld();
        string props = "<property name=\"dx\" type=\"float\" value=\"-2.5\"/><property name=\"dy\" type=\"float\" value=\"0.5\"/>";
        world.WriteBundle(1, ("Level1.tmx", Map(12, 8, Rows, CurrentObject(props))));
        var loader = world.StartLoader(1, new[] { VolumeSet() });
        world.RunLoader(loader);

        Assert.True(loader.LevelReady);
        // The pool's top row, its body and the shaft: one trigger each.
        Assert.Equal(3, loader.VolumeTriggers);
        // Merged-away cells are still placed but hold no volume, so the filter leaves the
        // carriers.
        var volumes = Placed(loader).Where(g => g.GetComponent<ControllerPhysicsVolume2D>() != null).ToList();
        // Sorted from the left, and from the top where the left edges agree: the pool's surface,
        // its body, then the shaft.
        var areas = volumes.Select(g => g.GetComponent<BoxCollider2D>().WorldRect).OrderBy(r => r.X).ThenByDescending(r => r.Y).ToList();
        // The top row starts at 3 - 0.5 = 2.5 and loses SurfaceGap at its upper side, where the
        // picture shows air.
        Assert.Equal(new Rect(0.5f, 2.5f, 5, 1 - VolumeTemplates.SurfaceGap), areas[0]);
        Assert.Equal(new Rect(0.5f, 0.5f, 5, 2), areas[1]);
        // Columns 10 and 11 of tile rows 1 to 4: centres at y 5 down to 2, so the box runs from
        // 1.5 to 5.5.
        Assert.Equal(new Rect(9.5f, 1.5f, 2, 4), areas[2]);
        Assert.Equal(VolumeTuning.SurfaceStrokeSpeed, volumes.Single(g => g.Name == VolumeTemplates.WATER_SURFACE).GetComponent<ControllerPhysicsVolume2D>().Parameters.JumpMagnitude);

        // The current covers the body of the pool: x 16..96 px, y 64..96 px from the top.
        var current = Placed(loader).Single(g => g.GetComponent<ControllerFlow2D>() != null);
        Assert.Equal("undertow", current.Name);
        Assert.Equal(new Vector2(-2.5f, 0.5f), current.GetComponent<ControllerFlow2D>().Velocity);
        var box = current.GetComponent<BoxCollider2D>();
        Assert.True(box.IsTrigger);
        // At 16 pixels a tile, x 16 to 96 is columns 1 to 5 and y 64 to 96 is rows 4 and 5, which
        // lie at y 2 and 1.
        Assert.Equal(new Rect(0.5f, 0.5f, 5, 2), box.WorldRect);
    }

    /// <summary>
    /// Three ways a current can be unreadable: a speed that is not a number, a shape without width
    /// and height, and a width of zero.
    /// </summary>
    [Theory]
    [InlineData("<property name=\"dx\" value=\"fast\"/>", "width=\"32\" height=\"32\"", "property \"dx\" is not a number")]
    [InlineData("", "", "is not a rectangle")]
    [InlineData("", "width=\"0\" height=\"32\"", "has no area")]
    public void ACurrentThatCannotBeReadStopsTheBuildNamingIt(string props, string shape, string reason)
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(1, ("Level1.tmx", Map(12, 8, Rows, CurrentObject(props, shape))));
        var loader = world.StartLoader(1, new[] { VolumeSet() });
        world.RunLoader(loader);

        Assert.True(loader.LoadFailed);
        var shown = Assert.Single(world.View.ErrorReasons);
        Assert.Contains("current 'undertow'", shown);
        Assert.Contains(reason, shown);
        // A failed build must leave nothing behind, though the map's tiles themselves were
        // readable.
        Assert.Empty(Placed(loader));
    }
}
