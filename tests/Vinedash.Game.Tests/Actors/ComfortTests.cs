/*
 * Checks two options by switching them through Settings.Override and watching the player's
 * renderers as a PlayWorld is stepped. The first test records each colour change after a hit and
 * compares the blink with the steady tint. The second counts and inspects the sprite copies that
 * make up the outline. Overrides outlive a test's world, so Dispose puts both options back to
 * "false".
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Tests.Enemies;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Actors;

/// <summary>The comfort options in play: a hit's blink as a steady tint, and the player's outline.</summary>
public sealed class ComfortTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, even when an assertion
    /// failed.
    /// </summary>
    public void Dispose()
    {
        Settings.Override(GameOptions.REDUCE_FLASHING, "false");
        Settings.Override(GameOptions.PLAYER_OUTLINE, "false");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHitBlinksOrWithFlashesOffHoldsOneSteadyTintAndEndsOnTheColourItHad(bool steady)
    {
        Settings.Override(GameOptions.REDUCE_FLASHING, steady ? "true" : "false");
        using var world = new PlayWorld();
        world.Ground(-10, -1, 20);
        var player = world.AddPlayer(0, 0);
        world.Step(2);
        var material = Flicker.MaterialOf(player.GetComponentInChildren<SpriteRenderer>());
        var before = material.Color;
        // Three points with one taken keep the player alive, so the hit effect is what plays and
        // not a death.
        player.Health = 3;
        player.TakeDamage(1, null);
        // Begins with the colour right after the hit, before any step; later colours are added
        // only when they differ from the last.
        var seen = new List<Color> { material.Color };
        bool ended = false;
        for (int i = 0; i < 600 && !ended; i++)
        {
            world.Step();
            if (material.Color != seen[^1]) seen.Add(material.Color);
            // A blink returns to the old colour many times, so that colour counts as the end only
            // once the grace period has passed.
            ended = material.Color == before && Time.CurrentTime > Player.GracePeriodSeconds + 0.2f;
        }
        Assert.True(ended);
        int changes = seen.Count - 1;
        if (steady)
        {
            // Tinted once, held, then back: never a blink.
            Assert.Equal(new[] { Lodestar.Sys.CommonImage.SteadyTint(before, Flicker.HitColor), before }, seen);
        }
        else Assert.True(changes >= 6, $"the blink changed the colour {changes} times");
    }

    [Fact]
    public void TheOutlineFollowsThePlayersSpriteOnlyWhileSwitchedOn()
    {
        using var world = new PlayWorld();
        world.Ground(-10, -1, 20);
        var player = world.AddPlayer(0, 0);
        var sprite = player.GetComponentInChildren<SpriteRenderer>();
        // A sprite of its own gives the outline something to copy and the test something to
        // compare.
        sprite.Sprite = new Sprite("look", new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        world.Step(2);
        var outline = player.GetComponent<PlayerOutline>();
        Assert.False(outline.Shown);
        Assert.DoesNotContain(player.GetComponentsInChildren<SpriteRenderer>(), r => r.GameObject.Name.StartsWith(PlayerOutline.OBJECT_NAME));

        Settings.Override(GameOptions.PLAYER_OUTLINE, "true");
        // One step is enough for a changed option to take effect on a player already in the world.
        world.Step();
        // Made into a list at once, so the same four objects can be checked again after the option
        // goes off: they are disabled, not removed.
        var copies = player.GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.Name.StartsWith(PlayerOutline.OBJECT_NAME)).ToList();
        Assert.True(outline.Shown);
        Assert.Equal(4, copies.Count);
        Assert.All(copies, c =>
        {
            Assert.Same(sprite.Sprite, c.Sprite);
            Assert.Equal(sprite.FlipX, c.FlipX);
            Assert.True(c.SortingOrder < sprite.SortingOrder);
            Assert.True(c.Enabled);
        });

        Settings.Override(GameOptions.PLAYER_OUTLINE, "false");
        world.Step();
        Assert.False(outline.Shown);
        Assert.All(copies, c => Assert.False(c.Enabled));
    }
}
