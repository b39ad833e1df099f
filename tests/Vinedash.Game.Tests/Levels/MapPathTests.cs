/*
 * Tests how objects drawn on a map's object layer turn into paths for moving tiles and into boss
 * arenas. Each test writes a small six-row map into a bundle, lets a LevelLoader build it in a
 * LevelTestWorld, and inspects the placed objects or the logged errors. Two of them also hand map
 * text to MapPathReader, which must agree with the loader. Coordinates need care: the map counts
 * pixels downwards in cells of 16, the game counts whole cells upwards.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Levels;

public class MapPathTests
{
    private static WorldTiles MoverSet()
    {
        var set = TileSet("WorldTile1", "t");
        // Index 2 is tile number 3, as numbers in a map start at 1 and 0 is an empty cell; the two
        // 3s in Rows therefore become movers.
        set.tiles[2] = new Template("mover", g => g.AddComponent<PathMovement>());
        return set;
    }

    // Six rows: tile row r (from the top) lands at y = 4 - r; column c at x = c.
    private static readonly int[][] Rows =
    {
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 3, 0, 0 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 0, 0, 3, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
    };

    /// <summary>
    /// Pixels divide by 16 to a cell: the lift's (40, 56) is 2.5 and 3.5, so column 2, row 3, and
    /// the stray's (8, 8) falls in the empty cell 0, 0.
    /// </summary>
    private const string Objects =
        // Starts in the cell of the mover at column 2, row 3: binds by its first point.
        "  <object id=\"1\" name=\"lift\" x=\"40\" y=\"56\">\n"
        + "   <properties><property name=\"loop\" type=\"bool\" value=\"true\"/><property name=\"speed\" type=\"float\" value=\"3\"/>"
        + "<property name=\"delays\" value=\"0.5, 0, 1\"/><property name=\"onlyWhenRidden\" type=\"bool\" value=\"true\"/></properties>\n"
        + "   <polyline points=\"0,0 64,0 64,-32\"/>\n  </object>\n"
        // A point drawn one cell right of the mover at column 7, row 1, bound by its property.
        + "  <object id=\"2\" name=\"perch\" x=\"136\" y=\"24\">\n"
        + "   <properties><property name=\"mover\" value=\"7,1\"/></properties>\n   <point/>\n  </object>\n"
        // A rectangle is no path, and a path over an empty cell drives nothing: both are reported and skipped.
        + "  <object id=\"3\" name=\"note\" x=\"0\" y=\"0\" width=\"16\" height=\"16\"/>\n"
        + "  <object id=\"4\" name=\"stray\" x=\"8\" y=\"8\"><polyline points=\"0,0 16,0\"/></object>\n";

    [Fact]
    public void PolylinesAndPointsDrawnOnAnObjectLayerBecomeThePathsOfTheMoversTheyBindTo()
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(1, ("Level1.tmx", Map(10, 6, Rows, Objects)));
        var loader = world.StartLoader(1, new[] { MoverSet() });
        world.RunLoader(loader);

        Assert.True(loader.LevelReady);
        // Keyed by Origin, the cell a mover was placed in: row 3 gives y 1 and row 1 gives y 3.
        var movers = Placed(loader).Select(g => g.GetComponent<PathMovement>()).Where(m => m != null)
            .ToDictionary(m => ((int)m.Origin.X, (int)m.Origin.Y));
        var lift = movers[(2, 1)];
        // Points are offsets from the mover's cell, in cells with y upwards: 64 pixels right is 4,
        // and 32 pixels up, written -32, is 2.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 2, 0) }, lift.Path);
        Assert.True(lift.LoopPath);
        Assert.Equal(3f, lift.Speed);
        Assert.Equal(new[] { 0.5f, 0f, 1f }, lift.Delays);
        Assert.True(lift.OnlyMovesWhenPlayerIsColliding);

        var perch = movers[(7, 3)];
        // The lone point lies at 136 / 16 = 8.5, so in column 8, one right of the mover at 7, and
        // the mover ends there.
        Assert.Equal(new[] { new Vector3(1, 0, 0) }, perch.Path);
        world.Step(5);
        Assert.Equal(new Vector3(8, 3, 0), perch.Transform.Position);

        var warnings = world.Lines(LogLevel.Warning);
        Assert.Contains(warnings, w => w.Contains("'note'") && w.Contains("not a path"));
        Assert.Contains(warnings, w => w.Contains("'stray'") && w.Contains("holds no path mover"));
    }

    [Fact]
    public void TheMapCheckReadsThePathsOfAMapAsTheLevelBuildDoes()
    {
        using var world = new LevelTestWorld();
        string text = Map(10, 6, Rows, Objects);
        world.WriteBundle(1, ("Level1.tmx", text));
        var loader = world.StartLoader(1, new[] { MoverSet() });
        world.RunLoader(loader);

        var read = MapPathReader.Read(text);
        // Order matters as well as content, because the loop below pairs the two lists by index.
        Assert.Equal(loader.Paths.Select(p => p.Name), read.Select(p => p.Name));
        for (int i = 0; i < read.Count; i++)
        {
            Assert.Equal(loader.Paths[i].Cell, read[i].Cell);
            Assert.Equal(loader.Paths[i].Points, read[i].Points);
            Assert.Equal(loader.Paths[i].Properties, read[i].Properties);
        }
        Assert.True(MapPathReader.Flag(read[0], "loop", false));
        Assert.Equal(3f, MapPathReader.Speed(read[0], 2f));
        // The second path has no speed property, so the fallback passed in comes back.
        Assert.Equal(2f, MapPathReader.Speed(read[1], 2f));
    }

    [Theory]
    [InlineData("<polyline points=\"0,0 16,x\"/>")]
    [InlineData("<properties><property name=\"mover\" value=\"seven\"/></properties><point/>")]
    [InlineData("<properties><property name=\"loop\" value=\"maybe\"/></properties><polyline points=\"0,0 16,0\"/>")]
    public void AMalformedPathStopsTheBuildWithTheErrorPanel(string body)
    {
        using var world = new LevelTestWorld();
        // The object starts in the cell of the mover at column 2, row 3, so the malformed body is
        // what stops the build, not a missing mover.
        world.WriteBundle(1, ("Level1.tmx", Map(10, 6, Rows, $"  <object id=\"1\" name=\"bad\" x=\"40\" y=\"56\">{body}</object>\n")));
        var loader = world.StartLoader(1, new[] { MoverSet() });
        world.RunLoader(loader);

        Assert.True(loader.LoadFailed);
        Assert.Contains(world.Lines(LogLevel.Error), e => e.Contains("'bad'"));
        // The map check refuses the same path, naming it.
        Assert.Contains("'bad'", Assert.Throws<FormatException>(() => MapPathReader.Read(Map(10, 6, Rows, $"  <object id=\"1\" name=\"bad\" x=\"40\" y=\"56\">{body}</object>\n"))).Message);
    }

    [Theory]
    [InlineData("type=\"arena\"")]
    [InlineData("class=\"Arena\"")]
    public void ARectangleMarkedArenaBecomesABossArenaWithAGateOnItsFirstAndLastColumn(string mark)
    {
        using var world = new LevelTestWorld();
        // Columns 2 to 7, rows 1 to 4: the floor is the bottom edge of row 4 (y = -0.5), the top the top edge of row 1.
        string objects = $"  <object id=\"1\" name=\"pit\" {mark} x=\"32\" y=\"16\" width=\"96\" height=\"64\"/>\n";
        world.WriteBundle(1, ("Level1.tmx", Map(10, 6, Rows, objects)));
        var loader = world.StartLoader(1, new[] { MoverSet() });
        world.RunLoader(loader);

        Assert.True(loader.LevelReady);
        var arena = SceneObject.FindObjectOfType<BossArena>();
        Assert.NotNull(arena);
        Assert.Equal("pit", arena.GameObject.Name);
        // An x of 32 and a width of 96 pixels give columns 2 to 7, and a cell reaches half a unit
        // around its centre: left edge 2 - 0.5 = 1.5, size 6 by 4.
        Assert.Equal(new Rect(1.5f, -0.5f, 6f, 4f), arena.Bounds);
        Assert.Equal(2f, arena.LeftGate.Transform.Position.X);
        Assert.Equal(7f, arena.RightGate.Transform.Position.X);
        Assert.Equal(4, arena.LeftGate.Tiles);
        Assert.False(arena.LeftGate.IsRaised);
        Assert.Equal(BossArena.Phase.Open, arena.State);
    }

    /// <summary>
    /// Each shape closes its own object element, so the test appends no end tag. The second is 32
    /// pixels, or 2 cells, wide. Unlike an unmarked rectangle, which is only warned about, a bad
    /// arena fails the load.
    /// </summary>
    [Theory]
    [InlineData("x=\"32\" y=\"16\"><point/></object>", "not a rectangle")]
    [InlineData("x=\"32\" y=\"16\" width=\"32\" height=\"64\"/>", "smaller than")]
    public void AnArenaThatIsNoRectangleOrTooNarrowStopsTheBuildNamingIt(string shape, string why)
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(1, ("Level1.tmx", Map(10, 6, Rows, $"  <object id=\"1\" name=\"ring\" type=\"arena\" {shape}\n")));
        var loader = world.StartLoader(1, new[] { MoverSet() });
        world.RunLoader(loader);

        Assert.True(loader.LoadFailed);
        Assert.Contains(world.Lines(LogLevel.Error), e => e.Contains("'ring'") && e.Contains(why));
    }
}
