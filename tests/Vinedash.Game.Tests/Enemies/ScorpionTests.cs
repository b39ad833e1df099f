using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Tests.Enemies;

public class ScorpionTests
{
    // A scorpion at column 10 walking left (towards the start) on a long floor; the player's middle stands
    // playerOffset columns from it (negative: ahead of it), on the floor or on a ledge two tiles up.
    private static (PlayWorld world, Scorpion scorpion) Dune(float playerOffset, bool playerOnLedge = false)
    {
        var world = new PlayWorld();
        world.Ground(-30, -1, 60);
        float x = 10f + playerOffset;
        if (playerOnLedge) world.Ground(x - 1f, 1.5f, 2f, 0.5f);
        world.AddPlayer(x, playerOnLedge ? 2f : 0f);
        var scorpion = world.Enemy<Scorpion>(EnemyTemplates.ScorpionTemplate(), 10, 0);
        return (world, scorpion);
    }

    private static float PlayerMiddleAhead(PlayWorld world, Scorpion scorpion)
        => (world.Player.Transform.Position.X - scorpion.Transform.Position.X) * scorpion.Facing;

    [Theory]
    [InlineData(-1.4f, false, true)]   // close ahead
    [InlineData(-3.6f, false, false)]  // too far ahead to notice yet
    [InlineData(1.4f, false, false)]   // close behind it
    [InlineData(-1.4f, true, false)]   // close ahead but up on a ledge
    public void AScorpionRaisesItsTailOnlyForAPlayerCloseAheadAtItsHeight(float offset, bool onLedge, bool windsUp)
    {
        var (world, scorpion) = Dune(offset, onLedge);
        using var _ = world;
        world.StepUntil(() => world.PlayerController.State.IsGrounded, 120);
        float settled = Time.CurrentTime;

        world.StepUntil(() => scorpion.State != Scorpion.Phase.Walking || Time.CurrentTime - settled >= 0.3f);

        Assert.Equal(windsUp, scorpion.State == Scorpion.Phase.WindingUp);
    }

    [Fact]
    public void AfterAStillWindUpTheStingHurtsAPlayerWithinReachThoughItsBodyNeverTouches()
    {
        var (world, scorpion) = Dune(-1.4f);
        using var _ = world;
        world.StepUntil(() => scorpion.State == Scorpion.Phase.WindingUp, 120);
        float woke = Time.CurrentTime, x = scorpion.Transform.Position.X;
        int health = world.Player.Health;
        // Its body is short of the player's: the touch alone would not hurt.
        Assert.False(scorpion.GetComponent<BoxCollider2D>().WorldRect.Overlaps(world.Player.GetComponent<BoxCollider2D>().WorldRect));

        world.StepUntil(() => scorpion.State == Scorpion.Phase.Striking, 120);
        Assert.InRange(Time.CurrentTime - woke, scorpion.WindUpSeconds - 0.02f, scorpion.WindUpSeconds + 0.05f);
        Assert.Equal(x, scorpion.Transform.Position.X, 3); // it stood still through the wind-up
        Assert.Equal(health, world.Player.Health);         // and nothing hurt before the strike

        world.StepUntil(() => scorpion.State == Scorpion.Phase.Recovering, 60);
        Assert.True(world.Player.Health < health, "the sting missed a player standing within its reach");
    }

    [Fact]
    public void APlayerWhoStepsBackDuringTheWindUpIsMissedAndTheScorpionWaitsItsCooldownBeforeTheNext()
    {
        var (world, scorpion) = Dune(-1.4f);
        using var _ = world;
        world.StepUntil(() => scorpion.State == Scorpion.Phase.WindingUp, 120);
        world.PlacePlayer(scorpion.Transform.Position.X + 3.5f * scorpion.Facing, 0f);
        int health = world.Player.Health;

        world.StepUntil(() => scorpion.State == Scorpion.Phase.Walking, 200);
        Assert.Equal(health, world.Player.Health);
        float walking = Time.CurrentTime;

        // It walks on towards the player and, once near again, strikes again: not before its cooldown.
        world.StepUntil(() => scorpion.State == Scorpion.Phase.WindingUp, 400);
        Assert.True(Time.CurrentTime - walking >= scorpion.CooldownSeconds - 0.02f,
            $"it wound up again {Time.CurrentTime - walking:F2} s after its strike, within its cooldown");
        Assert.InRange(PlayerMiddleAhead(world, scorpion), 0f, scorpion.SightAhead + 0.5f);
    }

    [Fact]
    public void OneStompKillsAScorpionAndLeavesNoShell()
    {
        var (world, scorpion) = Dune(-20f);
        using var _ = world;
        world.Step(2);
        Assert.Null(scorpion.GetComponent<Snail>());
        var body = scorpion.GetComponent<BoxCollider2D>().WorldRect;
        world.PlacePlayer(body.Center.X, body.YMax + 0.2f, new Vector2(0, -5));
        world.Step();

        Assert.True(PlayWorld.IsDead(scorpion.GameObject));
        Assert.True(world.PlayerController.Velocity.Y > 0);
        // Dead, it strikes no more even with the player close ahead.
        world.PlacePlayer(scorpion.Transform.Position.X + 1.2f * scorpion.Facing, 0f);
        world.Seconds(0.5f);
        Assert.Equal(Scorpion.Phase.Walking, scorpion.State);
    }

    [Fact]
    public void WorldThreePlacesAScorpionWhereTheCataloguePlacesASnail()
    {
        var looks = WorldLook.LoadFolder(System.IO.Path.Combine(Vinedash.Tests.RepoAssets.Folder, "tiles"), _ => null);
        var catalogue = TileCatalogue.LoadFile(System.IO.Path.Combine(Vinedash.Tests.RepoAssets.Folder, "tiles", "catalogue.tsv"));
        EnemyCatalog.EnsureRegistered();
        foreach (var look in looks.Where(l => l.World <= 3))
        {
            string expected = look.World == 3 ? EnemyTemplates.SCORPION : EnemyTemplates.SNAIL;
            Assert.Equal(expected, look.TemplateNameFor(EnemyTemplates.SNAIL));
            Assert.Equal(expected, WorldTiles.Build(catalogue, look).tileNames[52]);
        }
    }
}
