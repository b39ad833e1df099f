namespace Lodestar;

/// <summary>
/// Base of configuration assets: named objects that hold settings rather than live in a scene.
/// Instances are made with <see cref="CreateInstance(Type)"/>, which the JSON converters use as well.
/// </summary>
public abstract class ConfigAsset
{
    /// <summary>The asset's name.</summary>
    public string name;

    /// <summary>Editor visibility flags; kept for assets written by tools, no meaning at run time.</summary>
    public int hideFlags;

    /// <summary>Creates an instance of a concrete configuration-asset type.</summary>
    public static ConfigAsset CreateInstance(Type type)
    {
        if (type == null) throw new ArgumentNullException(nameof(type));
        if (!typeof(ConfigAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete configuration asset type", nameof(type));
        var asset = (ConfigAsset)Activator.CreateInstance(type, nonPublic: true);
        asset.name ??= type.Name;
        asset.OnCreated();
        return asset;
    }

    public static T CreateInstance<T>() where T : ConfigAsset => (T)CreateInstance(typeof(T));

    /// <summary>Called once right after the instance was created.</summary>
    protected virtual void OnCreated() { }
}
