using Newtonsoft.Json;
using Vinedash.Engine;

namespace Lodestar;

/// <summary>Marker of every record the data store keeps.</summary>
public interface IData { }

/// <summary>Marker of the global configuration records (same for every profile).</summary>
public interface IGlobalData : IData { }

/// <summary>Base of the per-profile records. A reader changes a record and calls <see cref="Save"/>.</summary>
public abstract class IProfileData : IData
{
    /// <summary>The format the record was written in (see <see cref="SaveFormat"/>); a file without it is in the first.</summary>
    public int saveFormat = SaveFormat.Current;

    /// <summary>The version of the game that wrote the record last; null in files from before it was written.</summary>
    public string savedBy;

    /// <summary>Raised by <see cref="Save"/>; never stored.</summary>
    [JsonIgnore, NonSerialized]
    public EventCallBack OnDataChanged;

    /// <summary>Raises <see cref="OnDataChanged"/>, then writes this record at once through the published store.</summary>
    public virtual void Save()
    {
        OnDataChanged?.Invoke();
        var store = GameData.instance;
        if (store == null)
        {
            Debug.LogWarning("No game data store is published; " + GetType().Name + " was not saved");
            return;
        }
        store.SaveProfileData(this);
    }
}
