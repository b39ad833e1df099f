using Lodestar;

namespace Game;

/// <summary>The worlds of the server manifest; their count is the number of worlds the game offers.</summary>
public class LevelConfig : IGlobalData
{
    public List<WorldLevel> worldLevels = new();
}
