using _Game.Scripts.Data.ProfileData;
using Lodestar;
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The player record the level reads and changes: the store's <see cref="PlayerData"/> of the loaded profile.
/// A level played without a loaded profile (a level scene opened on its own) uses a fresh record kept in memory for
/// the run, so nothing is written to disk for it.
/// </summary>
public static class PlayerRecord
{
    private static PlayerData _detached;
    private static EngineHost _detachedHost;
    private static PlayerData _override;
    private static bool _warned;

    /// <summary>The loaded profile's player record, or a record kept in memory when no profile is loaded.</summary>
    public static PlayerData Current
    {
        get
        {
            if (_override is not null) return _override;
            var store = Locator<GameData>.Instance ?? GameData.instance;
            if (store is not null && store.IsProfileDataLoaded) return store.GetProfileData<PlayerData>();
            if (!_warned)
            {
                _warned = true;
                Debug.LogWarning("No player profile is loaded: the level uses a record kept in memory");
            }
            // One record per run: a host started later in the same process (tests) begins with a fresh one.
            if (_detached is null || !ReferenceEquals(_detachedHost, EngineHost.Current))
            {
                _detached = new PlayerData();
                _detachedHost = EngineHost.Current;
            }
            return _detached;
        }
    }

    /// <summary>True when <see cref="Current"/> comes from a loaded profile.</summary>
    public static bool IsStored
    {
        get
        {
            var store = Locator<GameData>.Instance ?? GameData.instance;
            return store is not null && store.IsProfileDataLoaded;
        }
    }

    /// <summary>Makes <paramref name="record"/> the level's record whatever the store holds (tests); null goes back to the store.</summary>
    public static void UseRecord(PlayerData record)
    {
        _override = record;
        _detached = null;
        _warned = false;
    }
}
