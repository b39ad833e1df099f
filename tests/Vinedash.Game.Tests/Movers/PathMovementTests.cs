/*
 * Tests how PathMovement carries an object along its points: the order of visits, delays, easing,
 * and platforms that wait for a rider. Mover builds a bare object with a path high above any
 * ground, and the tests set further options before they step the world. CurrentIndex names the
 * point being travelled to, so the tests read arrivals from its changes.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Objects;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Movers;

public class PathMovementTests
{
    private static PathMovement Mover(PlayWorld world, bool loop, params float[] xs)
    {
        var go = new GameObject("Mover");
        go.Transform.Position = new Vector3(10, 10, 0);
        var path = go.AddComponent<PathMovement>();
        path.LoopPath = loop;
        path.Speed = 10f;
        // Points are offsets from where the object starts, not world positions: with the object at
        // x 10, a point at 3 lies at x 13.
        path.Path = xs.Select(x => new Vector3(x, 0, 0)).ToList();
        return path;
    }

    // The order in which the points are reached, recorded as the index being travelled to changes.
    private static List<int> Visits(PlayWorld world, PathMovement path, int count)
    {
        var visits = new List<int> { path.CurrentIndex };
        world.Host.FrameEnded += () =>
        {
            // Only a change from the last entry is added, because the index stays the same for the
            // many frames of one leg.
            if (visits.Count < count && visits[^1] != path.CurrentIndex) visits.Add(path.CurrentIndex);
        };
        world.StepUntil(() => visits.Count >= count, 600);
        return visits;
    }

    [Theory]
    [InlineData(false, "0 1 2 1 0 1 2")]
    [InlineData(true, "0 1 2 0 1 2 0")]
    public void PointsAreVisitedBackAndForthOrInALoop(bool loop, string expected)
    {
        using var world = new PlayWorld();
        var path = Mover(world, loop, 0, 2, 4);
        world.Step();
        Assert.Equal(expected, string.Join(" ", Visits(world, path, 7)));
    }

    [Fact]
    public void AOnePointPathMovesOntoItsPointAndStays()
    {
        using var world = new PlayWorld();
        var path = Mover(world, false, 3);
        world.Seconds(1f);
        Assert.Equal(new Vector3(13, 10, 0), path.Transform.Position);
        Assert.Equal(Vector3.Zero, path.CurrentSpeed);
    }

    [Fact]
    public void ADelayHoldsTheMoverAtItsPointWithNoSpeed()
    {
        using var world = new PlayWorld();
        var path = Mover(world, false, 0, 2);
        // Delays go by point index: none at the first point, one second at the second.
        path.Delays = new List<float> { 0f, 1f };
        // The index turns back to 0 on arrival, before the delay has passed, so index 0 near x 12
        // means the mover has just reached its second point.
        world.StepUntil(() => path.CurrentIndex == 0 && path.Transform.Position.X > 11.9f, 240);
        float arrived = Time.CurrentTime;
        var at = path.Transform.Position;

        world.Seconds(0.8f);
        Assert.Equal(at, path.Transform.Position);
        Assert.Equal(Vector3.Zero, path.CurrentSpeed);
        world.StepUntil(() => path.Transform.Position.X < 11.5f, 120);
        // After the one second delay, the half unit back to x 11.5 takes 0.05 seconds at speed 10,
        // so about 1.05 is expected.
        Assert.InRange(Time.CurrentTime - arrived, 0.95f, 1.2f);
    }

    [Fact]
    public void EaseOutCoversAFractionOfTheRestEachStep()
    {
        using var world = new PlayWorld();
        var path = Mover(world, false, 0, 8);
        path.MovementType = PathMovement.FollowType.EaseOut;
        path.Speed = 5f;
        world.Step(2);
        var speeds = new List<float>();
        // Only speeds to the right are kept, so the way back cannot disturb the comparison of one
        // value with the next.
        world.Host.FrameEnded += () => { if (path.CurrentSpeed.X > 0) speeds.Add(path.CurrentSpeed.X); };
        world.Seconds(0.5f);
        Assert.True(speeds.Count > 5);
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1] + 1e-3f, "slows down into the point");
    }

    [Fact]
    public void ARiddenOnlyPlatformWaitsForARiderAndCarriesIt()
    {
        using var world = new PlayWorld();
        // The ground ends at x 4, so at x 6 the platform alone holds the player up.
        world.Ground(-10, -1, 14);
        var platform = PlatformTemplates.MovingHorizontal().Instantiate(new Vector3(6, -0.5f, 0));
        var path = platform.GetComponent<PathMovement>();
        path.OnlyMovesWhenPlayerIsColliding = true;
        world.AddPlayer(0, 0);
        world.Seconds(1f);
        Assert.Equal(6f, platform.Transform.Position.X);

        world.PlacePlayer(6, 0);
        world.StepUntil(() => platform.Transform.Position.X > 8f, 240);
        Assert.True(path.CollidingWithPlayer);
        // The platform has gone from x 6 to beyond 8; a player left behind would still be near 6,
        // below this range.
        Assert.InRange(world.Player.Transform.Position.X, 7.5f, 9f);
        Assert.InRange(world.PlayerBottom, -0.05f, 0.1f);
    }
}
