/*
 * Checks loose pickups and the crumbling platform in a PlayWorld, where each test builds its own
 * floor and moves the player by hand. A pickup is placed away from the player, given time to act
 * alone, and then touched by putting the player on it for a few steps. The results are read from
 * the coin count, the player's form, the lives and whether the object is still active.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Objects;

public class PickupTests
{
    [Fact]
    public void ALooseCoinCountsOnceForThePlayerAndIgnoresOtherBodies()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 60);
        world.AddPlayer(-10, 0);
        var coin = world.Place(world.Kit.Coin, 4, 0);
        var walker = world.Place(Vinedash.Game.Actors.Enemies.EnemyTemplates.Walker(), 6, 0);
        world.Seconds(2f);
        Assert.True(coin.ActiveSelf, "an enemy walking through a coin leaves it");

        // The player comes, leaves and comes back; the second visit would raise the count to 2 if
        // a taken coin could still be touched.
        world.PlacePlayer(4, 0);
        world.Step(3);
        world.PlacePlayer(-10, 0);
        world.Step(3);
        world.PlacePlayer(4, 0);
        world.Step(3);

        Assert.False(coin.ActiveSelf);
        // A taken coin is switched off and not destroyed, so its object can still be examined.
        Assert.False(coin.IsDestroyed);
        Assert.Equal(1, GameManager._gotCoin);
        Assert.Single(SceneObject.FindObjectsOfType<Debris>());
        _ = walker;
    }

    /// <summary>
    /// The upper floor has its top at 0 and ends at x 5, the lower one has its top at -2. A height
    /// below -1.5 therefore means the mushroom fell, and one above -0.1 that it stayed up.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMushroomWalksOffLedgesUnlessItAvoidsFalling(bool avoidFalling)
    {
        using var world = new PlayWorld();
        world.Ground(0, -1, 5);
        world.Ground(-20, -3, 60);
        world.AddPlayer(-15, -2);
        var mushroom = world.Place(world.Kit.Mushroom, 1, 0).GetComponent<Mushroom>();
        mushroom.AvoidFalling = avoidFalling;

        world.Seconds(3f);

        float y = mushroom.Transform.Position.Y;
        if (avoidFalling)
        {
            Assert.InRange(mushroom.Transform.Position.X, 0f, 5f);
            Assert.True(y > -0.1f);
        }
        else Assert.True(y < -1.5f, $"walked off the ledge (y {y})");
    }

    [Fact]
    public void AMushroomInTheFireFormGivesALifeInstead()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 60);
        world.AddPlayer(-10, 0);
        world.Player.GetFlower();
        world.Seconds(1.1f);
        // Read after the flower has been taken, so that the difference comes from the mushroom
        // alone.
        int lives = PlayerRecord.Current.Life;
        var mushroom = world.Place(world.Kit.Mushroom, 4, 0);
        // Keeps the mushroom at x 4, where the player is put.
        mushroom.GetComponent<Mushroom>().Speed = 0;
        world.Step(5);

        world.PlacePlayer(4, 0);
        world.Step(3);

        Assert.False(mushroom.ActiveSelf);
        Assert.Equal(Player.STATE.FLOWER, world.Player.currentState);
        Assert.Equal(lives + 1, PlayerRecord.Current.Life);
    }

    [Fact]
    public void ACrumblingPlatformShowsTwoStagesAndIsGoneThreePausesAfterTheFirstTouch()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 10);
        world.AddPlayer(-15, 0);
        var platform = world.Place(ObjectTemplates.CrumblingPlatform(), 3, 2);
        var stand = platform.GetComponent<StandBlock>();
        var renderer = platform.GetComponentInChildren<SpriteRenderer>();
        // The pause is read from the platform, so the test follows a changed setting: with 0.5 the
        // pictures change after 0.5 and 1.0 seconds and the platform goes after 1.5.
        float pause = stand._timeToBreak;
        world.Step(2);

        // The platform's top is at 3, so the feet are set right on it and the countdown begins
        // with this contact.
        world.PlacePlayer(3, 3f);
        world.Step(3);
        Assert.True(world.PlayerController.State.IsGrounded, "the player stands on the platform");
        Assert.Same(stand.frame[0], renderer.Sprite);

        world.Seconds(pause);
        Assert.Same(stand.frame[1], renderer.Sprite);
        world.Seconds(pause);
        Assert.Same(stand.frame[2], renderer.Sprite);
        Assert.True(platform.ActiveSelf);
        world.Seconds(pause);
        Assert.False(platform.ActiveSelf);
        world.Step(20);
        Assert.True(world.PlayerBottom < 2.9f, "the player falls once the platform is gone");
    }
}
