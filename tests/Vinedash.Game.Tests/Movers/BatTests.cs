/*
 * Tests the bat enemy in a small built world and the rules by which a world look swaps one enemy
 * template for another. The behaviour tests get a world and its bat from Cave, step the game until
 * the bat's State reaches a phase, and then compare positions and times with the roost and wake
 * point the bat exposes. The phases run Roosting, Shivering, Diving, Climbing, Resting and round
 * again. The remaining tests read world looks without sprites, since only the template names
 * matter to them.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Movers;

public class BatTests
{
    // The bat hangs in the cell at column 0, row 6 (its ceiling at y 7); the player stands on the ground (y 0) or on a
    // ledge as high as the bat's roost.
    private static (PlayWorld world, BatSwoop bat) Cave(float playerX, bool playerOnLedge)
    {
        // The caller owns the returned world and must dispose it. The floor's row -1 has its top
        // at y 0; the ledge is two rows from y 5, so its top is at y 7, where the player is then
        // placed.
        var world = new PlayWorld();
        world.Ground(-30, -1, 60);
        if (playerOnLedge) world.Ground(playerX - 1, 5, 2, 2);
        world.AddPlayer(playerX, playerOnLedge ? 7 : 0);
        var bat = world.Place(MoverTemplates.Bat(), 0, 6).GetComponent<BatSwoop>();
        return (world, bat);
    }

    [Theory]
    [InlineData(3f, false, true)]
    [InlineData(-4.5f, false, true)]   // either side
    [InlineData(6f, false, false)]     // too far to the side
    [InlineData(9f, false, false)]
    [InlineData(2f, true, false)]      // near, but not below it
    public void ABatWakesOnlyWhenThePlayerIsWithinFiveColumnsAndBelowIt(float playerX, bool onLedge, bool wakes)
    {
        var (world, bat) = Cave(playerX, onLedge);
        using var _ = world;
        world.StepUntil(() => world.PlayerController.State.IsGrounded, 120);
        float settled = Time.CurrentTime;

        // The second condition ends the wait for a bat that sleeps on. It counts from the landing,
        // so the player's drop does not use up the 1.5 seconds.
        world.StepUntil(() => bat.State != BatSwoop.Phase.Roosting || Time.CurrentTime - settled >= 1.5f);

        Assert.Equal(wakes, bat.State != BatSwoop.Phase.Roosting);
        if (wakes) Near(world.Player.Transform.Position.X, bat.WakePoint.X, 0.001f);
    }

    /// <summary>
    /// The flight is symmetric about the wake point: from a roost at x 0.5 with a wake point at x
    /// 3, the far end is 2 * 3 - 0.5 = 5.5, at the roost's height again.
    /// </summary>
    [Fact]
    public void ABatShiversThenDivesThroughTheWakePointToTheFarSideAndClimbsBackToItsRoost()
    {
        var (world, bat) = Cave(3f, false);
        using var _ = world;
        var roost = bat.Roost;
        Near(6.5f + MoverTemplates.BatHang, roost.Y, 0.001f); // claws at the cell's top, under the ceiling

        world.StepUntil(() => bat.State == BatSwoop.Phase.Shivering, 120);
        float woke = Time.CurrentTime;
        var wake = bat.WakePoint;
        world.StepUntil(() => bat.State == BatSwoop.Phase.Diving, 120);
        Assert.InRange(Time.CurrentTime - woke, 0.38f, 0.45f);
        Assert.Equal(roost, bat.Transform.Position); // it shivers where it hangs

        // Both start at the largest float so that the first sample replaces them. Positions are
        // seen only between steps, so the bat can pass the wake point between two samples; the
        // 0.15 allowed for nearest leaves room for that.
        float nearest = float.MaxValue, lowest = float.MaxValue;
        world.StepUntil(() =>
        {
            var p = bat.Transform.Position;
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(wake.X, wake.Y)));
            lowest = MathF.Min(lowest, p.Y);
            return bat.State == BatSwoop.Phase.Climbing;
        }, 300);
        Assert.InRange(nearest, 0f, 0.15f);
        // The player stood still where the bat dived: its touch hurt.
        Assert.True(world.Player.Health < world.Player.MaxHealth, "the dive did not hurt the player standing in its way");
        Near(wake.Y, lowest, 0.05f);
        // Out to the roost's height on the other side of the wake point.
        Near(2 * wake.X - roost.X, bat.Transform.Position.X, 0.01f);
        Near(roost.Y, bat.Transform.Position.Y, 0.01f);

        world.StepUntil(() => bat.State == BatSwoop.Phase.Resting, 300);
        Assert.Equal(roost, bat.Transform.Position);
        // After its rest it wakes again: the player is still below.
        world.StepUntil(() => bat.State == BatSwoop.Phase.Shivering, 200);
    }

    [Fact]
    public void OneStompKillsABatAndItFallsOutOfTheLevel()
    {
        // At x -20 the player is far outside the five columns, so the bat is still hanging when it
        // is stomped.
        var (world, bat) = Cave(-20f, false);
        using var _ = world;
        world.Step(2);
        var body = bat.GetComponent<BoxCollider2D>().WorldRect;
        // The player is put just above the bat's collider and already moving down, so that the
        // next step is a stomp and not a touch from the side.
        world.PlacePlayer(body.Center.X, body.YMax + 0.2f, new Vector2(0, -5));
        world.Step();

        Assert.True(PlayWorld.IsDead(bat.GameObject));
        Assert.True(world.PlayerController.Velocity.Y > 0);
        // With BatSwoop disabled, the swoop no longer sets the position and the fall can take the
        // body down.
        Assert.False(bat.Enabled);
        float y = bat.Transform.Position.Y;
        world.StepUntil(() => bat.Transform.Position.Y < y - 2f, 60);
    }

    [Fact]
    public void WorldTwoPlacesABatWhereTheCataloguePlacesAFlier()
    {
        var looks = WorldLook.LoadFolder(System.IO.Path.Combine(Vinedash.Tests.RepoAssets.Folder, "tiles"), _ => null);
        var world1 = looks.Single(l => l.World == 1);
        var world2 = looks.Single(l => l.World == 2);
        Assert.Equal(MoverTemplates.FLIER, world1.TemplateNameFor(MoverTemplates.FLIER));
        Assert.Equal(MoverTemplates.BAT, world2.TemplateNameFor(MoverTemplates.FLIER));
        Assert.Equal(EnemyTemplates.WALKER, world2.TemplateNameFor(EnemyTemplates.WALKER));

        MoverCatalog.EnsureRegistered();
        var catalogue = TileCatalogue.LoadFile(System.IO.Path.Combine(Vinedash.Tests.RepoAssets.Folder, "tiles", "catalogue.tsv"));
        // Both builds use the same catalogue and the same slot, so the look alone decides between
        // bat and flier.
        Assert.Equal(MoverTemplates.BAT, WorldTiles.Build(catalogue, world2).tileNames[55]);
        Assert.Equal(MoverTemplates.FLIER, WorldTiles.Build(catalogue, world1).tileNames[55]);
    }

    private static void Near(float expected, float actual, float tolerance) => Assert.InRange(actual, expected - tolerance, expected + tolerance);

    /// <summary>
    /// The first text has a list where an object of names is needed, the second a number where a
    /// template name is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"WorldTile2\", \"templates\": [\"EnemyBat\"] }")]
    [InlineData("{ \"name\": \"WorldTile2\", \"templates\": { \"EnemyFlier\": 5 } }")]
    public void AWorldLookWhoseTemplatesAreNotNamesIsRefused(string json)
        => Assert.Throws<FormatException>(() => WorldLook.Parse(json, _ => null));
}
