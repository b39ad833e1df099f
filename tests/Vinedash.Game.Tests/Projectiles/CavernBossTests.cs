using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Projectiles;

/// <summary>The bosses of the caverns on small arenas: boss3, the SKY HUNTER, under a ceiling, and boss4, the IRON
/// BEETLE, between two walls. Each is hurt only in its weak moment, and its pattern changes with its hit points.</summary>
public class CavernBossTests
{
    // A floor with its top at y 0 from x -12 to 12, walls at both ends and a ceiling with its underside at y 8.
    private static (PlayWorld world, Player player, GameObject boss) Arena(Func<Template> boss, Vector3 at, float playerX)
    {
        var world = new PlayWorld();
        world.Ground(-14, -1, 28);
        world.Ground(-14, 0, 2, 10);
        world.Ground(12, 0, 2, 10);
        world.Ground(-14, 8, 28, 2);
        var holder = new GameObject("Arenas");
        BossArena.Create(holder.Transform, "arena", new Rect(-12, 0, 24, 8), null);
        var player = world.AddPlayer(playerX, 0);
        player.IsImmortal = true;
        var made = boss().Instantiate(at);
        world.Step(2);
        return (world, player, made);
    }

    // A real stomp: the player falls onto the boss's back.
    private static void Stomp(PlayWorld world, GameObject boss, float restX)
    {
        var body = boss.GetComponent<BoxCollider2D>().WorldRect;
        world.PlacePlayer(body.Center.X, body.YMax + 0.2f, new Vector2(0, -5));
        world.Step();
        world.PlacePlayer(restX, 0);
    }

    [Fact]
    public void TheHunterShrugsOffHitsOnItsCeilingTellsItsDiveAndIsStompedOnlyWhileDazedWhereItStruck()
    {
        var (world, player, boss) = Arena(BossTemplates.Boss3, new Vector3(6, 6, 0), -6f);
        using var _ = world;
        var fight = boss.GetComponent<HunterFight>();
        var health = boss.GetComponent<Health>();
        var tell = boss.GetComponent<AttackTell>();
        Assert.Equal(8f, fight.CeilingY, 2);
        Assert.InRange(boss.Transform.Position.Y, 6.2f, 6.4f); // its back against the ceiling

        // On the ceiling nothing hurts it: a stomp bounces off and a fireball breaks.
        Stomp(world, boss, -6f);
        world.Seconds(0.5f);
        Assert.Equal(BossTemplates.Boss3Health, health.CurrentHealth);

        world.StepUntil(() => fight.State == HunterFight.Move.WindingUp, 240);
        float marked = player.Transform.Position.X;
        Assert.Equal(marked, fight.DiveTarget.X, 1);
        int told = 0;
        world.StepUntil(() =>
        {
            if (fight.State == HunterFight.Move.WindingUp && tell.IsWindingUp && tell.Mark.ActiveSelf) told++;
            return fight.State == HunterFight.Move.Diving;
        }, 120);
        Assert.True(told >= (int)(BossTemplates.DiveWindUp * 60) - 2, $"the dive came after {told} frames of wind-up");
        Assert.True(((IContactDamageState)fight).DealsContactDamage, "a diving hunter hurts");

        world.PlacePlayer(2f, 0); // out of the way
        world.StepUntil(() => fight.State == HunterFight.Move.Dazed, 120);
        var p = boss.Transform.Position;
        Assert.Equal(marked, p.X, 1);
        Assert.Equal(0f, p.Y, 1);
        Assert.False(((IContactDamageState)fight).DealsContactDamage, "a dazed hunter does not hurt");

        Stomp(world, boss, 2f);
        Assert.Equal(BossTemplates.Boss3Health - 1, health.CurrentHealth);
        world.Step();
        Assert.Equal(HunterFight.Move.Climbing, fight.State);
        world.StepUntil(() => fight.State != HunterFight.Move.Climbing, 240);
        Assert.True(boss.Transform.Position.X < -5f, $"it fled up to the side away from the player, at x {boss.Transform.Position.X}");
        Assert.InRange(boss.Transform.Position.Y, 6.2f, 6.4f);
    }

    [Theory]
    // hit points before the hit, a rake after the climb, dives until the next daze
    [InlineData(6, false, 1)] // five left: the first pattern
    [InlineData(4, true, 1)]  // three left: a rake for stalactites, then a dive
    [InlineData(3, true, 2)]  // two left: a rake, then two dives, only the second dazes
    public void TheHuntersPatternChangesAsItsHitPointsDrop(int before, bool rakes, int dives)
    {
        var (world, player, boss) = Arena(BossTemplates.Boss3, new Vector3(6, 6, 0), -6f);
        using var _ = world;
        var fight = boss.GetComponent<HunterFight>();
        var health = boss.GetComponent<Health>();
        health.CurrentHealth = before;
        world.StepUntil(() => fight.State == HunterFight.Move.Dazed, 300);
        float dazedFor = 0f;
        health.TakeDamage(1, player.GameObject);
        world.Step();
        Assert.Equal(HunterFight.Move.Climbing, fight.State);
        int hanging = 0;
        int divesBefore = fight.Dives;
        bool raked = false;
        world.Host.FrameEnded += () =>
        {
            raked |= fight.State == HunterFight.Move.Raking;
            foreach (var s in SceneObject.FindObjectsOfType<Stalactite>())
                if (!s.IsFalling) hanging++;
        };
        world.StepUntil(() => fight.State == HunterFight.Move.Dazed, 60 * 12);
        world.StepUntil(() =>
        {
            dazedFor += Time.DeltaTime;
            return fight.State != HunterFight.Move.Dazed;
        }, 200);

        Assert.Equal(rakes, raked);
        Assert.Equal(rakes, fight.Drops > 0);
        Assert.Equal(dives, fight.Dives - divesBefore);
        Assert.InRange(dazedFor, fight.DazedSeconds[fight.Phase - 1] - 0.05f, fight.DazedSeconds[fight.Phase - 1] + 0.05f);
        if (!rakes) return;
        // Each stalactite hung shaking before it fell, and every one has fallen onto the floor and shattered.
        Assert.True(hanging >= fight.Drops * (int)(0.5f * 60), $"{hanging} frames of shaking for {fight.Drops} stalactites");
        Assert.Empty(SceneObject.FindObjectsOfType<Stalactite>());
    }

    [Fact]
    public void AStalactiteShakesThenFallsOnThePlayerBelowIt()
    {
        using var world = new PlayWorld();
        world.Ground(-5, -1, 10);
        world.Ground(-5, 6, 10, 1);
        var player = world.AddPlayer(0, 0);
        var rock = SpawnPool.Spawn(ProjectileTemplates.Stalactite, new Vector3(0, 6, 0)).GetComponent<Stalactite>();
        world.Seconds(rock.ShakeSeconds - 0.1f);
        Assert.False(rock.IsFalling);
        Assert.InRange(rock.Transform.Position.Y, 5.99f, 6.01f);
        Assert.Equal(player.MaxHealth, player.Health);
        world.StepUntil(() => player.Health < player.MaxHealth || !rock.GameObject.ActiveInHierarchy, 120);
        Assert.True(player.Health < player.MaxHealth, "the stalactite fell on the player");
        world.Step(2);
        Assert.False(rock.GameObject.ActiveInHierarchy); // it shattered on the player
    }

    [Fact]
    public void TheBeetlesArmourTurnsHitsUntilItRamsAWallWhichThrowsItOnItsBackForAStompOrAFireball()
    {
        var (world, player, boss) = Arena(BossTemplates.Boss4, new Vector3(6, 0, 0), -9f);
        using var _ = world;
        var fight = boss.GetComponent<BeetleFight>();
        var health = boss.GetComponent<Health>();
        var tell = boss.GetComponent<AttackTell>();
        world.StepUntil(() => boss.GetComponent<CharacterController2D>().State.IsGrounded, 60);

        Stomp(world, boss, -9f);
        world.Seconds(0.5f);
        Assert.Equal(BossTemplates.Boss4Health, health.CurrentHealth);

        world.StepUntil(() => fight.State == BeetleFight.Move.WindingUp, 240);
        int told = 0;
        world.StepUntil(() =>
        {
            if (tell.IsWindingUp && tell.Mark.ActiveSelf) told++;
            return fight.State == BeetleFight.Move.Charging;
        }, 120);
        Assert.True(told >= (int)(BossTemplates.ChargeWindUp * 60) - 2, $"the charge came after {told} frames of wind-up");
        Assert.False(fight.FacesRight, "it charges at the player on its left");
        Assert.True(((IContactDamageState)fight).DealsContactDamage);

        world.StepUntil(() => fight.State == BeetleFight.Move.Stunned, 180);
        Assert.True(boss.Transform.Position.X < -9.5f, $"it ran to the left wall, to x {boss.Transform.Position.X}");
        Assert.Equal(1, fight.WallHits);
        Assert.False(((IContactDamageState)fight).DealsContactDamage, "on its back it does not hurt");

        var body = boss.GetComponent<BoxCollider2D>().WorldRect;
        var owner = new GameObject("Shooter");
        var bullet = SpawnPool.Spawn(ProjectileTemplates.Fireball, new Vector3(body.Center.X + 3f, body.Center.Y, 0));
        bullet.GetComponent<Bullet>().Initialize(owner, Vector2.Left, Vector2.Zero);
        world.StepUntil(() => !bullet.ActiveSelf, 120);
        Assert.Equal(BossTemplates.Boss4Health - 1, health.CurrentHealth);
        world.Step();
        Assert.Equal(BeetleFight.Move.Rising, fight.State);
    }

    [Theory]
    // hit points before the hit, walls rammed from the next charge to the next fall on its back, waves as it rises
    [InlineData(6, 1, 0)] // five left: one wall throws it
    [InlineData(4, 2, 0)] // three left: it turns at the first wall and charges back
    [InlineData(3, 2, 2)] // two left: the same, and it stamps a wave each way as it gets up
    public void TheBeetlesPatternChangesAsItsHitPointsDrop(int before, int walls, int waves)
    {
        var (world, player, boss) = Arena(BossTemplates.Boss4, new Vector3(6, 0, 0), -9f);
        using var _ = world;
        var fight = boss.GetComponent<BeetleFight>();
        var health = boss.GetComponent<Health>();
        health.CurrentHealth = before;
        world.StepUntil(() => fight.State == BeetleFight.Move.Stunned, 60 * 10);
        health.TakeDamage(1, player.GameObject);
        world.Step();
        Assert.Equal(waves, fight.Waves);
        var sent = SceneObject.FindObjectsOfType<Shockwave>().ToList();
        Assert.Equal(waves, sent.Count);
        Assert.Equal(waves / 2, sent.Count(w => w.Direction < 0));

        int wallsBefore = fight.WallHits;
        world.StepUntil(() => fight.State == BeetleFight.Move.Stunned, 60 * 10);
        Assert.Equal(walls, fight.WallHits - wallsBefore);
        Assert.Empty(SceneObject.FindObjectsOfType<Shockwave>()); // the waves broke on the walls
    }

    [Fact]
    public void AShockwaveRunsAlongTheFloorIntoThePlayer()
    {
        using var world = new PlayWorld();
        world.Ground(-10, -1, 20);
        var player = world.AddPlayer(-3, 0);
        var wave = SpawnPool.Spawn(ProjectileTemplates.Shockwave, new Vector3(3, 0, 0)).GetComponent<Shockwave>();
        wave.Direction = -1f;
        world.StepUntil(() => player.Health < player.MaxHealth || !wave.GameObject.ActiveInHierarchy, 120);
        Assert.True(player.Health < player.MaxHealth, "the wave ran into the player");
    }
}
