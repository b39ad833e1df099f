using Lodestar;

namespace Game;

/// <summary>A forced-update notice: shown when the app is older than <see cref="minimumVersion"/>.</summary>
public class ForceUpdateConfig : IGlobalData
{
    public string minimumVersion;
    public bool force;
    public string title;
    public string message;
    public string url;

    /// <summary>Whether the running app is older than <see cref="minimumVersion"/> and an address to update from is given.
    /// Stored with the record, ignored when reading.</summary>
    public bool NeedUpdate
    {
        get
        {
            if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(minimumVersion)) return false;
            return new Version(Vinedash.Engine.Application.Version).CompareTo(new Version(minimumVersion)) < 0;
        }
    }
}
