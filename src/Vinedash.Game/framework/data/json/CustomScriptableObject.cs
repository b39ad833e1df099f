namespace Lodestar;

/// <summary>
/// A configuration asset with extra serialized data for members the plain asset format cannot hold.
/// <see cref="OnBeforeSerialize"/> runs before the asset is stored and <see cref="OnAfterDeserialize"/> after it is loaded;
/// subclasses move their extra members into and out of <see cref="serializationData"/> there.
/// </summary>
public abstract class CustomScriptableObject : ConfigAsset
{
    /// <summary>The extra members in serialized form.</summary>
    public string serializationData;

    public virtual void OnBeforeSerialize() { }

    public virtual void OnAfterDeserialize() { }
}
