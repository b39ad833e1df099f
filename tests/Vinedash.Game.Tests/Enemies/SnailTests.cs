/*
 * Drives a snail through its walking, sleeping and dashing states in a simulated world and checks
 * what stomps, touches, shields, damage and ledges do to it and to the player. Most tests start
 * from SnailOnFloor, put the player or the shell into one situation, step a few frames and then
 * read state, health and velocity. Position and speed are read only after stepping, because the
 * outcome of a contact appears once a frame has run. Each test owns its world and disposes it when
 * it ends.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Tests.Enemies;

public class SnailTests
{
    // A snail on a long floor, settled, and the player parked far to the left.
    private static (PlayWorld world, Snail snail) SnailOnFloor(int column = 10)
    {
        var world = new PlayWorld();
        // The floor starts at column -20 and is 60 wide with its top at y 0, so it reaches x 40
        // and no ledge lies near the snail or the player.
        world.Ground(-20, -1, 60);
        world.AddPlayer(-15, 0);
        var snail = world.Enemy<Snail>(EnemyTemplates.SnailTemplate(), column, 0);
        world.Step(10);
        return (world, snail);
    }

    /// <summary>
    /// Reads the box at the moment of the call, so call it again after stepping: the snail moves
    /// between stomps.
    /// </summary>
    private static float Top(Snail snail) => snail.GetComponent<BoxCollider2D>().WorldRect.YMax;

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(0f, false)]
    [InlineData(3f, false)]
    public void OnlyAFallingPlayerStompsAndIsBouncedUpByTheKnockback(float verticalVelocity, bool stomps)
    {
        var (world, snail) = SnailOnFloor();
        using var _ = world;
        // Position is the same in all three cases, 0.2 above the shell, so only the sign of the
        // vertical speed can decide between a stomp and no stomp.
        world.PlacePlayer(snail.Transform.Position.X, Top(snail) + 0.2f, new Vector2(0, verticalVelocity));

        world.Step();

        Assert.Equal(stomps ? Snail.STATE.SLEEPING : Snail.STATE.WALKING, snail.currentState);
        if (stomps)
        {
            // The knockback (the template's stomp bounce) replaces the fall's speed on the stomp frame, then one frame
            // of gravity before the move.
            Assert.Equal(EnemyTemplates.StompBounce, snail.KnockbackForce);
            // One frame at gravity 25 takes about 0.417 off the bounce, which is why the speed
            // read after the step is not the knockback itself.
            Assert.Equal(snail.KnockbackForce - 25f / 60f, world.PlayerController.Velocity.Y, 3);
            Assert.Equal(0f, snail.GetComponent<SimpleWalk>().currentSpeed);
        }
    }

    [Fact]
    public void StompingTheShellKicksItAwayFromThePlayerAndTheShellKillsAWalkerInItsWay()
    {
        var (world, snail) = SnailOnFloor();
        using var _ = world;
        var walker = world.Place(EnemyTemplates.Walker(), 16, 0);
        world.PlacePlayer(snail.Transform.Position.X, Top(snail) + 0.2f, new Vector2(0, -5));
        world.Step();
        Assert.Equal(Snail.STATE.SLEEPING, snail.currentState);

        // Land on the shell again from slightly left of it: it slides right, at full speed, without avoiding ledges.
        world.Step(2);
        world.PlacePlayer(snail.Transform.Position.X - 0.3f, Top(snail) + 0.2f, new Vector2(0, -5));
        world.Step();
        Assert.Equal(Snail.STATE.DASHING, snail.currentState);
        var walk = snail.GetComponent<SimpleWalk>();
        Assert.Equal(snail.dashSpeed, walk.currentSpeed);
        Assert.False(walk.AvoidFalling);
        Assert.True(walk._direction.X > 0);

        // Parks the player out of reach, so the shell sliding right from about x 10 is what meets
        // the walker placed at column 16.
        world.PlacePlayer(-15, 0);
        world.StepUntil(() => PlayWorld.IsDead(walker), 120);
        // A killed enemy is turned upside down, half a turn about Z. The kill must not stop the
        // shell, so its state is checked as well.
        Assert.Equal(180f, walker.Transform.EulerAngles.Z, 3);
        Assert.Equal(Snail.STATE.DASHING, snail.currentState);
    }

    [Fact]
    public void WalkingIntoAShellKicksItWithoutHarmButASlidingShellHurts()
    {
        var (world, snail) = SnailOnFloor();
        using var _ = world;
        // Calling Sleep directly gives a resting shell without a stomp, so no bounce disturbs the
        // player's position or speed.
        snail.Sleep();
        float x = snail.Transform.Position.X;
        world.PlacePlayer(x + 2f, 0);
        world.Step(5);
        int health = world.Player.Health;

        // The player stands two units to the right of the shell and walks left into it, so the
        // kick must send it left.
        world.Player.MoveLeft();
        world.StepUntil(() => snail.currentState == Snail.STATE.DASHING, 120);
        world.Player.Stop();
        Assert.Equal(health, world.Player.Health);
        Assert.True(snail.GetComponent<SimpleWalk>()._direction.X < 0, "the shell slides away from the player");

        // Meet the sliding shell head on after it turned at a wall.
        world.Ground(x - 6, 0, 1, 3);
        // Back at x + 2 the player is in the path of the shell, which returns to the right from
        // the wall built at x - 6.
        world.PlacePlayer(x + 2f, 0);
        // Stepping ends on the frame health first drops, so the loss compared below is that of a
        // single hit.
        world.StepUntil(() => world.Player.Health < health, 240);
        Assert.Equal(health - snail.DamageToGive, world.Player.Health);
    }

    [Fact]
    public void AShellWakesAfterFiveUntouchedSecondsAndEveryContactRestartsTheWait()
    {
        var (world, snail) = SnailOnFloor();
        using var _ = world;
        snail.Sleep();

        // The times are chosen around the five-second wait: 3 s asleep, then a touch, then 4.5 s
        // more. Without a restart the snail would have woken 2 s after the touch; with it, waking
        // comes only in the following 0.6 s, about 5.1 s after contact.
        world.Seconds(3f);
        var touch = new GameObject("Leaf");
        touch.Transform.Position = snail.Transform.Position + new Vector3(0, 0.4f, 0);
        var box = touch.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.3f, 0.3f);
        box.IsTrigger = true;
        world.Step(2);
        // The timer had reached about 3 s before the touch; two frames later it can hold only a
        // few hundredths.
        Assert.True(snail.sleepTimer < 0.1f);

        // The leaf is left where it is, so a lasting overlap must not keep restarting the wait.
        world.Seconds(4.5f);
        Assert.Equal(Snail.STATE.SLEEPING, snail.currentState);
        world.Seconds(0.6f);
        Assert.Equal(Snail.STATE.WALKING, snail.currentState);
        Assert.Equal(snail.normalSpeed, snail.GetComponent<SimpleWalk>().currentSpeed);
        Assert.Equal(0f, snail.sleepTimer);
    }

    [Theory]
    [InlineData(Snail.STATE.WALKING)]
    [InlineData(Snail.STATE.SLEEPING)]
    [InlineData(Snail.STATE.DASHING)]
    public void AShieldedPlayerKillsTheSnailInAnyStateAndLosesNothing(Snail.STATE state)
    {
        var (world, snail) = SnailOnFloor();
        using var _ = world;
        // Dashing is reached through sleeping: for that case both lines run, Sleep first and then
        // Dash.
        if (state != Snail.STATE.WALKING) snail.Sleep();
        if (state == Snail.STATE.DASHING) snail.Dash();
        world.Player.GetShield();
        int health = world.Player.Health;

        // The player is put at ground level inside the snail's column, so this is a body contact
        // and not a stomp.
        world.PlacePlayer(snail.Transform.Position.X, 0);
        world.Step(3);

        Assert.True(PlayWorld.IsDead(snail.GameObject));
        Assert.Equal(180f, snail.Transform.EulerAngles.Z, 3);
        Assert.Equal(health, world.Player.Health);
        Assert.Equal(Player.STATE.NORMAL, world.Player.currentState);
    }

    [Fact]
    public void APoweredUpPlayerTouchingAWalkingSnailOnlyLosesTheForm()
    {
        var (world, snail) = SnailOnFloor();
        using var _ = world;
        world.Player.GetMushRoom();
        world.Seconds(1.1f);
        int health = world.Player.Health;

        world.PlacePlayer(snail.Transform.Position.X, 0);
        world.Step(3);

        Assert.Equal(Player.STATE.NORMAL, world.Player.currentState);
        Assert.Equal(health, world.Player.Health);
        Assert.Equal(Snail.STATE.WALKING, snail.currentState);
    }

    [Fact]
    public void ASnailFromItsTemplateDoesNotWaitForThePlayerSoItsShellStaysStill()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 60);
        // A walk that waits for the player starts once he is within a camera's view width. With a
        // main camera present and the player five units away, a shell still tied to that wait
        // would start to drift.
        new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        world.AddPlayer(3, 0);
        var snail = EnemyTemplates.SnailTemplate().Instantiate(new Vector3(8, 0.5f, 0)).GetComponent<Snail>();
        world.Step(5);
        snail.Sleep();
        float x = snail.Transform.Position.X;

        world.Step(60);

        Assert.Equal(x, snail.Transform.Position.X, 3);
    }

    [Fact]
    public void ASnailFromItsTemplateKeepsToItsLedgeButItsKickedShellSlidesOff()
    {
        using var world = new PlayWorld();
        world.Ground(0, -1, 6);
        // The lower floor has its top at y -2, two below the ledge, so the y < -1 check at the end
        // separates a shell that fell from one still on the ledge.
        world.Ground(-40, -3, 80);
        world.AddPlayer(-30, -2);
        var snail = world.Enemy<Snail>(EnemyTemplates.SnailTemplate(), 3, 0);

        world.Seconds(6f);
        Assert.Equal(0f, snail.Transform.Position.Y, 2);
        Assert.InRange(snail.Transform.Position.X, 0f, 6f);

        snail.Sleep();
        snail.Dash();
        world.Seconds(2f);
        Assert.True(snail.Transform.Position.Y < -1f, $"the shell slid off the ledge (y {snail.Transform.Position.Y})");
    }

    [Fact]
    public void BulletsWearTheSnailDownAndTheLastOneKillsIt()
    {
        var (world, snail) = SnailOnFloor();
        using var _ = world;
        snail.InitialHealth = 2;
        var fresh = world.Enemy<Snail>(EnemyTemplates.SnailTemplate(), 20, 0);
        fresh.InitialHealth = 2;
        world.Step(2);

        fresh.TakeDamage(1, world.Player.GameObject);
        Assert.False(PlayWorld.IsDead(fresh.GameObject));
        world.Seconds(0.5f);
        // Layer collision settings belong to the physics as a whole and not to one snail, so half
        // a second after a hit this pair must be colliding again.
        Assert.False(Physics2D.GetIgnoreLayerCollision(9, 12));
        fresh.TakeDamage(1, world.Player.GameObject);
        Assert.True(PlayWorld.IsDead(fresh.GameObject));

        // The dead snail, flung up and falling away, bounces nobody landing on it.
        world.PlacePlayer(fresh.Transform.Position.X, Top(fresh) + 0.2f, new Vector2(0, -5));
        world.Step();
        // A bounce would have turned the speed positive within this one step, as it does for a
        // live snail.
        Assert.True(world.PlayerController.Velocity.Y < 0);
    }
}
