namespace Vinedash.Game.Services.House;

/// <summary>What a house-ad card says: the game advertising its own features.</summary>
public sealed class HouseAdContent
{
    public string Title;
    public string Body;

    private static readonly HouseAdContent[] Cards =
    {
        new() { Title = "NEW HEROES", Body = "Visit the shop and run as a new character!" },
        new() { Title = "SPIN TO WIN", Body = "A free spin of the reward wheel every 8 hours." },
        new() { Title = "MORE WORLDS", Body = "Fresh levels arrive from the level server." },
        new() { Title = "COLLECT THEM ALL", Body = "Clear a level fast for three stars." },
    };

    private static readonly HouseAdContent Rewarded = new() { Title = "THANKS FOR WATCHING", Body = "Your reward is on its way." };

    /// <summary>The card for the given kind, rotating through the house cards.</summary>
    public static HouseAdContent Pick(HouseAdKind kind, int index)
        => kind == HouseAdKind.Rewarded ? Rewarded : Cards[(index % Cards.Length + Cards.Length) % Cards.Length];
}
