using _Game.Scripts.Data.ProfileData;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

/// <summary>Coins stay within the record's limits whatever is added or taken: they stop at the limit, never wrap.</summary>
public class CoinLimitTests
{
    [Theory]
    [InlineData(999_999_990, 100, Limits.MaxCoins)]
    [InlineData(Limits.MaxCoins, int.MaxValue, Limits.MaxCoins)]
    [InlineData(5, -10, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(1_000, 234, 1_234)]
    public void AddingCoinsStopsAtTheLimits(int before, int added, int after)
    {
        var record = new PlayerData { coin = before };
        record.AddCoins(added);
        Assert.Equal(after, record.coin);
    }

    [Theory]
    [InlineData(int.MaxValue, Limits.MaxCoins)]
    [InlineData(-5, 0)]
    public void SettingCoinsKeepsThemWithinTheLimits(int set, int kept)
    {
        var record = new PlayerData { Coin = set };
        Assert.Equal(kept, record.coin);
    }
}
