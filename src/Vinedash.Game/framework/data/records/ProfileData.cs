/*
 * Keeps the records of one profile, creating each on first request from prototype text or class
 * defaults and then returning that same instance. GetData picks the record by exact type, while
 * getListData and SetData read and replace the stored fields without creating anything. The three
 * must cover the same record types.
 */
using _Game.Scripts.Data.ProfileData;
using Newtonsoft.Json;
using Vinedash.Scripts.Manager;

namespace Lodestar;

/// <summary>The records of one profile: advertising counters and the player record.</summary>
public class ProfileData : AbstractData<IProfileData>
{
    /// <summary>The profile's name.</summary>
    public string name;

    [JsonProperty] private AdsData adsData;
    [JsonProperty] private PlayerData playerData;

    public AdsData SafeGet_VinedashScriptsManagerAdsData()
    {
        if (adsData != null) return adsData;
        adsData = GetPrototypeData<AdsData>();
        return adsData ??= new AdsData();
    }

    public PlayerData SafeGet__GameScriptsDataProfileDataPlayerData()
    {
        // Later calls share this instance, so a change made by one caller is seen by the others.
        if (playerData != null) return playerData;
        playerData = GetPrototypeData<PlayerData>();
        return playerData ??= new PlayerData();
    }

    public override U GetData<U>()
    {
        Type t = typeof(U);
        if (t == typeof(AdsData)) return (U)(object)SafeGet_VinedashScriptsManagerAdsData();
        if (t == typeof(PlayerData)) return (U)(object)SafeGet__GameScriptsDataProfileDataPlayerData();
        return null;
    }

    public override Dictionary<Type, IProfileData> getListData() => new()
    {
        [typeof(AdsData)] = adsData,
        [typeof(PlayerData)] = playerData,
    };

    /// <summary>
    /// Data of the wrong type is stored as null, which makes the next request create a fresh
    /// record.
    /// </summary>
    public override void SetData(Type dataType, object data)
    {
        if (dataType == typeof(AdsData)) adsData = data as AdsData;
        else if (dataType == typeof(PlayerData)) playerData = data as PlayerData;
    }
}
