using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.UI;

/// <summary>
/// A world's parallax layers behind the map (<see cref="BackgroundLayer"/>): each a row of copies of its strip under
/// the camera, held to the view's top or bottom edge and slid each frame so the strip travels <c>parallax</c> times as
/// far as the map. Farther layers (earlier in the list) draw first, all between the world's background and the map.
/// A layer with haze is cut into bands <see cref="HazeBandPixels"/> high, each swaying sideways on its own phase of
/// one sine wave (<see cref="HazeSway"/>), so the strip shimmers as if seen through hot air.
/// </summary>
public sealed class BackgroundLayers : Behaviour
{
    /// <summary>Sorting order of the first layer; the next ones follow (the background is at -1000, scenery at -20).</summary>
    public const int FIRST_ORDER = -990;
    /// <summary>Height in pixels of one band of a hazy layer.</summary>
    public const int HazeBandPixels = 2;
    /// <summary>Radians per second of the haze's sway, and between one band and the one above it.</summary>
    public const float HazeSpeed = 2.2f, HazeStep = 1.3f;

    private sealed class Band
    {
        public float CentreFromTop; // world units from the strip's top to the band's middle
        public Transform[] Copies;
    }

    private sealed class Row
    {
        public BackgroundLayer Layer;
        public Sprite Sprite;
        public Band[] Bands;
    }

    private readonly List<Row> _rows = new();
    private Camera _camera;
    private float _time;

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
            var pieces = layer.Haze > 0f ? Cut(sprite) : new[] { (sprite, sprite.WorldSize.Y * 0.5f) };
            var row = new Row { Layer = layer, Sprite = sprite, Bands = new Band[pieces.Length] };
            for (int b = 0; b < pieces.Length; b++)
            {
                var band = new Band { CentreFromTop = pieces[b].Item2, Copies = new Transform[count] };
                for (int k = 0; k < count; k++)
                {
                    var copy = new GameObject(layer.Sprite);
                    copy.Transform.SetParent(go.Transform, false);
                    var renderer = copy.AddComponent<SpriteRenderer>();
                    renderer.Sprite = pieces[b].Item1;
                    renderer.SortingOrder = FIRST_ORDER + i;
                    renderer.Color = new Color(1f, 1f, 1f, layer.Alpha);
                    band.Copies[k] = copy.Transform;
                }
                row.Bands[b] = band;
            }
            layers._rows.Add(row);
        }
        layers.Place();
        return layers;
    }

    // The strip cut into bands from its top down: each band's picture (centred vertically) and its middle's distance
    // from the strip's top. Bands with nothing to show (the sky over the mesas) are left out: every band is one more
    // picture to draw per copy.
    private static (Sprite, float)[] Cut(Sprite sprite)
    {
        var rect = sprite.Rect;
        int height = (int)rect.Height;
        int bands = Math.Max(1, (height + HazeBandPixels - 1) / HazeBandPixels);
        var pieces = new List<(Sprite, float)>(bands);
        for (int b = 0; b < bands; b++)
        {
            int top = b * HazeBandPixels, h = Math.Min(HazeBandPixels, height - top);
            if (IsClear(sprite, top, h)) continue;
            var piece = new Sprite(sprite.Name, sprite.Texture, new Rect(rect.X, rect.Y + top, rect.Width, h),
                new Vector2(sprite.Pivot.X, 0.5f), sprite.PixelsPerUnit);
            pieces.Add((piece, (top + h * 0.5f) / sprite.PixelsPerUnit));
        }
        return pieces.ToArray();
    }

    // No pixel of the rows [top, top + height) of the sprite's picture shows.
    private static bool IsClear(Sprite sprite, int top, int height)
    {
        var texture = sprite.Texture;
        if (texture?.Pixels == null) return false;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y + top;
        for (int y = y0; y < y0 + height && y < texture.Height; y++)
            for (int x = x0; x < x0 + (int)sprite.Rect.Width && x < texture.Width; x++)
                if (Color.FromRgba32(texture.GetPixel(x, y)).A > 0f) return false;
        return true;
    }

    protected override void LateUpdate()
    {
        _time += Time.DeltaTime;
        Place();
    }

    /// <summary>Where the left edge of a layer's first copy lies from the view's left edge, for a camera at
    /// <paramref name="cameraX"/>: between one strip width to the left and zero.</summary>
    public static float Shift(float cameraX, float parallax, float stripWidth)
    {
        float m = cameraX * parallax % stripWidth;
        if (m < 0f) m += stripWidth;
        return -m;
    }

    /// <summary>The sideways sway, in world units, of band <paramref name="band"/> (0 at the strip's top) of a layer
    /// with <paramref name="hazePixels"/> of haze, <paramref name="time"/> seconds in: never more than the haze.</summary>
    public static float HazeSway(float time, int band, float hazePixels, float pixelsPerUnit)
        => hazePixels <= 0f ? 0f : hazePixels / pixelsPerUnit * MathF.Sin(time * HazeSpeed + band * HazeStep);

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
            float top = row.Layer.AnchorTop ? halfHeight - row.Layer.Offset : -halfHeight + row.Layer.Offset + size.Y;
            for (int b = 0; b < row.Bands.Length; b++)
            {
                var band = row.Bands[b];
                float x = left + pivot.X * size.X + HazeSway(_time, row.Bands.Length - 1 - b, row.Layer.Haze, row.Sprite.PixelsPerUnit);
                // A whole strip keeps its own pivot; a band is centred on its middle.
                float y = row.Bands.Length == 1 && row.Layer.Haze <= 0f ? top - (1f - pivot.Y) * size.Y : top - band.CentreFromTop;
                for (int k = 0; k < band.Copies.Length; k++)
                    band.Copies[k].LocalPosition = new Vector3(x + k * size.X, y, 0f);
            }
        }
    }
}
