/*
 * Checks that the status line leaves out coins until a profile is loaded, then shows the live coin
 * and life values without a save.
 */
using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

public class GameDataStatusTests : DataTestFolder
{
    [Fact]
    public void CoinsAndLivesAppearOnceAProfileIsLoaded()
    {
        GameDataStatus.Register();
        var store = NewStore();
        Assert.DoesNotContain("\"coins\"", StatusLine.ToJson());

        store.LoadDefaultProfileData();
        var player = store.GetProfileData<PlayerData>();
        player.coin = 123;
        player.life = 4;
        string json = StatusLine.ToJson();
        Assert.Contains("\"coins\":123", json);
        Assert.Contains("\"lives\":4", json);
    }
}
