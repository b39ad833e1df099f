using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>Sets the player record's coins (straight into the field, so no screen is told) and saves the record.</summary>
[ConsoleCommand("Data/Set Coin")]
public sealed class SetCoinDebugCommand : ConsoleCommand
{
    public int coin;

    public override string Validate()
        => coin is >= 0 and <= Limits.MaxCoins ? null : $"coin must be between 0 and {Limits.MaxCoins}, got {coin}";

    public override void Execute()
    {
        var record = PlayerRecord.Current;
        record.coin = coin;
        record.Save();
        Result = $"coins set to {coin}";
    }
}
