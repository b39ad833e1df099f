using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Home;

/// <summary>The level's sky and the world's parallax layers: where they stand against the camera's view.</summary>
public class BackgroundLayersTests
{
    private static Sprite Picture(int width, int height, Vector2 pivot)
        => new("test", new Texture2D(width, height), new Rect(0, 0, width, height), pivot);

    private static Camera CameraAt(float x, float y)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(x, y, -10);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 7f;
        camera.Aspect = 16f / 9f;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    public void TheStretchedSkyCoversTheViewWhateverItsPivot(float pivotX, float pivotY)
    {
        using var host = EngineHost.CreateHeadless();
        var camera = CameraAt(40f, 5.5f);
        var sky = new GameObject("Sky");
        sky.Transform.SetParent(camera.Transform, false);
        sky.Transform.LocalPosition = new Vector3(0, 0, 10);
        var renderer = sky.AddComponent<SpriteRenderer>();
        renderer.Sprite = Picture(16, 16, new Vector2(pivotX, pivotY));
        sky.AddComponent<ScaleBackground>();
        host.Step();

        var view = camera.ViewRect;
        var drawn = renderer.WorldRect;
        Assert.True(drawn.X <= view.X && drawn.XMax >= view.XMax && drawn.Y <= view.Y && drawn.YMax >= view.YMax, $"{drawn} leaves part of {view} uncovered");
        Assert.Equal(view.Center.X, drawn.Center.X, 3);
        Assert.Equal(view.Center.Y, drawn.Center.Y, 3);
    }

    [Theory]
    // camera x, parallax, strip width: the first copy's left edge from the view's left edge
    [InlineData(0f, 0.4f, 8f, 0f)]
    [InlineData(10f, 0.4f, 8f, -4f)]
    [InlineData(30f, 0.5f, 8f, -7f)]
    [InlineData(-3f, 0.5f, 8f, -6.5f)]   // left of the origin the strip still starts at or left of the edge
    [InlineData(25f, 0f, 8f, 0f)]        // a layer at 0 stays on the screen
    [InlineData(12f, 1f, 8f, -4f)]       // a layer at 1 moves with the map
    public void TheStripStartsWithinOneWidthLeftOfTheView(float cameraX, float parallax, float width, float shift)
        => Assert.Equal(shift, BackgroundLayers.Shift(cameraX, parallax, width), 4);

    [Fact]
    public void LayersCoverTheViewHoldToTheirEdgeAndTravelTheirShareOfTheMap()
    {
        using var host = EngineHost.CreateHeadless();
        var camera = CameraAt(20f, 5.5f);
        var top = Picture(128, 32, new Vector2(0f, 0f));
        var bottom = Picture(64, 48, new Vector2(0f, 0f));
        var look = new WorldLook("WorldTile9", 9, null, new Dictionary<string, string>(),
            name => name == "top" ? top : name == "bottom" ? bottom : null,
            layers: new[] { new BackgroundLayer("top", 0.25f, true, 0f, 1f), new BackgroundLayer("bottom", 0.5f, false, 1f, 0.5f), new BackgroundLayer("gone", 0.5f, false, 0f, 1f) });
        var layers = BackgroundLayers.Add(camera, look);
        host.Step();
        Assert.Equal(2, layers.LayerCount); // a layer whose sprite is missing is left out

        SpriteRenderer[] Copies(string name) => layers.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.Name == name).ToArray();
        void AssertCovers(string name)
        {
            var view = camera.ViewRect;
            var rects = Copies(name).Select(r => r.WorldRect).OrderBy(r => r.X).ToList();
            Assert.True(rects[0].X <= view.X + 1e-3f && rects[^1].XMax >= view.XMax - 1e-3f, $"{name} leaves an edge of the view bare");
            for (int i = 1; i < rects.Count; i++) Assert.Equal(rects[i - 1].XMax, rects[i].X, 3); // no gap between copies
        }
        AssertCovers("top");
        AssertCovers("bottom");
        var view0 = camera.ViewRect;
        Assert.All(Copies("top"), r => Assert.Equal(view0.YMax, r.WorldRect.YMax, 3));
        Assert.All(Copies("bottom"), r => Assert.Equal(view0.Y + 1f, r.WorldRect.Y, 3));
        Assert.All(Copies("bottom"), r => Assert.Equal(0.5f, r.Color.A, 3));
        Assert.All(Copies("top").Concat(Copies("bottom")), r => Assert.True(r.SortingOrder < 0));

        // The camera moves half a tile: on the screen the map moves half a tile, the layers their share of it.
        float before = Copies("bottom").Min(r => r.WorldRect.X) - camera.ViewRect.X;
        camera.Transform.Position += new Vector3(0.5f, 0, 0);
        host.Step();
        float after = Copies("bottom").Min(r => r.WorldRect.X) - camera.ViewRect.X;
        Assert.Equal(-0.25f, after - before, 3);
        AssertCovers("bottom");
    }

    [Fact]
    public void AHazyLayerIsCutIntoBandsThatTogetherMakeTheStripAndSwayApartWithinTheHaze()
    {
        using var host = EngineHost.CreateHeadless();
        var camera = CameraAt(20f, 5.5f);
        const float haze = 1.5f;
        // A strip whose top 6 rows are clear sky and the rest a mesa.
        var strip = Picture(64, 24, new Vector2(0f, 0f));
        for (int y = 6; y < 24; y++)
            for (int x = 0; x < 64; x++) strip.Texture.SetPixel(x, y, 0xff3a5fefu);
        var look = new WorldLook("WorldTile9", 9, null, new Dictionary<string, string>(), name => name == "mesas" ? strip : null,
            layers: new[] { new BackgroundLayer("mesas", 0.2f, false, 2f, 1f, haze) });
        var layers = BackgroundLayers.Add(camera, look);
        host.Step();

        var pieces = layers.GameObject.GetComponentsInChildren<SpriteRenderer>().ToList();
        var view = camera.ViewRect;
        // Bands of the strip's own pixels, top to bottom, from its first row that shows to its foot, with nothing left
        // out or drawn twice; the clear sky above is not drawn at all.
        var rows = pieces.Select(r => r.Sprite.Rect).Distinct().OrderBy(r => r.Y).ToList();
        Assert.Equal(18 / BackgroundLayers.HazeBandPixels, rows.Count);
        Assert.All(rows, r => Assert.Equal(64f, r.Width));
        Assert.Equal(6f, rows[0].Y);
        Assert.Equal(18f, rows.Sum(r => r.Height));
        for (int i = 1; i < rows.Count; i++) Assert.Equal(rows[i - 1].YMax, rows[i].Y);
        // Stacked as in the strip: the bottom band's foot where the whole strip's would be, the top band's head 6 rows
        // under its top.
        Assert.Equal(view.Y + 2f, pieces.Min(r => r.WorldRect.Y), 3);
        Assert.Equal(view.Y + 2f + 18f / 16f, pieces.Max(r => r.WorldRect.YMax), 3);

        // Over a few seconds every band sways, never by more than the haze, and neighbours sway differently.
        var drift = new Dictionary<float, (float min, float max)>();
        float home = BackgroundLayers.Shift(camera.Transform.Position.X, 0.2f, 4f) - camera.OrthographicSize * camera.Aspect;
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            foreach (var group in pieces.GroupBy(r => r.Sprite.Rect.Y))
            {
                float x = group.Min(r => r.WorldRect.X) - (camera.Transform.Position.X + home);
                var (min, max) = drift.TryGetValue(group.Key, out var m) ? m : (float.MaxValue, float.MinValue);
                drift[group.Key] = (MathF.Min(min, x), MathF.Max(max, x));
            }
        }
        float limit = haze / 16f + 1e-3f;
        Assert.All(drift.Values, d => Assert.InRange(d.min, -limit, limit));
        Assert.All(drift.Values, d => Assert.InRange(d.max, -limit, limit));
        Assert.All(drift.Values, d => Assert.True(d.max - d.min > haze / 16f, "a band of a hazy layer stood still"));
        Assert.NotEqual(BackgroundLayers.HazeSway(1f, 0, haze, 16f), BackgroundLayers.HazeSway(1f, 1, haze, 16f));
    }
}
