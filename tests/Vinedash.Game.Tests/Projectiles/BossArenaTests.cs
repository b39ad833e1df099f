/*
 * Plays level 10 and checks its boss fight, from the closing of the arena to the clearing of the
 * level. Two tests run whole replays through GameRun.Headless and read the JSON report of the
 * final state; others start a LevelRun with LevelTen, move the player with PutPlayerAt and wait
 * for the arena to change phase. The phases seen are Open, Closed and Won, with a return to Open
 * when the player dies. The last two tests need no level: one watches a boss in a PlayWorld, the
 * other reads the pixels of its rocks.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Tests.Enemies;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Projectiles;

/// <summary>Level 10's boss arena as it is shipped, played headless: it shuts the player in with the boss, and only
/// beating the boss clears the level.</summary>
public class BossArenaTests
{
    private static BossArena Arena() => SceneObject.FindObjectOfType<BossArena>();

    /// <summary>
    /// The speed is cleared along with the move, otherwise a run or fall from the old place would
    /// carry the player on from the new one.
    /// </summary>
    private static void PutPlayerAt(LevelRun run, float x)
    {
        var player = run.Player;
        player.Transform.Position = new Vector3(x, 1f, 0f);
        player.Controller.SetForce(Vector2.Zero);
    }

    /// <summary>
    /// The Home scene is registered with an empty loader before play begins, so that a switch to it
    /// finds a scene. The caller disposes the run.
    /// </summary>
    private static LevelRun LevelTen()
    {
        var run = new LevelRun(10);
        run.Host.RegisterScene("Home", 1, _ => { });
        run.WaitUntilPlaying();
        return run;
    }

    /// <summary>
    /// Guards against a level that simple, blind input could finish: after a minute of play there
    /// must be no clear panel, no stars and no progress, with the boss still reported.
    /// </summary>
    [Fact]
    public void HoldingRightAndJumpingEverySecondDoesNotClearLevelTen()
    {
        // The run is longer than the 3600 level frames demanded below, which make a minute at 60
        // frames a second; the rest leaves room for frames that pass before the level starts.
        var end = GameRun.Headless(3800, "--replay", GameRun.TestFile("Projectiles", "Replays", "level10_hold_right_jump.replay"));

        Assert.Equal(10, end.GetProperty("level").GetInt32());
        Assert.True(end.GetProperty("levelFrame").GetInt32() >= 3600, "the whole minute of the replay was played");
        // The report holds a JSON null when no panel is open, which is turned into a plain null
        // for the comparison.
        Assert.NotEqual("levelClearPanel", end.GetProperty("panel").ValueKind == System.Text.Json.JsonValueKind.Null ? null : end.GetProperty("panel").GetString());
        Assert.Equal(0, end.GetProperty("stars").GetInt32());
        Assert.Equal(1, end.GetProperty("progress").GetProperty("level").GetInt32());
        var boss = end.GetProperty("boss");
        Assert.Equal("boss1", boss.GetProperty("name").GetString());
        Assert.Equal(BossTemplates.Boss1Health, boss.GetProperty("max").GetInt32());
        Assert.True(end.GetProperty("player").GetProperty("x").GetDouble() < 107, "the player stayed inside the arena's right gate");
    }

    /// <summary>
    /// A headless run reports its final state, so the same replay is played twice: for 880 frames
    /// to look into the middle of the fight, and for 1100 to see the level cleared.
    /// </summary>
    [Fact]
    public void TheShippedSolutionClearsLevelTenByBeatingTheBossWhichTheStatusLineFollows()
    {
        var solution = Path.Combine(LevelRun.FindAssets(), "levels", "LevelBundle1", "Level10.replay");
        var fight = GameRun.Headless(880, "--replay", solution);
        Assert.Equal("boss1", fight.GetProperty("boss").GetProperty("name").GetString());
        Assert.True(fight.GetProperty("boss").GetProperty("health").GetInt32() < BossTemplates.Boss1Health, "the boss was hit in its fight");

        var end = GameRun.Headless(1100, "--replay", solution);
        Assert.Equal("levelClearPanel", end.GetProperty("panel").GetString());
        Assert.Equal(3, end.GetProperty("stars").GetInt32());
        // After the win the report no longer has a boss, so the status line must not go on showing
        // a beaten one.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, end.GetProperty("boss").ValueKind);
    }

    [Fact]
    public void TheBossSleepsUntilThePlayerIsInThenTheGatesRiseTheCameraHoldsTheArenaAndTheBarShowsItsName()
    {
        using var run = LevelTen();
        var arena = Arena();
        var ui = GameManager._UIManager;
        run.Step(2);
        var boss = arena.Boss;
        var health = boss.GetComponent<Health>();
        Assert.Equal("boss1", LevelBoss.Name);
        Assert.Equal(BossArena.Phase.Open, arena.State);
        Assert.False(boss.GetComponent<SimpleJump>().Enabled);
        Assert.False(boss.GetComponent<ThrowAttackAI>().Enabled);
        // Hit on purpose before the fight has begun; the health must stay full, or a boss could be
        // worn down from outside the arena.
        health.TakeDamage(1, run.Player.GameObject);
        Assert.Equal(BossTemplates.Boss1Health, health.CurrentHealth); // a sleeping boss takes no hits
        Assert.False(LevelBoss.Engaged);
        Assert.False(ui.bossBar.ActiveSelf);
        Assert.False(arena.LeftGate.IsRaised || arena.RightGate.IsRaised);

        // At the door (the left gate's column) the arena stays open; one step further in it closes.
        PutPlayerAt(run, arena.Bounds.X + 0.7f);
        run.Step(2);
        Assert.Equal(BossArena.Phase.Open, arena.State);
        PutPlayerAt(run, arena.Bounds.X + 2f);
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.State == BossArena.Phase.Closed, "the arena closes");
        Assert.True(arena.LeftGate.IsRaised && arena.RightGate.IsRaised);
        var camera = CameraController.Instance;
        // The held position is set as soon as the arena closes, but the camera needs time to
        // travel there, so its real position is awaited further down.
        Assert.Equal(arena.Bounds.Center.X, camera.HeldX);
        // The gates take time to rise, so their full height can be measured only after they have
        // stopped moving.
        Vinedash.Tests.HostWait.Until(run.Host, () => !arena.LeftGate.IsMoving && ui.bossBar.ActiveSelf, "the gates up and the bar shown");
        Assert.Equal("HOPPER KING", ui.BossLabel);
        Assert.Equal("JUMP ON ITS HEAD!", ui.BossHintLabel); // the small player is told to stomp it
        var gate = arena.LeftGate.GetComponent<BoxCollider2D>();
        Assert.True(gate.Enabled && gate.WorldRect.YMin <= arena.Bounds.Y + 0.01f && gate.WorldRect.YMax >= arena.Bounds.YMax - 0.01f,
            $"the left gate stands from the floor to the arena's top ({gate.WorldRect})");

        // Closing and waking are separate moments: the boss's behaviours are switched on after the
        // arena has shut.
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.BossAwake, "the boss wakes");
        Assert.True(boss.GetComponent<SimpleJump>().Enabled);
        Vinedash.Tests.HostWait.Until(run.Host, () => MathF.Abs(camera.Transform.Position.X - arena.Bounds.Center.X) < 0.05f, "the camera over the arena");
        // Being centred is not enough; both edges of the view must lie outside the arena, or a
        // gate could be out of sight.
        var view = Camera.Main.ViewRect;
        Assert.True(view.X <= arena.Bounds.X && view.XMax >= arena.Bounds.XMax, $"the view {view} shows the whole arena {arena.Bounds}");

        // The player cannot walk out through a gate.
        run.Player.MoveLeft();
        // The wait also ends if the boss kills the player on the way, so the test does not hang;
        // the position is then checked in either case.
        Vinedash.Tests.HostWait.Until(run.Host, () => run.Player.Controller.State.IsCollidingLeft || run.Player.IsDead, "the player against the left gate");
        Assert.True(run.Player.Transform.Position.X > arena.Bounds.X + 1f);

        // The first hit shows on the bar: its fill drops and the advice counts what is left.
        health.TakeDamage(1, run.Player.GameObject);
        run.Step();
        // One hit takes one point, so with a full health of 5 the bar would show 4 / 5 = 0.8 and
        // the advice would count 4 more.
        Assert.Equal((BossTemplates.Boss1Health - 1f) / BossTemplates.Boss1Health, ui.bossHealth.FillAmount, 3);
        Assert.Equal($"HIT! {BossTemplates.Boss1Health - 1} MORE", ui.BossHintLabel);
    }

    /// <summary>
    /// The wounded boss must be replaced, not healed or left as it was: the arena holds a different
    /// object after the death, asleep and at full health.
    /// </summary>
    [Fact]
    public void APlayerWhoDiesInTheArenaFindsItOpenAgainWithAFreshBossAsleep()
    {
        using var run = LevelTen();
        var arena = Arena();
        run.Step(2);
        PutPlayerAt(run, arena.Bounds.X + 2f);
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.BossAwake, "the fight on");
        // Kept to compare identities after the reset, since a new boss cannot be told from the old
        // one by its name.
        var first = arena.Boss;
        var health = first.GetComponent<Health>();
        health.TakeDamage(1, run.Player.GameObject);
        Assert.Equal(BossTemplates.Boss1Health - 1, health.CurrentHealth);

        LevelManager.Instance.KillPlayer();
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.State == BossArena.Phase.Open, "the arena open again");
        Assert.False(arena.LeftGate.IsRaised || arena.RightGate.IsRaised);
        Assert.Null(CameraController.Instance.HeldX);
        Assert.NotSame(first, arena.Boss);
        var fresh = arena.Boss.GetComponent<Health>();
        // The boss bar and the status line read LevelBoss, so it has to point to the new boss and
        // not to the one removed.
        Assert.Same(fresh, LevelBoss.Current);
        Assert.False(LevelBoss.Engaged);
        Assert.False(arena.Boss.GetComponent<SimpleJump>().Enabled);
        Vinedash.Tests.HostWait.Until(run.Host, () => !run.Player.IsDead, "the respawn");
        Assert.Equal(BossTemplates.Boss1Health, fresh.CurrentHealth);
        Assert.True(run.Player.Transform.Position.X < arena.Bounds.X, "the player respawned before the arena");
    }

    /// <summary>
    /// Covers both ways out of the boss theme: first the player dies and the arena opens, then a
    /// second fight is won. In both cases the very same clip as before has to return.
    /// </summary>
    [Fact]
    public void TheBossThemePlaysWhileTheArenaIsClosedAndTheLevelTrackReturnsWhenItOpensOrTheBossFalls()
    {
        // Built by hand instead of with LevelTen, because the audio manager must be placed before
        // the level starts playing.
        using var run = new LevelRun(10);
        run.Host.RegisterScene("Home", 1, _ => { });
        AudioManagerTemplate.Place();
        run.WaitUntilPlaying();
        var audio = AudioManager.Instance;
        var track = audio.mainMusic.Clip;
        Assert.Contains(track, audio.worldMusic[1]);
        Assert.NotNull(audio.bossMusic);
        var arena = Arena();
        run.Step(2);

        PutPlayerAt(run, arena.Bounds.X + 2f);
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.State == BossArena.Phase.Closed, "the arena closes");
        Assert.Same(audio.bossMusic, audio.mainMusic.Clip);
        Assert.True(audio.mainMusic.IsPlaying && audio.mainMusic.Loop);

        LevelManager.Instance.KillPlayer();
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.State == BossArena.Phase.Open, "the arena open again");
        Assert.Same(track, audio.mainMusic.Clip);
        Vinedash.Tests.HostWait.Until(run.Host, () => !run.Player.IsDead, "the respawn");
        Assert.False(audio.mainMusic.Mute);

        PutPlayerAt(run, arena.Bounds.X + 2f);
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.BossAwake, "the fight on again");
        Assert.Same(audio.bossMusic, audio.mainMusic.Clip);
        var health = arena.Boss.GetComponent<Health>();
        // Hits are spaced by HitCooldown, since one that comes sooner may not count. The loop also
        // ends when the Health component is switched off, so it cannot go on hitting a boss that
        // takes no more.
        while (health.CurrentHealth > 0 && health.Enabled)
        {
            float at = Time.CurrentTime;
            health.TakeDamage(1, run.Player.GameObject);
            Vinedash.Tests.HostWait.Until(run.Host, () => Time.CurrentTime >= at + BossTemplates.HitCooldown, "the next hit may count");
        }
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.State == BossArena.Phase.Won, "the boss beaten");
        Assert.Same(track, audio.mainMusic.Clip);
        Assert.True(audio.mainMusic.IsPlaying);
    }

    /// <summary>
    /// The player is put straight at the gate, past the arena, to show that getting round the boss
    /// gains nothing. The level is then cleared by the boss's fall, without touching the gate
    /// again.
    /// </summary>
    [Fact]
    public void TheCastleGateDoesNotEndTheLevelWhileItsBossLivesAndBeatingTheBossDoes()
    {
        using var run = LevelTen();
        var ui = GameManager._UIManager;
        run.Step(2);
        // Single also makes the test fail if the level has no gate or more than one.
        var gate = SceneObject.FindObjectsOfType<Vinedash.Game.Objects.CastleGate>().Single();
        PutPlayerAt(run, gate.Transform.Position.X);
        run.Step(10);
        Assert.False(ui.IsCleared);

        var arena = Arena();
        PutPlayerAt(run, arena.Bounds.X + 2f);
        Vinedash.Tests.HostWait.Until(run.Host, () => arena.BossAwake, "the fight on");
        var health = arena.Boss.GetComponent<Health>();
        // One point at a time with the cooldown between, so that every hit can count; a disabled
        // Health component ends the loop too.
        while (health.CurrentHealth > 0 && health.Enabled)
        {
            float at = Time.CurrentTime;
            health.TakeDamage(1, run.Player.GameObject);
            Vinedash.Tests.HostWait.Until(run.Host, () => Time.CurrentTime >= at + BossTemplates.HitCooldown, "the next hit may count");
        }
        Vinedash.Tests.HostWait.Until(run.Host, () => ui.IsCleared, "the level cleared by the boss's fall");
        Assert.Equal(BossArena.Phase.Won, arena.State);
        Assert.Null(LevelBoss.Current);
    }

    [Fact]
    public void ABossTellsEveryThrowAndEveryHopAMomentBeforeItComes()
    {
        using var world = new PlayWorld();
        world.Ground(-30, -1, 60);
        var player = world.AddPlayer(-6, 0);
        // The test watches the boss for up to 12 seconds, so its attacks must not end the player's
        // life.
        player.IsImmortal = true;
        var boss = BossTemplates.Boss1().Instantiate(new Vector3(0, 1, 0));
        var tell = boss.GetComponent<AttackTell>();
        var controller = boss.GetComponent<CharacterController2D>();
        int tellFrames = 0, throws = 0, hops = 0;
        var flying = new HashSet<EnemyBullet>(); // rocks come from a pool: a throw is a rock that was not flying a frame ago
        bool grounded = true;
        // The order inside the handler matters: throws and hops are checked against the wind-up
        // counted up to the previous frame, and the counter is updated afterwards. Updating it
        // first would reset it in the very frame of the attack if the wind-up ends there.
        world.Host.FrameEnded += () =>
        {
            var now = SceneObject.FindObjectsOfType<EnemyBullet>().ToHashSet();
            foreach (var rock in now)
            {
                if (flying.Contains(rock)) continue;
                throws++;
                // The wind-up in seconds becomes frames at 60 a second, less two for rounding and
                // the order of updates: 0.5 seconds would demand at least 28 frames.
                Assert.True(tellFrames >= (int)(BossTemplates.ThrowWindUp * 60) - 2, $"a throw came after {tellFrames} frames of wind-up");
            }
            flying = now;
            bool nowGrounded = controller.State.IsGrounded;
            // A hop is leaving the ground with upward speed; merely losing contact while falling
            // does not count.
            if (grounded && !nowGrounded && controller.Velocity.Y > 0)
            {
                hops++;
                Assert.True(tellFrames >= (int)(BossTemplates.HopWindUp * 60) - 2, $"a hop came after {tellFrames} frames of wind-up");
            }
            grounded = nowGrounded;
            tellFrames = tell.IsWindingUp ? tellFrames + 1 : 0;
            // The visible mark must agree with the state in every frame, or the player would be
            // warned too late or for nothing.
            Assert.Equal(tell.IsWindingUp, tell.Mark.ActiveSelf);
        };
        // The time limit also ends the wait, so that a boss which attacks too rarely fails at the
        // next line with its counts.
        Vinedash.Tests.HostWait.Until(world.Host, () => (throws >= 3 && hops >= 3) || Time.CurrentTime > 12f, "three throws and three hops");
        Assert.True(throws >= 3 && hops >= 3, $"{throws} throws and {hops} hops in 12 s");
    }

    /// <summary>
    /// Sorts each visible pixel into outline or warm colour and fails at the first that is neither,
    /// naming its place.
    /// </summary>
    [Fact]
    public void WhatABossThrowsIsDrawnInWarmColoursWithADarkOutline()
    {
        var outline = Color.FromHex("1a1c2c");
        foreach (var name in new[] { "rock_0", "rock_1" })
        {
            var sprite = Sprites.Library.Get(name);
            int warm = 0, outlined = 0;
            for (int y = 0; y < (int)sprite.Rect.Height; y++)
                for (int x = 0; x < (int)sprite.Rect.Width; x++)
                {
                    // The sprite is a part of a larger texture, so its rectangle's corner is added
                    // to the loop's coordinates.
                    uint p = sprite.Texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + y);
                    var c = Color.FromRgba32(p);
                    // Pixels that are more than half transparent are hardly seen and are left out
                    // of both counts.
                    if (c.A < 0.5f) continue;
                    // The outline is matched with a margin of 0.01 per channel, since a colour
                    // step of 1/255 is about 0.004 and rounding must not matter.
                    if (MathF.Abs(c.R - outline.R) < 0.01f && MathF.Abs(c.G - outline.G) < 0.01f && MathF.Abs(c.B - outline.B) < 0.01f) { outlined++; continue; }
                    // Warm means red at least as strong as green and more than 0.2 above blue:
                    // (0.8, 0.5, 0.3) passes, while an even grey fails.
                    Assert.True(c.R > c.B + 0.2f && c.R >= c.G, $"{name} at ({x}, {y}) is not warm: {c}");
                    warm++;
                }
            // Both kinds have to occur, otherwise an empty sprite or one without an outline would
            // pass.
            Assert.True(warm > 0 && outlined > 0, $"{name}: {warm} warm and {outlined} outline pixels");
        }
    }
}
