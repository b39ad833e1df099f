using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Vinedash.Game.Levels;

/// <summary>
/// The map's own properties (the <c>&lt;properties&gt;</c> of the <c>&lt;map&gt;</c> element, as Tiled writes them):
/// "title", and "darkness", a number from 0 (none) to 1 (pitch dark) that darkens the level's picture around the
/// lights of the player and what moves (<see cref="LevelLighting"/>). A darkness that is not such a number refuses the map.
/// </summary>
public partial class LevelLoader
{
    public const string DARKNESS_PROPERTY = "darkness";

    private readonly Dictionary<string, string> _mapProperties = new(StringComparer.Ordinal);

    /// <summary>The properties of the map built last, by name.</summary>
    public IReadOnlyDictionary<string, string> MapProperties => _mapProperties;

    /// <summary>The "darkness" of the map built last (0 when it has none).</summary>
    public float Darkness { get; private set; }

    private void ClearMapProperties()
    {
        _mapProperties.Clear();
        Darkness = 0f;
    }

    // Reads the map's <properties> element (the reader stands on it); leaves the reader on its end.
    private void ReadMapProperties(XmlReader reader)
    {
        XElement element;
        using (var subtree = reader.ReadSubtree()) element = XElement.Load(subtree);
        foreach (var property in element.Elements("property"))
        {
            string key = (string)property.Attribute("name");
            if (key != null) _mapProperties[key] = (string)property.Attribute("value") ?? property.Value;
        }
        Darkness = _mapProperties.TryGetValue(DARKNESS_PROPERTY, out var text) ? ParseDarkness(text) : 0f;
    }

    /// <summary>A darkness property's value: a number from 0 to 1.</summary>
    /// <exception cref="FormatException">The text is not such a number.</exception>
    public static float ParseDarkness(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= 0f && value <= 1f))
            throw new FormatException($"map property \"{DARKNESS_PROPERTY}\" must be a number from 0 to 1, not '{text}'");
        return value;
    }
}
