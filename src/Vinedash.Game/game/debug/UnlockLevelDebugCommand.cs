using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>Writes the highest unlocked level into the preference "Level", saves the preferences, and refreshes an
/// open level select.</summary>
[ConsoleCommand("Data/Set Player Level")]
public sealed class UnlockLevelDebugCommand : ConsoleCommand
{
    /// <summary>The preference holding the highest unlocked level.</summary>
    public const string LEVEL_KEY = "Level";

    public int level;

    public override string Validate()
        => level is >= 1 and <= LevelLoader.MAX_LEVEL ? null : $"level must be between 1 and {LevelLoader.MAX_LEVEL}, got {level}";

    public override void Execute()
    {
        PlayerPrefs.SetInt(LEVEL_KEY, level);
        PlayerPrefs.Save();
        LevelSelectRefresh.Notify();
        Result = $"levels up to {level} unlocked";
    }
}
