using Vinedash.Engine;
using Vinedash.Game.Levels;
using static Vinedash.Game.Tests.Levels.LevelTestWorld;

namespace Vinedash.Game.Tests.Levels;

/// <summary>A dark level: the map's "darkness" property, the light mask and the lights the level gathers into it.</summary>
public class LevelDarknessTests
{
    private static readonly int[][] Floor = { new[] { 0, 0, 0 }, new[] { 1, 1, 1 } };

    // The map's own properties, as Tiled writes them; a tile object carrying a property of the same name.
    private static string DarkMap(string darkness, string objectDarkness = null)
    {
        string map = Map(3, 2, Floor, objectDarkness == null ? "" :
            $"  <object id=\"1\" x=\"16\" y=\"16\" gid=\"1\">\n   <properties>\n    <property name=\"darkness\" value=\"{objectDarkness}\"/>\n   </properties>\n  </object>\n");
        if (darkness == null) return map;
        return map.Replace("\n <tileset", "\n <properties>\n  <property name=\"title\" value=\"Deep\"/>\n" +
            $"  <property name=\"darkness\" type=\"float\" value=\"{darkness}\"/>\n </properties>\n <tileset");
    }

    [Theory]
    [InlineData("0.6", null, 0.6f)]
    [InlineData("1", null, 1f)]
    [InlineData("0", null, 0f)]
    [InlineData(null, null, 0f)]
    [InlineData(null, "0.9", 0f)]    // a tile object's property is not the map's
    [InlineData("0.25", "0.9", 0.25f)]
    public void TheDarknessIsTheMapsOwnPropertyAndAHeadlessRunDrawsNone(string darkness, string objectDarkness, float read)
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(1, ("Level1.tmx", DarkMap(darkness, objectDarkness)));
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        new GameObject("Lighting").AddComponent<LevelLighting>();
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);

        Assert.True(loader.LevelReady);
        Assert.Equal(read, loader.Darkness, 4);
        if (darkness != null) Assert.Equal("Deep", loader.MapProperties["title"]);
        Assert.Equal(objectDarkness == null ? 3 : 4, Placed(loader).Count);
        Assert.Null(camera.Lighting);
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("dim")]
    [InlineData("")]
    [InlineData("NaN")]
    public void ADarknessThatIsNotANumberFromZeroToOneRefusesTheMap(string darkness)
    {
        using var world = new LevelTestWorld();
        world.WriteBundle(1, ("Level1.tmx", DarkMap(darkness)));
        var loader = world.StartLoader(1, new[] { TileSet("WorldTile1", "t") });
        world.RunLoader(loader);

        Assert.True(loader.LoadFailed);
        var reason = Assert.Single(world.View.ErrorReasons);
        Assert.Contains("is not a valid tiled map", reason);
        Assert.Contains($"\"darkness\" must be a number from 0 to 1, not '{darkness}'", reason);
        Assert.Empty(Placed(loader));
    }

    [Fact]
    public void TheMaskIsClearAtALightsCoreDarkBeyondItAndSoftBetween()
    {
        var mask = new LightMask { Darkness = 0.8f };
        mask.AddLight(new Vector2(5, 5), 4f);
        mask.AddLight(new Vector2(9, 5), 1f); // inside the first light's fade: the brighter of the two wins
        mask.AddLight(new Vector2(0, 0), 0f); // no radius, no light
        Assert.Equal(2, mask.LightCount);
        mask.Render(new Rect(0, 0, 20, 10));

        int dark = (int)MathF.Round(0.8f * 255);
        Assert.Equal(0, mask.OpacityAt(5.1f, 5.1f));
        Assert.Equal(0, mask.OpacityAt(6.6f, 5.1f));          // within half the radius: fully lit
        Assert.Equal(dark, mask.OpacityAt(15.1f, 5.1f));      // beyond every light
        Assert.Equal(dark, mask.OpacityAt(5.1f, 9.4f));
        var fade = new[] { 2.4f, 2.9f, 3.4f, 3.9f }.Select(d => mask.OpacityAt(5.1f - d, 5.1f)).ToArray();
        Assert.All(fade, o => Assert.InRange(o, 1, dark - 1));
        Assert.Equal(fade.OrderBy(o => o), fade);             // darker and darker towards the edge
        Assert.Equal(fade.Length, fade.Distinct().Count());
        Assert.Equal(0, mask.OpacityAt(9.1f, 5.1f));          // the small light clears its core past the big one's reach
        Assert.Equal(dark, mask.OpacityAt(10.4f, 5.1f));

        // The texels are fixed to the world: a view moved by a fraction of a texel leaves every point as it was.
        int before = mask.OpacityAt(7.9f, 6.3f);
        mask.Render(new Rect(0.13f, 0.07f, 20, 10));
        Assert.Equal(before, mask.OpacityAt(7.9f, 6.3f));
        Assert.True(mask.Area.X <= -0.87f && mask.Area.XMax >= 21.13f && mask.Area.Y <= -0.93f && mask.Area.YMax >= 11.07f);
        Assert.Equal(0x1a1c2c00u, mask.Texture.GetPixel(0, 0) & 0xffffff00u); // the shade is the outline black
    }

    [Fact]
    public void TheLevelLightsThePlayerWhatMovesAndGlowingSourcesInReachOfTheView()
    {
        using var host = EngineHost.CreateHeadless();
        var picture = new Sprite("p", new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var big = new Sprite("big", new Texture2D(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0f));
        SpriteRenderer Drawn(string name, float x, float y, int order, Sprite sprite = null)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(x, y, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite ?? picture;
            r.SortingOrder = order;
            return r;
        }
        Drawn("ground", 3, 1, 0);
        Drawn("block", 4, 4, 1);
        Drawn("scenery", 6, 1, -10);
        Drawn("coin", 7, 3, 5);
        Drawn("boss", 10, 1, 6, big);
        Drawn("rock", 12, 2, 8);
        Drawn("player look", 2, 1, 20);                       // the player's own picture: its light is the player's
        Drawn("far walker", 80, 1, 6);
        Drawn("hidden walker", 9, 1, 6).Enabled = false;
        Drawn("faded coin", 8, 3, 5).Color = Color.Clear;
        var crystal = new GameObject("crystal");
        crystal.Transform.Position = new Vector3(14, 1, 0);
        var glow = crystal.AddComponent<LightSource>();
        glow.Radius = 2.5f;
        glow.Picture = Drawn("crystal art", 14, 2, -10, big);
        var lamp = new GameObject("lamp");
        lamp.Transform.Position = new Vector3(-6, 1, 0);   // its light reaches into the view from outside
        lamp.AddComponent<LightSource>().Radius = 3f;
        new GameObject("far lamp") { }.AddComponent<LightSource>().Transform.Position = new Vector3(90, 1, 0);
        host.Step();

        var mask = new LightMask();
        LevelLighting.CollectLights(host, mask, new Rect(-4, -1, 24, 14), new Vector2(2, 1.5f));

        var lights = mask.Lights.ToArray().Select(l => (l.Centre.X, l.Centre.Y, l.Radius)).OrderBy(l => l.X).ToList();
        Assert.Equal(new (float, float, float)[]
        {
            (-6f, 1f, 3f),                           // the lamp
            (2f, 1.5f, LevelLighting.PlayerRadius),  // the player
            (7f, 3f, LevelLighting.MinPictureRadius),// the coin
            (10f, 2f, 2.25f),                        // the boss: a larger light for a larger picture, on its middle
            (12f, 2f, LevelLighting.MinPictureRadius),
            (14f, 3f, 2.5f),                         // the crystal: on its picture, the look's radius
        }, lights);
    }
}
