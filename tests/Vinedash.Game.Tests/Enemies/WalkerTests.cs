/*
 * Checks how walkers and beetles move, turn, fall out of the level and die, using small levels
 * built from ground strips in a simulated world. Each test lays the ground, adds the player,
 * places an enemy and adjusts its components before the first step, then runs frames until a fact
 * holds or a time has passed. Directions follow one convention: an enemy sets out to the left, and
 * its horizontal scale changes sign when it turns.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;

namespace Vinedash.Game.Tests.Enemies;

public class WalkerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWalkerTurnsAtALedgeOnlyWhenItAvoidsFalling(bool avoidFalling)
    {
        using var world = new PlayWorld();
        // This strip covers x 0 to 6 with its top at y 0. The other ground ends at x -20, so
        // nothing catches a walker that steps off the left edge.
        world.Ground(0, -1, 6);
        world.AddPlayer(-30, 0);
        world.Ground(-40, -2, 20);
        var walker = world.Place(EnemyTemplates.Walker(), 3, 0);
        walker.GetComponent<SimpleWalk>().AvoidFalling = avoidFalling;

        world.Seconds(4f);

        float y = walker.Transform.Position.Y;
        if (avoidFalling)
        {
            Assert.Equal(0f, y, 2);
            Assert.InRange(walker.Transform.Position.X, 0f, 6f);
            // It set out to the left, so a positive direction proves that it reached the edge and
            // turned, and did not merely stand still.
            Assert.True(walker.GetComponent<SimpleWalk>()._direction.X > 0, "turned round at the left edge");
        }
        else Assert.True(y < -1f, $"walked off the ledge (y {y})");
    }

    [Theory]
    [InlineData(EnemyTemplates.WALKER, false, false)] // walks off the level's edge
    [InlineData(EnemyTemplates.BEETLE, true, false)]  // killed: drops through the ground
    [InlineData(EnemyTemplates.WALKER, false, true)]  // below the camera's bounds
    public void AnEnemyThatFallsOutOfTheLevelIsRemoved(string template, bool killed, bool withCamera)
    {
        using var world = new PlayWorld();
        world.Ground(0, -1, 6);
        world.AddPlayer(-30, 0);
        world.Ground(-40, -2, 20);
        CameraController camera = null;
        // The camera decides where the removal height comes from: with one it is the lower camera
        // bound less the margin, without one it must lie under the lowest ground, whose underside
        // is at y -2.
        if (withCamera)
        {
            var go = new GameObject("Camera") { Tag = "MainCamera" };
            go.Transform.Position = new Vector3(0, 5, -10);
            go.AddComponent<Camera>();
            camera = go.AddComponent<CameraController>();
        }
        var enemy = world.Place(template == EnemyTemplates.WALKER ? EnemyTemplates.Walker() : EnemyTemplates.BeetleTemplate(), 3, 0);
        var removal = enemy.GetComponent<RemoveBelowLevel>();
        // Read while the enemy is still alive, since the component goes away together with the
        // enemy.
        float floor = removal.FloorY;
        if (killed) enemy.GetComponent<GiveDamageToPlayer>().Die();
        float lowest = float.MaxValue;

        // The condition runs every frame and doubles as a recorder: it stores the height only
        // while the enemy exists, so the last value is the height just before removal. The limit
        // of 3600 frames is a minute of game time.
        world.StepUntil(() =>
        {
            if (!enemy.IsDestroyed) lowest = enemy.Transform.Position.Y;
            return enemy.IsDestroyed;
        }, 3600);

        if (withCamera) Assert.Equal(camera.CameraBounds.Min.Y - removal.Margin, floor, 3);
        else Assert.True(floor < -2, $"floor {floor} lies below the level's lowest ground");
        // For a floor at -10 the last height seen must lie between -13 and -9.5; the three units
        // below allow for the distance a fast fall covers in a frame.
        Assert.InRange(lowest, floor - 3, floor + 0.5f); // removed as it passed the floor, not before
    }

    [Fact]
    public void AWalkerTurnsAtWallsAndFacesTheWayItGoes()
    {
        using var world = new PlayWorld();
        world.Ground(-10, -1, 30);
        // The wall fills x 1 to 2. The walker's centre must turn back before its body enters it,
        // hence the 2.3 in the last check.
        world.Ground(1, 0, 1, 2);
        world.AddPlayer(18, 0);
        var walker = world.Place(EnemyTemplates.Walker(), 4, 0);
        var walk = walker.GetComponent<SimpleWalk>();
        float scale = walker.Transform.LocalScale.X;

        world.StepUntil(() => walk._direction.X > 0, 240);

        // Only the sign may change: the drawing is mirrored and keeps its size.
        Assert.Equal(-scale, walker.Transform.LocalScale.X);
        Assert.True(walker.Transform.Position.X > 2.3f);
    }

    [Fact]
    public void AWaitingWalkerStandsStillUntilThePlayerIsWithinAViewWidth()
    {
        using var world = new PlayWorld();
        world.Ground(-10, -1, 80);
        var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Orthographic size is half the height of the view, so a size of 5 with an aspect of 1.6
        // would show 10 units by 16.
        float viewWidth = 2f * camera.Aspect * camera.OrthographicSize;
        world.AddPlayer(0, 0);
        var walker = world.Place(EnemyTemplates.Walker(), 0, 0);
        // With the player at 0 the walker is three units outside the view width. Moving the player
        // to 5 later brings the distance to two units inside it.
        walker.Transform.Position = new Vector3(viewWidth + 3f, 0.5f, 0);
        var walk = walker.GetComponent<SimpleWalk>();
        walk.waitingPlayer = true;
        world.Step(30);
        float x = walker.Transform.Position.X;
        Assert.Equal(0f, walk.currentSpeed);

        world.PlacePlayer(5f, 0);
        world.Step(30);

        Assert.Equal(walk.Speed, walk.currentSpeed);
        Assert.True(walker.Transform.Position.X < x - 0.3f);
    }

    [Fact]
    public void OneStompSquashesAWalkerAndABeetleTakesTwo()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 60);
        world.AddPlayer(-15, 0);
        var walker = world.Place(EnemyTemplates.Walker(), 5, 0);
        var beetle = world.Place(EnemyTemplates.BeetleTemplate(), 12, 0);
        world.Step(10);

        // Takes the enemy's top at the moment of the call and runs a single frame, so what is
        // asserted afterwards is the direct result of that stomp.
        void StompOn(GameObject enemy)
        {
            float top = enemy.GetComponent<BoxCollider2D>().WorldRect.YMax;
            world.PlacePlayer(enemy.Transform.Position.X, top + 0.2f, new Vector2(0, -5));
            world.Step();
        }

        StompOn(walker);
        Assert.True(PlayWorld.IsDead(walker));
        Assert.True(world.PlayerController.Velocity.Y > 0);

        StompOn(beetle);
        Assert.False(PlayWorld.IsDead(beetle));
        Assert.Equal(1, beetle.GetComponent<Health>().CurrentHealth);
        world.Seconds(0.5f);
        StompOn(beetle);
        Assert.True(PlayWorld.IsDead(beetle));
        // Death and disappearance are separate steps: the beetle counts as dead at once and is
        // inactive by the time these 2.1 seconds have passed.
        world.Seconds(2.1f);
        Assert.False(beetle.ActiveSelf);
    }

    [Fact]
    public void ABossBeetleAlsoThrowsTheStomperBackSideways()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 60);
        world.AddPlayer(-15, 0);
        var beetle = world.Place(EnemyTemplates.BeetleTemplate(), 5, 0);
        var health = beetle.GetComponent<Health>();
        // Both values are set before the first step. Five health keeps the beetle alive through
        // the stomp, so the push comes from a living boss.
        health.isBoss = true;
        health.InitialHealth = 5;
        world.Step(10);
        float scaleX = beetle.Transform.LocalScale.X;

        float top = beetle.GetComponent<BoxCollider2D>().WorldRect.YMax;
        world.PlacePlayer(beetle.Transform.Position.X, top + 0.2f, new Vector2(0, -5));
        world.Step();

        // The push is kept through the move (the player's own control eases it off only in later frames).
        var v = world.PlayerController.Velocity;
        // The push runs against the sign of the scale: a positive scale demands a sideways speed
        // below -10, a negative one a speed above 10.
        Assert.True(MathF.Sign(v.X) == -MathF.Sign(scaleX) && MathF.Abs(v.X) > 10f, $"velocity {v}");
        Assert.True(v.Y > 0);
    }

    [Fact]
    public void AStompFromAFullJumpBouncesTheShippedPlayerWellClearOfTheWalker()
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 60);
        var player = world.AddPlayer(-15, 0);
        PlayerTuning.Shipped.ApplyTo(player, player.Controller);
        var walker = world.Place(EnemyTemplates.Walker(), 5, 0);
        // A walker that stands still stays under the falling player and keeps the top measured
        // below valid.
        walker.GetComponent<SimpleWalk>().Speed = 0;
        world.Step(10);
        float top = walker.GetComponent<BoxCollider2D>().WorldRect.YMax;
        // Falling from the top of a full jump (4.2 tiles above the ground) onto the walker.
        float fall = 4.2f - top;
        // Speed after a free fall is the root of 2 * gravity * height, with gravity 50 here. A top
        // at y 1 would leave a fall of 3.2 and a landing speed of about 17.9.
        world.PlacePlayer(walker.Transform.Position.X, top + 0.2f, new Vector2(0, -MathF.Sqrt(2 * 50 * fall)));
        float feet = world.PlayerBottom, highest = feet;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            highest = MathF.Max(highest, world.PlayerBottom);
        }
        Assert.True(PlayWorld.IsDead(walker));
        // The start position is only 0.2 above the walker's top, so reaching 1.2 requires a real
        // bounce; the upper limit catches one that is too strong.
        Assert.InRange(highest - top, 1.2f, 2.5f);
    }

    [Fact]
    public void AWalkerOnASlopeIsDrawnWithItsFeetOnTheSurfaceAndFlatAgainOffIt()
    {
        using var world = new PlayWorld();
        world.AddPlayer(-30, 0);
        world.Ground(-40, -1, 60);
        // A slope rising to the left over x 2 to 8 (half a tile up per tile), then a plateau 3 high.
        var slope = new GameObject("Slope") { Layer = PlayWorld.PlatformLayer };
        // Centre (5, 1.5) and size 6 by 3 give a surface falling from y 3 at x 2 to y 0 at x 8,
        // which meets the plateau's edge and the ground without a step.
        slope.Transform.Position = new Vector3(5, 1.5f, 0);
        var s = slope.AddComponent<SlopeCollider2D>();
        s.Size = new Vector2(6, 3);
        s.RisesToRight = false;
        world.Ground(-40, 0, 42, 3);
        var walker = world.Place(EnemyTemplates.Walker(), 10, 0);
        var look = walker.GetComponent<SpriteRenderer>();
        var box = walker.GetComponent<BoxCollider2D>();

        // Walking left it climbs the slope; half way up, the drawing stands on the surface under its middle.
        world.StepUntil(() => walker.Transform.Position.X < 5f, 900);
        float middle = (box.WorldRect.XMin + box.WorldRect.XMax) / 2;
        // The box stays upright, so its uphill corner touches first and its middle hangs a quarter
        // of its width above a half-in-one slope: 0.2 for a box 0.8 wide. The drawing has to be
        // lowered by that gap.
        Assert.True(box.WorldRect.YMin - s.SurfaceHeightAt(middle) > 0.1f, "the box rests on its uphill corner");
        Assert.Equal(s.SurfaceHeightAt(middle), look.WorldRect.YMin, 1);

        // On the plateau the drawing is back on the box.
        world.StepUntil(() => walker.Transform.Position.X < 0.5f, 900);
        Assert.Equal(Vector2.Zero, look.Offset);
    }
}
