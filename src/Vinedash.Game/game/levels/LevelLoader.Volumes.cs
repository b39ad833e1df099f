using System.Globalization;
using System.Xml.Linq;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;

namespace Vinedash.Game.Levels;

/// <summary>
/// Physics volumes of the map: the cells of water and low gravity are merged into a few rectangles once the map is
/// placed (<see cref="VolumeCell.Merge"/>), and currents are drawn as rectangle objects (no tile number) whose class,
/// type or name is "current", on any object layer, with the float properties "dx" and "dy" in tiles per second. A
/// current moves what swims inside it (see <see cref="ControllerFlow2D"/> and assets/tiles/README.md).
/// </summary>
public partial class LevelLoader
{
    public const string CURRENT_CLASS = "current";

    /// <summary>Triggers of physics volumes left after the last build merged its cells.</summary>
    public int VolumeTriggers { get; private set; }

    /// <summary>True when <paramref name="element"/> marks a current; the current is then made under the loader.</summary>
    private bool TryReadCurrent(XElement element, string name)
    {
        if (!HasClass(element, CURRENT_CLASS)) return false;
        if (element.Attribute("width") == null || element.Attribute("height") == null)
            throw new FormatException($"current '{name}' is not a rectangle (it has no width or height)");
        float x = Pixels(element, "x"), y = Pixels(element, "y");
        float w = Pixels(element, "width"), h = Pixels(element, "height");
        if (w <= 0 || h <= 0) throw new FormatException($"current '{name}' has no area");
        var flow = new Vector2(FloatProperty(element, "dx", name), FloatProperty(element, "dy", name));
        var bottomLeft = ToWorld(x, y + h);
        var area = new Rect(bottomLeft.X, bottomLeft.Y, w / _tileWidth, h / _tileHeight);
        var go = new GameObject(string.IsNullOrEmpty(name) ? "Current" : name) { Layer = VolumeTemplates.VOLUMES_LAYER };
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.Position = new Vector3(area.X + area.Width / 2, area.Y + area.Height / 2, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(area.Width, area.Height);
        go.AddComponent<ControllerFlow2D>().Velocity = flow;
        VolumeTemplates.Streaks(go, area, flow);
        return true;
    }

    private static bool HasClass(XElement element, string kind)
    {
        foreach (var attribute in new[] { "class", "type", "name" })
            if (string.Equals((string)element.Attribute(attribute), kind, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // A float custom property of a map object: 0 when it is missing, an error when it is not a number.
    private static float FloatProperty(XElement element, string key, string name)
    {
        foreach (var property in element.Elements("properties").Elements("property"))
        {
            if (!string.Equals((string)property.Attribute("name"), key, StringComparison.Ordinal)) continue;
            string text = (string)property.Attribute("value") ?? property.Value;
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw new FormatException($"current '{name}' property \"{key}\" is not a number: '{text}'");
            return v;
        }
        return 0f;
    }

    // Joins the volume cells this build placed into rectangles.
    private void MergeVolumes()
    {
        var placed = new List<GameObject>();
        for (int i = _buildFirstChild; i < Transform.ChildCount; i++) placed.Add(Transform.GetChild(i).GameObject);
        VolumeTriggers = VolumeCell.Merge(placed);
    }
}
