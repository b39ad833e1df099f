/*
 * Runs trigger contacts end to end on a headless engine host: a test places box colliders, steps
 * the host frame by frame, then compares what the behaviours heard. Make builds a collider with a
 * Listener on the same object, and Steps advances time, which is when contacts are worked out.
 * Moving, disabling or destroying a collider therefore shows in the logs only after further steps.
 * The logs are compared as ordered lists, so a repeated, missing or misplaced callback fails the
 * test.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Callbacks append in the order they arrive, so the list also records the order of enters
        /// and exits.
        /// </summary>
        public readonly List<string> Log = new();
        protected override void OnTriggerEnter2D(Collider2D other) => Log.Add($"enter:{other.Name}");
        protected override void OnTriggerExit2D(Collider2D other) => Log.Add($"exit:{other.Name}");
    }

    private sealed class StayCounter : Behaviour
    {
        /// <summary>
        /// Counts calls instead of logging them, because the number of fixed steps is what the test
        /// checks.
        /// </summary>
        public int Stays;
        protected override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    [Fact]
    public void StayIsCalledEveryFixedStepWhileTheContactLasts()
    {
        using var host = EngineHost.CreateHeadless();
        var (player, _) = Make("player", 0, 9, trigger: false);
        var (zone, _) = Make("zone", 0.5f, 14, trigger: true);
        var counter = player.GameObject.AddComponent<StayCounter>();
        // Frames and physics steps run at different rates, so seven frames (about 0.117 s) hold
        // only five physics steps. Five stays in five steps also means that the step on which the
        // contact begins already counts as a stay.
        Steps(host, 1); // no fixed step yet in the first 1/60 s
        Steps(host, 6); // 0.1 s more: five steps
        Assert.Equal(5, counter.Stays);
        // The zone is at 0.5, so -5 is well clear of it. Three frames let the contact end before
        // the count is taken, and three more must then add nothing.
        player.Transform.Position = new Vector3(-5, 0, 0);
        Steps(host, 3);
        int after = counter.Stays;
        Steps(host, 3);
        Assert.Equal(after, counter.Stays);
    }

    /// <summary>
    /// Box sizes are left at their default, so the tests decide overlap by the distance between
    /// centres: 0.6 apart must touch, 3 apart must not. The listener sits on the collider's own
    /// object, which is how it hears that collider's contacts.
    /// </summary>
    private static (BoxCollider2D col, Listener listener) Make(string name, float x, int layer, bool trigger)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.IsTrigger = trigger;
        return (c, go.AddComponent<Listener>());
    }

    private static void Steps(EngineHost host, int n) { for (int i = 0; i < n; i++) host.Step(); }

    [Fact]
    public void EnterOnceWhileOverlappingThenExitWhenApart()
    {
        using var host = EngineHost.CreateHeadless();
        var (player, pl) = Make("player", 0, 9, trigger: false);
        var (coin, cl) = Make("coin", 3, 10, trigger: true);
        // The wall shares the coin's position but is solid, so the coin has a contact before the
        // player moves, and the player later overlaps both at once.
        var (wall, wl) = Make("wall", 3, 8, trigger: false);
        Steps(host, 5);
        Assert.Empty(pl.Log);
        Assert.Equal(new[] { "enter:wall" }, cl.Log); // trigger against a solid collider
        player.Transform.Position = new Vector3(2.5f, 0, 0);
        Steps(host, 5);
        Assert.Equal(new[] { "enter:coin" }, pl.Log);
        Assert.Equal(new[] { "enter:wall", "enter:player" }, cl.Log);
        Assert.DoesNotContain("enter:player", wl.Log); // two solid colliders make no contact
        player.Transform.Position = new Vector3(2.6f, 0, 0);    // still overlapping: nothing new
        Steps(host, 3);
        Assert.Single(pl.Log);
        player.Transform.Position = new Vector3(-5, 0, 0);
        Steps(host, 2);
        Assert.Equal(new[] { "enter:coin", "exit:coin" }, pl.Log);
        // Only the last entry is checked: the coin's contact with the wall goes on, so the exit
        // follows the two earlier enters.
        Assert.Equal("exit:player", cl.Log[^1]);
    }

    [Fact]
    public void IgnoreSwitchEndsAndBlocksContacts()
    {
        using var host = EngineHost.CreateHeadless();
        var (player, pl) = Make("player", 0, 9, trigger: false);
        var (enemy, _) = Make("enemy", 0.5f, 12, trigger: true);
        var (_, coin) = Make("coin", -0.6f, 10, trigger: true); // on a layer the switch does not concern
        Steps(host, 2);
        // Both contacts begin together and their relative order is not under test, so the log is
        // sorted before comparing.
        Assert.Equal(new[] { "enter:coin", "enter:enemy" }, pl.Log.Order(StringComparer.Ordinal));
        // The coin's contact lasts through the whole test and adds nothing more, so without its
        // entry the later lists concern the enemy alone.
        pl.Log.Remove("enter:coin");
        Physics2D.IgnoreLayerCollision(9, 12);
        // Asked with the layers swapped, to show that the setting belongs to the pair and not to
        // an ordered couple.
        Assert.True(Physics2D.GetIgnoreLayerCollision(12, 9));
        Steps(host, 2);
        Assert.Equal(new[] { "enter:enemy", "exit:enemy" }, pl.Log);
        Assert.Equal(new[] { "enter:player" }, coin.Log); // its contact with the player goes on
        // Still overlapping the player, now 0.2 apart: movement must not start a contact while the
        // layers ignore each other, so the count stays at two.
        enemy.Transform.Position = new Vector3(0.2f, 0, 0);
        Steps(host, 2);
        Assert.Equal(2, pl.Log.Count);
        // Nothing moves here. Lifting the switch is enough for the overlap that is already there
        // to raise a new enter.
        Physics2D.IgnoreLayerCollision(9, 12, false);
        Steps(host, 2);
        Assert.Equal(new[] { "enter:enemy", "exit:enemy", "enter:enemy" }, pl.Log);
        Assert.True(Physics2D.IsTouching(player, enemy));
    }

    [Fact]
    public void ExitsComeBeforeEntersAndADestroyedColliderEndsItsContacts()
    {
        using var host = EngineHost.CreateHeadless();
        var (player, pl) = Make("player", 0, 9, trigger: false);
        var (a, _) = Make("a", 0, 10, trigger: true);
        var (b, _) = Make("b", 5, 10, trigger: true);
        Steps(host, 2);
        // One jump from a to b makes an exit and an enter due together, and the log must show the
        // exit first.
        player.Transform.Position = new Vector3(5, 0, 0);
        Steps(host, 2);
        Assert.Equal(new[] { "enter:a", "exit:a", "enter:b" }, pl.Log);
        SceneObject.Destroy(b.GameObject);
        Steps(host, 3);
        Assert.Equal(new[] { "enter:a", "exit:a", "enter:b", "exit:b" }, pl.Log);
        // The new collider takes the place of the destroyed one and must get its own enter. The
        // total of five shows that b's exit was not repeated.
        var (c, _) = Make("c", 5, 10, trigger: true);
        Steps(host, 2);
        Assert.Equal("enter:c", pl.Log[^1]);
        Assert.Equal(5, pl.Log.Count);
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyCollider)]
    public void ARemovedColliderEndsItsContactsOnTheNextStepAndComesBackWithAnEnter(Removal how)
    {
        using var host = EngineHost.CreateHeadless();
        var (player, pl) = Make("player", 0, 9, trigger: false);
        var (zone, zl) = Make("zone", 0.5f, 14, trigger: true);
        Steps(host, 2);
        Assert.Equal(new[] { "enter:zone" }, pl.Log);
        switch (how)
        {
            case Removal.DisableCollider: zone.Enabled = false; break;
            case Removal.DeactivateObject: zone.GameObject.SetActive(false); break;
            // Destroys the collider component only. Its object and listener live on, which is why
            // the zone still hears the exit in this case.
            case Removal.DestroyCollider: SceneObject.DestroyImmediate(zone); break;
        }
        Assert.Single(pl.Log); // raised on the physics step, not inside the call
        Steps(host, 2);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, pl.Log);
        Assert.False(Physics2D.IsTouching(player, zone));
        // The zone's own behaviours hear the exit too while their object is active; an inactive object hears nothing.
        var expectedZone = how == Removal.DeactivateObject ? new[] { "enter:player" } : new[] { "enter:player", "exit:player" };
        Assert.Equal(expectedZone, zl.Log);
        // A destroyed collider cannot be switched on again, so the return of the contact is tested
        // for the other two cases.
        if (how == Removal.DestroyCollider) return;
        if (how == Removal.DisableCollider) zone.Enabled = true; else zone.GameObject.SetActive(true);
        Steps(host, 2);
        Assert.Equal(new[] { "enter:zone", "exit:zone", "enter:zone" }, pl.Log);
    }
}
