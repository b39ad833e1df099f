using Lodestar;

namespace Vinedash.Scripts.Manager;

/// <summary>Advertising counters of a profile: sessions, active time, launches and per-placement show counts.</summary>
public class AdsData : IProfileData
{
    public int numSession = 1;
    public long lastActiveTime;
    public long activeTime;
    public long appLaunchCount;

    /// <summary>Show count per placement identifier.</summary>
    public Dictionary<string, int> placementsCount = new();

    /// <summary>Adds one hit to the placement's count (starting from 0).</summary>
    public void HitPlacement(string placement)
    {
        if (placement == null) return;
        placementsCount ??= new Dictionary<string, int>();
        placementsCount.TryGetValue(placement, out int count);
        placementsCount[placement] = count + 1;
    }

    /// <summary>The placement's count, 0 when it has none.</summary>
    public int GetPlacementCount(string placement)
    {
        if (placement == null || placementsCount == null) return 0;
        return placementsCount.TryGetValue(placement, out int count) ? count : 0;
    }

    /// <summary>Sets the placement's count to 0, creating the entry.</summary>
    public void ResetPlacementCount(string placement)
    {
        if (placement == null) return;
        placementsCount ??= new Dictionary<string, int>();
        placementsCount[placement] = 0;
    }

    public void ResetSessionTime()
    {
        activeTime = 0;
        appLaunchCount = 0;
    }
}
