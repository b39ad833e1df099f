namespace Game;

/// <summary>One world: its tile set and its levels.</summary>
public class WorldLevel
{
    public string id;
    public string tileSet;
    public List<Level> levels = new();

    /// <summary>One level of a world, optionally with its own tile set.</summary>
    public class Level
    {
        public string id;
        public string tileSetOverride;
    }
}
