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
}
