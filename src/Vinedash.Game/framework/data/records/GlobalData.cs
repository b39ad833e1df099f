/*
 * Holds one instance of each global record and builds it on first request. A SafeGet method
 * returns the stored record, else one parsed from prototype text, else one with the defaults of
 * its class, and keeps the result in its field. Prototype data must therefore be set before the
 * first request to have an effect. A new record type needs a field, a SafeGet method and an entry
 * in GetData, getListData and SetData.
 */
using Game;
using Newtonsoft.Json;

namespace Lodestar;

/// <summary>The global configuration: the records of the server manifest, same for every profile.</summary>
public class GlobalData : AbstractData<IGlobalData>
{
    /// <summary>
    /// The attribute is what brings these private fields into the JSON, since Json.NET skips
    /// private members by default.
    /// </summary>
    [JsonProperty] private AdConfig adConfig;
    [JsonProperty] private AssetDownloadConfig assetDownloadConfig;
    [JsonProperty] private ForceUpdateConfig forceUpdateConfig;
    [JsonProperty] private LevelConfig levelConfig;

    public AdConfig SafeGet_GameAdConfig()
    {
        if (adConfig != null) return adConfig;
        // Looked up under the key "AdConfig", the simple type name.
        adConfig = GetPrototypeData<AdConfig>();
        return adConfig ??= new AdConfig();
    }

    public AssetDownloadConfig SafeGet_GameAssetDownloadConfig()
    {
        if (assetDownloadConfig != null) return assetDownloadConfig;
        assetDownloadConfig = GetPrototypeData<AssetDownloadConfig>();
        return assetDownloadConfig ??= new AssetDownloadConfig();
    }

    public ForceUpdateConfig SafeGet_GameForceUpdateConfig()
    {
        if (forceUpdateConfig != null) return forceUpdateConfig;
        forceUpdateConfig = GetPrototypeData<ForceUpdateConfig>();
        return forceUpdateConfig ??= new ForceUpdateConfig();
    }

    public LevelConfig SafeGet_GameLevelConfig()
    {
        if (levelConfig != null) return levelConfig;
        levelConfig = GetPrototypeData<LevelConfig>();
        return levelConfig ??= new LevelConfig();
    }

    public override U GetData<U>()
    {
        // Types are compared exactly, so asking for IGlobalData itself gives null. The cast goes
        // through object because C# has no direct conversion from a concrete class to U.
        Type t = typeof(U);
        if (t == typeof(AdConfig)) return (U)(object)SafeGet_GameAdConfig();
        if (t == typeof(AssetDownloadConfig)) return (U)(object)SafeGet_GameAssetDownloadConfig();
        if (t == typeof(ForceUpdateConfig)) return (U)(object)SafeGet_GameForceUpdateConfig();
        if (t == typeof(LevelConfig)) return (U)(object)SafeGet_GameLevelConfig();
        return null;
    }

    /// <summary>
    /// Reads the fields directly, so listing creates no record.
    /// </summary>
    public override Dictionary<Type, IGlobalData> getListData() => new()
    {
        [typeof(AdConfig)] = adConfig,
        [typeof(AssetDownloadConfig)] = assetDownloadConfig,
        [typeof(ForceUpdateConfig)] = forceUpdateConfig,
        [typeof(LevelConfig)] = levelConfig,
    };

    /// <summary>
    /// Null or an object of another type clears the field, and the next SafeGet builds the record
    /// anew. An unknown dataType changes nothing.
    /// </summary>
    public override void SetData(Type dataType, object data)
    {
        if (dataType == typeof(AdConfig)) adConfig = data as AdConfig;
        else if (dataType == typeof(AssetDownloadConfig)) assetDownloadConfig = data as AssetDownloadConfig;
        else if (dataType == typeof(ForceUpdateConfig)) forceUpdateConfig = data as ForceUpdateConfig;
        else if (dataType == typeof(LevelConfig)) levelConfig = data as LevelConfig;
    }
}
