/*
 * Exercises the player's speed, jump, damage, forms, look, shooting and respawn by calling it
 * directly or pressing buttons, then stepping frames and reading the resulting state. Every test
 * builds its own LevelFixture and disposes it at the end, since much of what is checked is reached
 * through statics such as Physics2D and GameManager. Tests in which damage has to count call
 * StartGame first, because the player is immortal before that. Waits are chosen to fall just
 * before or just after a timed change.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Actors;

public class PlayerTests
{
    [Fact]
    public void HoldingRightApproachesTopSpeedWithTheGroundFactorAndStoppingDecaysIt()
    {
        using var level = new LevelFixture();
        level.Run(30);
        var c = level.Player.Controller;
        Assert.True(c.State.IsGrounded);

        level.Press("right");
        level.Run(1);
        // One frame from rest closes 10/60 of the gap to the top speed of 8, which gives 1.333.
        Assert.Equal(8f * 10f / 60f, c.Velocity.X, 3);
        float expected = 8f * 10f / 60f;
        for (int i = 0; i < 30; i++)
        {
            level.Run(1);
            // The same step repeats on the remaining gap, so the second frame gives 1.333 + 6.667
            // / 6 = 2.444 and the speed nears 8 without passing it.
            expected += (8 - expected) * (10f / 60f);
            Assert.Equal(expected, c.Velocity.X, 2);
        }

        level.Release("right");
        level.Run(1);
        // With the button up the target is 0, so one frame keeps 5/6 of the speed: about 7.97
        // falls to 6.64.
        Assert.Equal(expected * (1 - 10f / 60f), c.Velocity.X, 2);
        level.Run(120);
        Assert.Equal(0f, c.Velocity.X, 2);
    }

    [Fact]
    public void InTheAirTheSpeedApproachesWithTheAirFactorAndAJumpZeroesItForAMoment()
    {
        using var level = new LevelFixture();
        level.Run(30);
        var c = level.Player.Controller;
        level.Press("right");
        level.Run(60);
        Assert.Equal(8f, c.Velocity.X, 1);

        // Called directly rather than through the button, so both velocities can be read before
        // any frame changes them.
        level.Player.StartJump();
        Assert.Equal(0f, c.Velocity.X);
        Assert.Equal(12f, c.Velocity.Y);
        level.Run(1); // still grounded from the last move: ground factor
        float expected = 8f * 10f / 60f;
        Assert.Equal(expected, c.Velocity.X, 3);
        level.Run(1);
        Assert.False(c.State.IsGrounded);
        // Off the ground the factor halves to 5: 1.333 + 6.667 * 5/60 = 1.889, where the ground
        // factor would give 2.444.
        expected += (8 - expected) * (5f / 60f);
        Assert.Equal(expected, c.Velocity.X, 3);
    }

    [Fact]
    public void JumpReachesAboutThreeTilesAndLandsAgain()
    {
        using var level = new LevelFixture();
        level.Run(30);
        float start = level.Player.Transform.Position.Y, top = start;
        level.Press("jump");
        // The button stays held for all 90 frames, 1.5 seconds, which has to cover the rise and
        // the landing checked below; the callback keeps the highest position seen.
        level.Run(90, () => top = MathF.Max(top, level.Player.Transform.Position.Y));
        Assert.InRange(top - start, 2.7f, 3.0f);
        Assert.True(level.Player.Controller.State.IsGrounded);
    }

    [Fact]
    public void DamageWhileImmortalChangesNothing()
    {
        using var level = new LevelFixture();
        Assert.True(level.Player.IsImmortal);
        // Five times the full health, so any damage getting through would show in the health or as
        // a death.
        level.Player.TakeDamage(500, null);
        Assert.Equal(100, level.Player.Health);
        // Ignored damage must not open the grace period either, so the player and enemy layers
        // still collide.
        Assert.False(Physics2D.GetIgnoreLayerCollision(9, 12));
        Assert.False(level.Player.IsDead);
        Assert.DoesNotContain(level.Events.Tracked, t => t.id == Lodestar.Event.GameEvent.Game.PlayerDie);
    }

    [Fact]
    public void DamageOpensAHalfSecondGracePeriodOnBothEnemyLayers()
    {
        using var level = new LevelFixture();
        level.StartGame();
        level.Player.TakeDamage(10, null);
        Assert.Equal(90, level.Player.Health);
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 12));
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 13));
        // 25 frames are about 0.42 s, still inside the half second; the 10 after them make 0.58 s,
        // just past it.
        level.Run(25);
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 12));
        level.Run(10);
        Assert.False(Physics2D.GetIgnoreLayerCollision(9, 12));
        Assert.False(Physics2D.GetIgnoreLayerCollision(9, 13));
        Assert.False(level.Player.IsDead);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void HealthReachingExactlyZeroKills(int damage, bool dies)
    {
        using var level = new LevelFixture();
        level.StartGame();
        level.Player.TakeDamage(damage, null);
        Assert.Equal(dies, level.Player.IsDead);
        // A death takes a heart within the TakeDamage call itself, as no frame runs in between; 99
        // damage leaves 1 health and both hearts.
        Assert.Equal(dies ? 1 : 2, GameManager._heart);
    }

    [Fact]
    public void AMushroomInFlowerFormGivesOneLifeAndNoChange()
    {
        using var level = new LevelFixture(lives: 3);
        var p = level.Player;
        p.GetFlower();
        // Waits out the one-second form change, so the mushroom meets a settled flower form and a
        // set hidenState could only come from a new change.
        level.RunSeconds(1.1f);
        Assert.Equal(1f, p.Animator.GetLayerWeight(2));

        p.GetMushRoom();
        Assert.Equal(Player.STATE.FLOWER, p.currentState);
        Assert.False(p.hidenState);
        Assert.Equal(4, level.Record.life);
    }

    [Fact]
    public void FormChangesShowAfterASecondAndTheLastStartedSetsTheLook()
    {
        using var level = new LevelFixture();
        var p = level.Player;
        p.GetMushRoom();
        Assert.Equal(Player.STATE.MUSHROOM, p.currentState);
        Assert.True(p.hidenState);
        Assert.Equal(0f, p.Animator.GetLayerWeight(1));
        level.RunSeconds(0.5f);
        p.GetFlower();
        Assert.Equal(Player.STATE.FLOWER, p.currentState);
        // The mushroom change began at 0 s and the flower change at 0.5 s. At 1.05 s only the
        // first has ended; at 1.55 s, after the next wait, both have.
        level.RunSeconds(0.55f);
        // The first change ended: it clears the flag and shows its own form until the second one ends.
        Assert.False(p.hidenState);
        Assert.Equal(1f, p.Animator.GetLayerWeight(1));
        Assert.Equal(0f, p.Animator.GetLayerWeight(2));
        level.RunSeconds(0.5f);
        Assert.Equal(0f, p.Animator.GetLayerWeight(1));
        Assert.Equal(1f, p.Animator.GetLayerWeight(2));

        p.RevertToNormal();
        level.RunSeconds(1.1f);
        Assert.Equal(0f, p.Animator.GetLayerWeight(1));
        Assert.Equal(0f, p.Animator.GetLayerWeight(2));
        var renderer = p.GetComponentInChildren<SpriteRenderer>();
        Assert.Equal(Color.White, renderer.FinalColor);
    }

    [Fact]
    public void ChangingTheCharacterKeepsTheFormLookAndAnUnknownOneChangesNothing()
    {
        using var level = new LevelFixture();
        var p = level.Player;
        p.GetMushRoom();
        level.RunSeconds(1.1f);
        Assert.Equal(1f, p.Animator.GetLayerWeight(1));

        p.ChangeCharacter("Dog");
        level.Run(2);
        Assert.Equal("Dog", p.Animator.Controller.Name);
        Assert.Equal(1f, p.Animator.GetLayerWeight(1));
        Assert.Equal(0f, p.Animator.GetLayerWeight(2));

        var errors = new List<string>();
        void OnLog(LogLevel l, string text) { if (l == LogLevel.Error) errors.Add(text); }
        // The event is static and would keep this handler after the test, so the finally block
        // removes it even when a call throws.
        Debug.MessageLogged += OnLog;
        try
        {
            p.ChangeCharacter("Unicorn");
            level.Run(2);
        }
        finally { Debug.MessageLogged -= OnLog; }
        Assert.Contains("Character Not Found", errors);
        Assert.Equal("Dog", p.Animator.Controller.Name);
    }

    [Fact]
    public void TheFlowerBlinksTheFireButtonAndLosingTheFormMidBlinkLeavesItNormal()
    {
        using var level = new LevelFixture();
        var ui = Vinedash.Game.Actors.GameManager._UIManager;
        Assert.NotNull(ui.fireButton);
        level.Run(1);
        Assert.Equal(ui.normalColor, ui.FireButtonColor);

        level.Player.GetFlower();
        Assert.Equal(ui.highColor, ui.FireButtonColor);
        var seen = new HashSet<Color>();
        // The colour is sampled throughout the 3.2 s because red shows only during the blink,
        // which must be over by the end of the wait.
        level.RunSeconds(3.2f, () => seen.Add(ui.FireButtonColor));
        Assert.Contains(ui.redColor, seen);
        Assert.Equal(ui.highColor, ui.FireButtonColor);

        level.Player.GetFlower();
        // The form is lost 0.55 s into the blink. The 3 s that follow outlast the rest of it, so a
        // blink still running would have had time to set the wrong colour.
        level.RunSeconds(0.55f);
        level.Player.RevertToNormal();
        level.RunSeconds(3f);
        Assert.Equal(ui.normalColor, ui.FireButtonColor);
    }

    [Fact]
    public void OnlyTheFlowerFormShootsAndStoppingAlwaysStops()
    {
        using var level = new LevelFixture();
        // The gun is fetched on creation: build a player that carries one.
        var p2 = new Template("Gunner", g =>
        {
            g.AddComponent<BoxCollider2D>();
            g.AddComponent<CharacterController2D>();
            g.AddComponent<RecordingGun>();
            g.AddComponent<Player>();
        }).Instantiate().GetComponent<Player>();
        var gun2 = p2.GetComponent<RecordingGun>();

        p2.StartShoot();
        Assert.False(gun2.isShooting);
        p2.GetMushRoom();
        p2.StartShoot();
        Assert.False(gun2.isShooting);
        // No frame runs between the form calls: the form itself switches at once, and only its
        // look waits a second.
        p2.GetFlower();
        p2.StartShoot();
        Assert.True(gun2.isShooting);
        // The form goes before StopShoot is called, so stopping has to work without the flower
        // form that starting needs.
        p2.RevertToNormal();
        p2.StopShoot();
        Assert.False(gun2.isShooting);
    }

    [Fact]
    public void PausingTheAppWhileRunningStopsTheRun()
    {
        using var level = new LevelFixture();
        level.Player.MoveRight();
        Assert.Equal(1f, level.Player.CurrentSpeed);
        // Pausing and resuming happen with no frame between them, so the speed must be cleared by
        // the pause handling and not by a later update.
        level.Host.SetPaused(true);
        level.Host.SetPaused(false);
        Assert.Equal(0f, level.Player.CurrentSpeed);
    }

    [Fact]
    public void RespawningWhileFacingLeftTurnsRight()
    {
        using var level = new LevelFixture();
        level.Player.MoveLeft();
        Assert.False(level.Player.IsFacingRight);
        // Facing is held both as a flag and as the sign of the X scale; the respawn has to turn
        // the two together.
        Assert.True(level.Player.Transform.LocalScale.X < 0);
        level.Player.RespawnAt(new Vector3(3, 2, 0));
        Assert.True(level.Player.IsFacingRight);
        Assert.True(level.Player.Transform.LocalScale.X > 0);
        Assert.Equal(new Vector3(3, 2, 0), level.Player.Transform.Position);
    }

    [Fact]
    public void StatusLineReportsThePlayerHeartsAndCoins()
    {
        using var level = new LevelFixture(lives: 1);
        // ToJson takes no argument and reports the running level, so the fixture must be alive
        // here. Hearts are 3 although lives is 1: the two are counted separately.
        var json = StatusLine.ToJson();
        Assert.Contains("\"player\":{\"x\":", json);
        Assert.Contains("\"state\":\"NORMAL\"", json);
        Assert.Contains("\"dead\":false", json);
        Assert.Contains("\"hearts\":3", json);
        Assert.Contains("\"gotCoin\":0", json);
    }
}
