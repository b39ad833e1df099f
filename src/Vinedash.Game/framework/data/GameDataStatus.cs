using Vinedash.Engine;

namespace Lodestar;

/// <summary>The data store's keys on the headless status line: "coins" and "lives" of the player record,
/// present once a profile is loaded, and "saveError" while the profile cannot be saved.</summary>
public static class GameDataStatus
{
    public static void Register()
    {
        StatusLine.Register("coins", () => PlayerRecord()?.coin);
        StatusLine.Register("lives", () => PlayerRecord()?.life);
        StatusLine.Register("saveError", () => (Locator<GameData>.Instance ?? GameData.instance)?.SaveError);
    }

    private static _Game.Scripts.Data.ProfileData.PlayerData PlayerRecord()
    {
        var store = Locator<GameData>.Instance ?? GameData.instance;
        if (store == null || !store.IsProfileDataLoaded) return null;
        return store.GetProfileData<_Game.Scripts.Data.ProfileData.PlayerData>();
    }
}
