using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>A world's bundle as content: its background and its level map texts. The level build does not use it
/// (it reads the packed "LevelBundle{n}.zip").</summary>
public sealed class LevelBundle
{
    public Sprite background;
    public List<string> levels = new();
}
