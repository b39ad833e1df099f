using Vinedash.Tools.Levels;
using Vinedash.Tools.Lint;

namespace Vinedash.Tools.Tests;

public sealed class MapLinterTests : IDisposable
{
    private readonly AssetsCopy _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void ShippedLevelsHaveNoFaults()
    {
        var faults = MapLinter.LintAll(AssetsCopy.RepoAssets()).Where(f => !f.IsNote).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string, string, int?, int?> BrokenMaps => new()
    {
        { "no start", "no start marker", null, null },
        { "two starts", "a second start marker (the first is at x 2, y 1)", 6, 1 },
        { "no gate", "no castle gate", null, null },
        { "two gates", "a second castle gate (the first is at x 20, y 1)", 36, 1 },
        { "unknown tile", "tile number 99 is not a placeable tile", 8, 3 },
        { "reserved tile", "tile number 75 is not a placeable tile", 9, 4 },
        { "block over start", "a solid tile (HardBlock) over the start", 2, 2 },
        { "short timer", "leaves 2.5 s for three stars", 36, 1 },
        { "bad timer", "the map property \"time\" is not a number", null, null },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void ABrokenMapIsReportedWithItsLevelAndCell(string fault, string message, int? x, int? y)
    {
        var map = MapBuilder.Plain();
        switch (fault)
        {
            case "no start": map.Set(2, 1, 0); break;
            case "two starts": map.Set(6, 1, MapBuilder.Start); break;
            case "no gate": map.Set(36, 1, 0); break;
            case "two gates": map.Set(20, 1, MapBuilder.Gate); break;
            case "unknown tile": map.Set(8, 3, 99); break;
            case "reserved tile": map.Set(9, 4, 75); break;
            case "block over start": map.Set(2, 2, MapBuilder.HardBlock); break;
            case "short timer": map.Property("time", "10"); break;
            case "bad timer": map.Property("time", "soon"); break;
        }
        _assets.WriteMap(3, map.ToTmx());

        var faults = MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), MapRules.Load(_assets.Assets));

        var found = Assert.Single(faults, f => f.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((3, x, y), (found.Level, found.X, found.Y));
        Assert.StartsWith(x == null ? "level 3: " : $"level 3 at x {x}, y {y}: ", found.ToString());
    }

    [Fact]
    public void BeyondReachIsAFaultButOnlyANoteWhereAMoverMayCarryThePlayer()
    {
        var rules = MapRules.Load(_assets.Assets);
        _assets.WriteMap(3, MapBuilder.Plain(pit: 12).ToTmx());
        var fault = Assert.Single(MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), rules));
        Assert.Equal((13, 1, false), (fault.X, fault.Y, fault.IsNote));

        _assets.WriteMap(3, MapBuilder.Plain(pit: 12).Set(15, 0, rules.Catalogue.NumberOf("MovingPlatformHorizontal")).ToTmx());
        var note = Assert.Single(MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), rules));
        Assert.True(note.IsNote);
        Assert.EndsWith("(not judged: the map check does not model MovingPlatformHorizontal)", note.ToString());
    }

    [Fact]
    public void AGateTwoTilesTallIsOneGate()
    {
        _assets.WriteMap(3, MapBuilder.Plain().Set(36, 2, MapBuilder.Gate).ToTmx());
        Assert.Empty(MapLinter.Lint(ShippedLevels.Get(_assets.Assets, 3), MapRules.Load(_assets.Assets)));
    }

    [Fact]
    public void LevelsOutOfTheirBundleOrWithAGapInTheNumbersAreReported()
    {
        string levels = Path.Combine(_assets.Assets, "levels");
        File.Move(Path.Combine(levels, "LevelBundle1", "Level3.tmx"), Path.Combine(levels, "LevelBundle1", "Level30.tmx"));
        Directory.CreateDirectory(Path.Combine(levels, "LevelBundle2"));
        File.Copy(Path.Combine(levels, "LevelBundle1", "Level4.tmx"), Path.Combine(levels, "LevelBundle2", "Level4.tmx"));

        var faults = MapLinter.Numbering(_assets.Assets).Select(f => f.ToString()).ToList();

        Assert.Contains("level 30: LevelBundle1/Level30.tmx belongs in LevelBundle2", faults);
        Assert.Contains("level 4: LevelBundle2/Level4.tmx belongs in LevelBundle1", faults);
        Assert.Contains(faults, f => f.StartsWith("level 3: level 3 is missing", StringComparison.Ordinal));
    }
}
