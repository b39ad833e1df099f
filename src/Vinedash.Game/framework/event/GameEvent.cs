namespace Lodestar.Event;

/// <summary>The game's event ids: fixed 32-bit constants, grouped by where they come from.</summary>
public static class GameEvent
{
    /// <summary>Screens and panels.</summary>
    public static class UI
    {
        /// <summary>The home screen's first frame. No payload.</summary>
        public const int HomeScreen = -1243661026;
        public const int SelectLevelScreen = -1110989483;
        public const int ChangeWorld = 371373511;
        /// <summary>The level scene's first frame. No payload.</summary>
        public const int MainGame = 599806270;
        /// <summary>The level-clear panel opened. No payload.</summary>
        public const int LevelComplete = 77568386;
        /// <summary>The game-over panel opened. No payload.</summary>
        public const int GameOver = 1078476379;
    }

    /// <summary>The level's course. Each carries a level number (int).</summary>
    public static class Game
    {
        /// <summary>A level starts, and on every spawn of the player: the current level.</summary>
        public const int LevelStart = -605531717;
        /// <summary>A level was cleared, before the level number advances: the level just completed.</summary>
        public const int LevelCompleted = -2014811142;
        /// <summary>The player was killed: the current level.</summary>
        public const int LevelFailed = -1190702944;
        /// <summary>Right after <see cref="LevelFailed"/>: the current level.</summary>
        public const int PlayerDie = 374006514;
    }

    /// <summary>Every id with its name.</summary>
    public static readonly IReadOnlyDictionary<int, string> All = new Dictionary<int, string>
    {
        [UI.HomeScreen] = nameof(UI.HomeScreen),
        [UI.SelectLevelScreen] = nameof(UI.SelectLevelScreen),
        [UI.ChangeWorld] = nameof(UI.ChangeWorld),
        [UI.MainGame] = nameof(UI.MainGame),
        [UI.LevelComplete] = nameof(UI.LevelComplete),
        [UI.GameOver] = nameof(UI.GameOver),
        [Game.LevelStart] = nameof(Game.LevelStart),
        [Game.LevelCompleted] = nameof(Game.LevelCompleted),
        [Game.LevelFailed] = nameof(Game.LevelFailed),
        [Game.PlayerDie] = nameof(Game.PlayerDie),
    };
}
