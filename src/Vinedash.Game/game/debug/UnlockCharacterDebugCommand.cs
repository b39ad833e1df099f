using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>Makes <see cref="character"/> the chosen character without adding it to the owned ones, saves the record,
/// and changes the player at once when a level is being played.</summary>
[ConsoleCommand("Player/Set Character")]
public sealed class UnlockCharacterDebugCommand : ConsoleCommand
{
    [Choices(nameof(ListCharacters))]
    public string character = "Cat";

    /// <summary>The characters the console offers.</summary>
    public static IEnumerable<string> ListCharacters() => CharacterAnimations.Characters;

    public override string Validate()
        => ListCharacters().Contains(character, StringComparer.Ordinal) ? null : $"character must be one of {string.Join(", ", ListCharacters())}";

    public override void Execute()
    {
        var record = PlayerRecord.Current;
        record.currentCharacter = character;
        record.Save();
        var player = EngineHost.Current is null ? null : SceneObject.FindObjectOfType<Player>();
        if (player is not null && !player.GameObject.IsDestroyed)
        {
            player.ChangeCharacter(character);
            Result = $"playing as {character}";
        }
        else
        {
            Result = $"chosen character is {character}";
        }
    }
}
