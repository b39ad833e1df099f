/*
 * Tests the movement of hoppers, fliers and falling platforms by stepping a small built world and
 * watching positions, velocities and ground contact. Where a result depends on something that
 * lasts only a frame, such as leaving the ground or standing on a platform, a FrameEnded handler
 * records it while the world steps. The handlers write to local variables that the test reads once
 * stepping has stopped.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Movers;

public class HopperAndFlierTests
{
    // The side of each hop taken, as the hopper leaves the ground.
    private static List<int> Hops(PlayWorld world, GameObject hopper, int count)
    {
        var controller = hopper.GetComponent<CharacterController2D>();
        var hops = new List<int>();
        bool wasGrounded = false; // the first frame drops it from the middle of its cell
        world.Host.FrameEnded += () =>
        {
            bool grounded = controller.State.IsGrounded;
            // A hop is the change from grounded to airborne, and its side is the sign of the
            // horizontal velocity in that frame. The handler stays subscribed after the method
            // returns, so the count check keeps later hops out of the returned list.
            if (wasGrounded && !grounded && hops.Count < count) hops.Add(MathF.Sign(controller.Velocity.X));
            wasGrounded = grounded;
        };
        world.StepUntil(() => hops.Count >= count, 60 * 12);
        return hops;
    }

    [Fact]
    public void AHopperThatDoesNotSeeThePlayerHopsLeftAndRightOnTheSpot()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 40);
        // The player's ledge is added only after the player, which works because no step runs in
        // between. Its top is at y 5, well above the hopper's floor.
        world.AddPlayer(-15, 5);
        world.Ground(-17, 4, 4);
        var hopper = world.Place(MoverTemplates.Hopper(), 0, 0);

        Assert.Equal(new[] { -1, 1, -1, 1 }, Hops(world, hopper, 4));
        Assert.InRange(hopper.Transform.Position.X, -3f, 3f);
        var controller = hopper.GetComponent<CharacterController2D>();
        // Hops returns in the frame the fourth hop leaves the ground, so the hopper must land
        // before its standing speed can be checked.
        world.StepUntil(() => controller.State.IsGrounded, 120);
        world.Step();
        Assert.Equal(0f, controller.Velocity.X);
    }

    [Fact]
    public void AHopperThatSeesThePlayerHopsTowardsIt()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 40);
        world.AddPlayer(-4, 0);
        var hopper = world.Place(MoverTemplates.Hopper(), 0, 0);

        var hops = Hops(world, hopper, 3);

        // The first hop is the patrol's (it has not looked yet); looking where it hopped it finds the player.
        Assert.Equal(new[] { -1, -1, -1 }, hops);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(5f, true)]
    public void AFlierClosesInOnlyOnANearPlayerAndHaltsRightInFrontOfIt(float distance, bool closesIn)
    {
        using var world = new PlayWorld();
        world.AddPlayer(0, 0);
        // There is no ground in this world; without gravity the player stays where it was put, and
        // the flier has a fixed target at x 0.
        world.Player.Controller.DefaultParameters.Gravity = 0;
        world.Player.IsImmortal = true;
        var flier = world.Place(MoverTemplates.Flier(), 0, 0);
        var fly = flier.GetComponent<MagnetFly>();
        // Its touch would knock the player away: this test is about the flight alone.
        flier.GetComponent<GiveDamageToPlayer>().Enabled = false;
        // Sharing the player's height leaves only the horizontal distance to decide whether the
        // flier reacts.
        flier.Transform.Position = new Vector3(distance, world.Player.Transform.Position.Y, 0);
        world.Seconds(0.5f);

        if (!closesIn)
        {
            Assert.Equal(distance, flier.Transform.Position.X);
            return;
        }
        Assert.True(flier.Transform.Position.X < distance - 0.5f);
        // A speed of zero marks the halt. The check above has already shown that the flier moved,
        // so this cannot be mistaken for a flier that never set off.
        world.StepUntil(() => fly.MoveSpeed == 0f, 600);
        float x = flier.Transform.Position.X;
        // The limit is the flier's check distance measured from the player's edge, which lies half
        // a collider width from x 0, plus 0.05 for the last step.
        Assert.InRange(x, 0f, fly.checkDistance + LevelSceneObjects.PlayerColliderSize.X / 2 + 0.05f);
        world.Seconds(0.5f);
        Assert.Equal(x, flier.Transform.Position.X);
        Assert.True(flier.Transform.LocalScale.X > 0, "faces the player on its left");
    }

    [Fact]
    public void AKilledFlierFallsAtItsSpeedAndIsGoneBelowTheLevel()
    {
        using var world = new PlayWorld();
        world.AddPlayer(-50, 0);
        var flier = world.Place(MoverTemplates.Flier(), 0, 5);
        world.Step(2);
        flier.GetComponent<Health>().TakeDamage(1, null);
        float y0 = flier.Transform.Position.Y;
        world.Seconds(1f);
        // A precision of 0 compares whole units, so the fall in one second needs to match the
        // speed only roughly.
        Assert.Equal(y0 - MoverTemplates.DeathFallSpeed, flier.Transform.Position.Y, 0);

        world.StepUntil(() => !flier.ActiveSelf, 600);
        Assert.True(flier.Transform.Position.Y < FallDown.RemoveBelowY);
    }

    [Fact]
    public void AFallingPlatformDropsUnderThePlayerAndNeverCarriesItThroughTheFloor()
    {
        using var world = new PlayWorld();
        world.Ground(-10, -1, 20);
        var platform = PlatformTemplates.Falling().Instantiate(new Vector3(0, 1.5f, 0));
        world.AddPlayer(0, 2.01f);
        float lowest = float.MaxValue;
        bool rode = false;
        world.Host.FrameEnded += () =>
        {
            // The lowest point is taken in every frame because a player that sank through the
            // floor and was pushed back would look right at the end. The platform itself does pass
            // the floor, whose top is at y 0, and goes on down until it is removed.
            lowest = MathF.Min(lowest, world.PlayerBottom);
            rode |= world.Player.Controller.StandingOn == platform;
        };

        world.StepUntil(() => !platform.ActiveSelf, 60 * 15);

        Assert.True(rode, "the player stood on the falling platform");
        Assert.True(platform.Transform.Position.Y < FallDown.RemoveBelowY);
        Assert.InRange(lowest, -0.03f, 2.1f);
        Assert.InRange(world.PlayerBottom, -0.03f, 0.03f);
        Assert.True(world.Player.Controller.State.IsGrounded);
    }
}
