/*
 * Checks how a world look turns the layers and lights of its JSON into values, and what the
 * shipped worlds declare. The first two tests parse small texts completed from a shared opening,
 * with a sprite lookup that finds nothing, so they need no assets. The last loads the repository's
 * sprites first and then its looks, because the looks resolve their sprite names through that
 * library.
 */
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Tests.Levels;

/// <summary>A world look's parallax layers and lights, as read from its file and as the shipped worlds declare them.</summary>
public class WorldLookLayersTests
{
    /// <summary>
    /// Leaves the JSON object open after a comma, so the text appended to it must supply at least
    /// one more member and the closing brace.
    /// </summary>
    private const string Head = "{ \"name\": \"WorldTile2\", \"world\": 2, \"sprites\": {}, ";

    [Fact]
    public void LayersKeepTheirOrderAndOptionsAndLightsTheirRadii()
    {
        var look = WorldLook.Parse(Head + """
            "layers": [ { "sprite": "far", "parallax": 0.1, "anchor": "top" },
                        { "sprite": "glow", "parallax": 0.3, "offset": 4.5, "alpha": 0.4 },
                        { "sprite": "mesas", "parallax": 0.12, "haze": 1.5 } ],
            "lights": { "Bush": 2, "Tree": 3.5 } }
            """, _ => null);
        // Options left out take defaults: "far" gives no offset or alpha and reads as 0 and 1, and
        // a layer without an anchor is not tied to the top.
        Assert.Equal(new[] { new BackgroundLayer("far", 0.1f, true, 0f, 1f), new BackgroundLayer("glow", 0.3f, false, 4.5f, 0.4f), new BackgroundLayer("mesas", 0.12f, false, 0f, 1f, 1.5f) }, look.Layers);
        Assert.Equal(2f, look.LightRadiusOf("Bush"));
        Assert.Equal(3.5f, look.LightRadiusOf("Tree"));
        Assert.Equal(0f, look.LightRadiusOf("GroundTop"));
        Assert.Empty(WorldLook.Parse(Head + "\"background\": \"sky\" }", _ => null).Layers);
    }

    /// <summary>
    /// The second value is a word the error message must contain, so that whoever edits the file
    /// can find the faulty entry. Limits show by contrast: a haze of 1.5 parses above, while -1 and
    /// 20 are refused here.
    /// </summary>
    [Theory]
    [InlineData("\"layers\": {} }", "list")]
    [InlineData("\"layers\": [ { \"parallax\": 0.5 } ] }", "sprite")]
    [InlineData("\"layers\": [ { \"sprite\": \"a\", \"parallax\": 1.5 } ] }", "parallax")]
    [InlineData("\"layers\": [ { \"sprite\": \"a\", \"anchor\": \"middle\" } ] }", "anchor")]
    [InlineData("\"layers\": [ { \"sprite\": \"a\", \"alpha\": 0 } ] }", "alpha")]
    [InlineData("\"layers\": [ { \"sprite\": \"a\", \"offset\": \"two\" } ] }", "offset")]
    [InlineData("\"layers\": [ { \"sprite\": \"a\", \"haze\": -1 } ] }", "haze")]
    [InlineData("\"layers\": [ { \"sprite\": \"a\", \"haze\": 20 } ] }", "haze")]
    [InlineData("\"lights\": { \"Bush\": -1 } }", "Bush")]
    [InlineData("\"lights\": [ 1 ] }", "lights")]
    public void AFaultyLayerOrLightIsRefusedWithItsName(string tail, string named)
    {
        var e = Assert.Throws<FormatException>(() => WorldLook.Parse(Head + tail, _ => null));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void TheCavernsHaveLayersAndGlowingCrystalsOfTheirOwnAndTheMeadowKeepsItsPlainSky()
    {
        string assets = GameRun.RepoAssets();
        var library = SpriteLibrary.LoadFolder(Path.Combine(assets, "sprites"));
        var looks = WorldLook.LoadFolder(Path.Combine(assets, "tiles"), name => library.TryGet(name, out var s) ? s : null);
        var caverns = looks.Single(l => l.World == 2);
        Assert.True(caverns.Layers.Count >= 3);
        // An unknown sprite name becomes null in the lookup instead of failing the load, so a
        // misspelt layer sprite shows up only here.
        Assert.All(caverns.Layers, l => Assert.NotNull(caverns.SpriteNamed(l.Sprite)));
        Assert.All(caverns.Layers, l => Assert.StartsWith("bg_w2_", l.Sprite));
        Assert.Contains(caverns.Layers, l => l.AnchorTop);
        Assert.Contains(caverns.Layers, l => !l.AnchorTop);
        Assert.True(caverns.LightRadiusOf("Bush") > 0 && caverns.LightRadiusOf("Tree") > 0);
        Assert.Empty(looks.Single(l => l.World == 1).Layers);
    }
}
