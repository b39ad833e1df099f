/*
 * Lets enemies touch the player in a running level, and hits an enemy directly, to check who is
 * hurt and what is left afterwards. Enemy builds a trigger on layer 12 that damages the player and
 * has three hit points. Contacts are found on fixed steps, so the tests loop over a few frames
 * until the effect shows, and assert the outcome after the loop.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

public class DamageTests
{
    private static GameObject Enemy(Vector3 at, bool withAnimatorDie = false)
    {
        return new Template("Enemy", g =>
        {
            g.Layer = 12;
            var box = g.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            g.AddComponent<SpriteRenderer>();
            g.AddComponent<GiveDamageToPlayer>();
            g.AddComponent<Health>().InitialHealth = 3;
        }).Instantiate(at);
    }

    /// <summary>Runs frames until the enemy touches the player (contacts are found on fixed steps), keeping the player's speed.</summary>
    private static void TouchAt(LevelFixture level, Vector2 playerVelocity, Func<bool> touched)
    {
        // Stops at the first frame with the effect, or after ten without it. It does not fail by
        // itself, so the caller has to assert the result.
        for (int i = 0; i < 10 && !touched(); i++)
        {
            level.Player.Controller.SetForce(playerVelocity);
            level.Host.Step();
        }
    }

    [Fact]
    public void ANormalPlayerRunningIntoAStandingEnemyIsKnockedBackAndHurt()
    {
        using var level = new LevelFixture();
        level.StartGame();
        level.Run(30);
        var p = level.Player;
        var enemy = Enemy(p.Transform.Position + new Vector3(0.5f, 0, 0));
        Vector2 seen = default;
        // Ends with the frame in which health drops, so the recorded speed is that of the
        // knockback frame: -20 eased by a sixth towards 0, about -16.7.
        for (int i = 0; i < 10 && p.Health == 100; i++)
        {
            p.Controller.SetForce(new Vector2(8, 0));
            level.Host.Step();
            seen = p.Controller.Velocity;
        }
        Assert.Equal(90, p.Health);
        // Knocked back to (-20, 0); this frame's speed control and move already ran on it.
        Assert.Equal(Mathf.Lerp(-20, 0, 10f / 60f), seen.X, 2);
        // After the hit, collisions between layer 9 and the enemies' layer 12 are switched off.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 12));
    }

    [Fact]
    public void AShieldedPlayerKillsTheEnemyAndAPoweredUpOneOnlyLosesTheForm()
    {
        using var level = new LevelFixture();
        level.StartGame();
        level.Run(5);
        var p = level.Player;
        p.GetShield();
        var enemy = Enemy(p.Transform.Position);
        TouchAt(level, Vector2.Zero, () => !enemy.ActiveSelf);
        Assert.False(enemy.ActiveSelf);
        Assert.Equal(100, p.Health);

        // Waits until the shield has run out; otherwise the second enemy would be killed like the
        // first.
        level.RunSeconds(20.1f);
        Assert.False(p.hasShield);
        p.GetMushRoom();
        level.RunSeconds(1.1f);
        var second = Enemy(p.Transform.Position);
        // The loss of the form is the sign of contact here, and health must still be 100
        // afterwards.
        TouchAt(level, Vector2.Zero, () => p.currentState == Player.STATE.NORMAL);
        Assert.Equal(Player.STATE.NORMAL, p.currentState);
        Assert.Equal(100, p.Health);
        Assert.True(p.hidenState);
    }

    [Fact]
    public void AnEnemyWithThreeHitPointsFlickersTwiceAndGoesAtTheThirdBullet()
    {
        using var level = new LevelFixture();
        // Placed away from the player, so damage comes only from the direct calls below.
        var enemy = Enemy(new Vector3(20, 5, 0));
        level.Run(1);
        var health = enemy.GetComponent<Health>();
        health.TakeDamage(1, null);
        health.TakeDamage(1, null);
        Assert.Equal(1, health.CurrentHealth);
        Assert.NotNull(enemy.GetComponent<Collider2D>());
        // Leaves time for the flicker to finish, after which the sprite must be plain white again.
        level.RunSeconds(1f);
        Assert.Equal(Color.White, enemy.GetComponent<SpriteRenderer>().FinalColor);
        health.TakeDamage(1, null);
        // Death goes in stages: both components are off at once, the collider is gone a frame
        // later, and the object stays active for about two seconds more.
        Assert.False(health.Enabled);
        Assert.False(enemy.GetComponent<GiveDamageToPlayer>().Enabled);
        level.Run(1);
        Assert.Null(enemy.GetComponent<Collider2D>());
        Assert.True(enemy.ActiveSelf);
        level.RunSeconds(2.05f);
        Assert.False(enemy.ActiveSelf);
    }
}
