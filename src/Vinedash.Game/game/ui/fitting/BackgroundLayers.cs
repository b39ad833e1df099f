using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.UI;

/// <summary>
/// A world's parallax layers behind the map (<see cref="BackgroundLayer"/>): each a row of copies of its strip under
/// the camera, held to the view's top or bottom edge and slid each frame so the strip travels <c>parallax</c> times as
/// far as the map. Farther layers (earlier in the list) draw first, all between the world's background and the map.
/// </summary>
public sealed class BackgroundLayers : Behaviour
{
    /// <summary>Sorting order of the first layer; the next ones follow (the background is at -1000, scenery at -20).</summary>
    public const int FIRST_ORDER = -990;

    private sealed class Row
    {
        public BackgroundLayer Layer;
        public Sprite Sprite;
        public Transform[] Copies;
    }

    private readonly List<Row> _rows = new();
    private Camera _camera;

    /// <summary>Layers shown (those whose sprite was found).</summary>
    public int LayerCount => _rows.Count;

    /// <summary>Adds the layers of <paramref name="look"/> under <paramref name="camera"/>; null when the look has none.</summary>
    public static BackgroundLayers Add(Camera camera, WorldLook look)
    {
        if (camera == null || look == null || look.Layers.Count == 0) return null;
        var go = new GameObject("BackgroundLayers");
        go.Transform.SetParent(camera.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 0, 10);
        var layers = go.AddComponent<BackgroundLayers>();
        layers._camera = camera;
        float viewWidth = 2f * camera.OrthographicSize * camera.Aspect;
        for (int i = 0; i < look.Layers.Count; i++)
        {
            var layer = look.Layers[i];
            var sprite = look.SpriteNamed(layer.Sprite);
            if (sprite == null || sprite.WorldSize.X <= 0f) continue;
            int count = (int)MathF.Ceiling(viewWidth / sprite.WorldSize.X) + 1;
            var row = new Row { Layer = layer, Sprite = sprite, Copies = new Transform[count] };
            for (int k = 0; k < count; k++)
            {
                var copy = new GameObject(layer.Sprite);
                copy.Transform.SetParent(go.Transform, false);
                var renderer = copy.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingOrder = FIRST_ORDER + i;
                renderer.Color = new Color(1f, 1f, 1f, layer.Alpha);
                row.Copies[k] = copy.Transform;
            }
            layers._rows.Add(row);
        }
        layers.Place();
        return layers;
    }

    protected override void LateUpdate() => Place();

    /// <summary>Where the left edge of a layer's first copy lies from the view's left edge, for a camera at
    /// <paramref name="cameraX"/>: between one strip width to the left and zero.</summary>
    public static float Shift(float cameraX, float parallax, float stripWidth)
    {
        float m = cameraX * parallax % stripWidth;
        if (m < 0f) m += stripWidth;
        return -m;
    }

    private void Place()
    {
        if (_camera == null) return;
        float halfWidth = _camera.OrthographicSize * _camera.Aspect, halfHeight = _camera.OrthographicSize;
        float cameraX = _camera.Transform.Position.X;
        foreach (var row in _rows)
        {
            var size = row.Sprite.WorldSize;
            var pivot = row.Sprite.Pivot;
            float left = -halfWidth + Shift(cameraX, row.Layer.Parallax, size.X);
            float y = row.Layer.AnchorTop
                ? halfHeight - row.Layer.Offset - (1f - pivot.Y) * size.Y
                : -halfHeight + row.Layer.Offset + pivot.Y * size.Y;
            for (int k = 0; k < row.Copies.Length; k++)
                row.Copies[k].LocalPosition = new Vector3(left + k * size.X + pivot.X * size.X, y, 0f);
        }
    }
}
