using Newtonsoft.Json;

namespace Lodestar;

/// <summary>
/// Base of the data containers: knows its record types and hands out a record on request, creating it
/// from the prototype text of its type or from the record's own defaults, so a reader never gets nothing.
/// </summary>
public abstract class AbstractData<T> where T : IData
{
    private Dictionary<string, string> _prototypeData;
    private JsonSerializerSettings _jsonSerializerSettings;

    public void SetPrototypeData(Dictionary<string, string> prototypeData) => _prototypeData = prototypeData;

    public void SetJsonSetting(JsonSerializerSettings settings) => _jsonSerializerSettings = settings;

    /// <summary>A new record parsed from the prototype text of U's simple name, or null when there is none.</summary>
    public U GetPrototypeData<U>() where U : class
    {
        if (_prototypeData == null || !_prototypeData.TryGetValue(typeof(U).Name, out var text)) return null;
        return JsonConvert.DeserializeObject<U>(text, GameJson.PrototypeReaderSettings);
    }

    public virtual U GetData<U>() where U : class, T => null;

    public virtual void ClearDefaultData() { }

    /// <summary>A new map from each record type to its current record (null when not created yet), in load and save order.</summary>
    public virtual Dictionary<Type, T> getListData() => new();

    public virtual void SetData(Type dataType, object data) { }
}
