using Vinedash.Game.Levels;

namespace Vinedash.Tools.Lint;

/// <summary>What the tools need to know about tile numbers, read from the tile catalogue by template name.</summary>
public sealed class MapRules
{
    public const string StartTemplate = "StartPlayer";
    public const string CastleGateTemplate = "CastleGate";
    /// <summary>The level timer's allowance when the level sets none (the level interface's default).</summary>
    public const float DefaultTimeMax = 300f;
    /// <summary>The player's top running speed in tiles per second (the shipped player's value).</summary>
    public static float RunSpeed => Vinedash.Game.Actors.PlayerTuning.Shipped.MaxSpeed;
    /// <summary>Seconds between the level's start and the first input the player can give (the ready banner).</summary>
    public const float ReadySeconds = 1f;

    private readonly HashSet<int> _solid = new();

    public MapRules(TileCatalogue catalogue)
    {
        Catalogue = catalogue;
        StartTile = catalogue.NumberOf(StartTemplate);
        CastleGateTile = catalogue.NumberOf(CastleGateTemplate);
        foreach (var e in catalogue.Entries)
            if (IsSolidEntry(e)) _solid.Add(e.Number);
    }

    public TileCatalogue Catalogue { get; }
    public int StartTile { get; }
    public int CastleGateTile { get; }

    /// <summary>True for tiles the player stands on and cannot pass through.</summary>
    public bool IsSolid(int tile) => _solid.Contains(tile);

    /// <summary>True for a number a map may hold: one with a catalogue row that the loader places.</summary>
    public bool IsPlaceable(int tile)
        => tile >= 1 && tile < TileCatalogue.TILE_COUNT && Catalogue[tile] is { } e && e.TemplateName != LevelTemplates.EMPTY;

    public static MapRules Load(string assetsDir)
        => new(TileCatalogue.LoadFile(Path.Combine(assetsDir, TileCatalogue.TILES_FOLDER, TileCatalogue.FILE_NAME)));

    private static bool IsSolidEntry(TileCatalogueEntry e)
        => e.Description.Contains("(solid)", StringComparison.Ordinal)
           || e.TemplateName.StartsWith("Brick", StringComparison.Ordinal)
           || (e.TemplateName.StartsWith("Bonus", StringComparison.Ordinal));
}
