/*
 * Plays the bosses in a small stepped world and checks which boss a level spawns, which pictures
 * boss5 wears and how a boss is beaten. The spawner tests set LevelLoader.currentLevel before they
 * instantiate the spawner, then step the world and read spawner.Boss. The fight tests build a boss
 * straight from its template, hurt it and wait for it to drop out of the level. The world moves
 * only when a test steps it, so the scene has to be set up before the first step.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Projectiles;

public class BossTests
{
    /// <summary>
    /// Levels 10 to 40 have a boss of their own and other levels get boss5. Level 25 guards against
    /// a plain level / 10, which would give 2 and so boss2.
    /// </summary>
    [Theory]
    [InlineData(10, "boss1")]
    [InlineData(20, "boss2")]
    [InlineData(30, "boss3")]
    [InlineData(40, "boss4")]
    [InlineData(25, "boss5")]
    [InlineData(50, "boss5")]
    public void TheSpawnerPlacesTheBossOfTheLevelBeingPlayed(int level, string boss)
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 40);
        world.AddPlayer(-15, 0);
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.currentLevel = level;
        var spawner = BossTemplates.Spawner().Instantiate(new Vector3(5, 2, 0)).GetComponent<BossGenerate>();
        world.Step(30);

        Assert.Equal(boss, spawner.Boss.Name);
        var health = spawner.Boss.GetComponent<Health>();
        Assert.True(health.isBoss);
        Assert.InRange(health.InitialHealth, 5, 10);
        // The spawner stands at x 5, so the boss may have moved up to 5 units either way in the 30
        // frames.
        Assert.InRange(spawner.Boss.Transform.Position.X, 0f, 10f);
    }

    [Theory]
    [InlineData(1, "boss5_fly_0")]
    [InlineData(2, "boss5_fly_0")]
    [InlineData(3, "boss5_desert_fly_0")]
    public void BossFiveWearsTheLookItsWorldGivesIt(int world, string picture)
    {
        using var play = new PlayWorld();
        play.Ground(-20, -1, 40);
        play.AddPlayer(-15, 0);
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.currentLevel = 40 + world; // never a level of bosses 1 to 4
        // Single throws when the tiles folder holds no look for this world, or more than one.
        var look = WorldLook.LoadFolder(System.IO.Path.Combine(Vinedash.Tests.RepoAssets.Folder, "tiles"), Sprites.Library.Get)
            .Single(l => l.World == world);
        var spawner = BossTemplates.Spawner(look).Instantiate(new Vector3(5, 2, 0)).GetComponent<BossGenerate>();
        play.Step(2);

        Assert.Equal("boss5", spawner.Boss.Name);
        var drawn = spawner.Boss.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Sprite?.Name).ToList();
        Assert.Contains(picture, drawn);
        // Contains compares names only, so the library is asked separately whether it holds the
        // picture.
        Assert.True(Sprites.Library.TryGet(picture, out _), picture + " is not in the sprite library");
    }

    /// <summary>
    /// The prefix is what stands before "_fly_0": "boss5_desert_fly_0" gives "boss5_desert". When
    /// nothing stands before it, or the name ends otherwise, the plain "boss5" is used.
    /// </summary>
    [Theory]
    [InlineData("boss5_desert_fly_0", "boss5_desert")]
    [InlineData("boss5_desert_idle_0", "boss5")] // not a first flying frame
    [InlineData("_fly_0", "boss5")]
    [InlineData(null, "boss5")]
    public void ALookNamesBossFivesPicturesByItsFirstFlyingFrame(string sprite, string prefix)
    {
        var sprites = new Dictionary<string, string>();
        // The null case leaves the key out altogether, as in a look that has no picture for boss5.
        if (sprite != null) sprites["boss5"] = sprite;
        Assert.Equal(prefix, BossTemplates.Boss5Prefix(new WorldLook("WorldTile9", 9, null, sprites, _ => null)));
    }

    public enum Weapon { Fireballs, Stomps }

    [Theory]
    [InlineData(Weapon.Fireballs)]
    [InlineData(Weapon.Stomps)]
    public void EveryBossTakesSeveralHitsFlickeringBetweenThemAndFallsOutOfTheLevelWhenBeaten(Weapon weapon)
    {
        // The cavern bosses (3 and 4) are hurt only in their weak moments: CavernBossTests.
        foreach (var make in new Func<Template>[] { BossTemplates.Boss1, BossTemplates.Boss2, () => BossTemplates.Boss5() })
        {
            using var world = new PlayWorld();
            world.Ground(-30, -1, 60);
            var player = world.AddPlayer(-25, 0);
            player.IsImmortal = true;
            var boss = make().Instantiate(new Vector3(0, 1, 0));
            var health = boss.GetComponent<Health>();
            world.Step(5);
            int hits = 0, tries = 0;
            var owner = new GameObject("Shooter");
            // The cap of 40 tries ends the loop for a boss that cannot be hurt, and the hit count
            // below then fails.
            while (health.CurrentHealth > 0 && tries++ < 40)
            {
                int before = health.CurrentHealth;
                // Read again on every try, because the boss moves between hits and both weapons
                // aim at its present body.
                var body = boss.GetComponent<BoxCollider2D>().WorldRect;
                if (weapon == Weapon.Fireballs)
                {
                    var bullet = SpawnPool.Spawn(ProjectileTemplates.Fireball, new Vector3(body.Center.X - 2f, body.Center.Y, 0));
                    bullet.GetComponent<Bullet>().Initialize(owner, Vector2.Right, Vector2.Zero);
                    world.StepUntil(() => !bullet.ActiveSelf, 200);
                }
                else
                {
                    world.PlacePlayer(body.Center.X, body.YMax + 0.2f, new Vector2(0, -5));
                    world.Step();
                    // Moved away at once, so that the player does not touch the boss again before
                    // the next try.
                    world.PlacePlayer(-25, 0);
                }
                // A hopping boss can be in the air when a shot passes under it: only landed hits count.
                if (health.CurrentHealth < before) hits++;
                // Leaves time for the flicker after a hit to pass, so that the next try can count.
                world.Seconds(0.5f);
            }
            // Equal only if every counted hit took one point; a hit that took two would leave the
            // count short.
            Assert.Equal(health.InitialHealth, hits);
            world.StepUntil(() => !boss.ActiveSelf, 60 * 10);
            // Being inactive is not enough: the height shows that the boss fell out and was not
            // just switched off where it stood.
            Assert.True(boss.Transform.Position.Y < FallDown.RemoveBelowY, boss.Name);
        }
    }

    [Fact]
    public void ABossKilledAtOnceByAShieldedPlayerEndsThroughItsHitPointsAndFalls()
    {
        using var world = new PlayWorld();
        world.Ground(-30, -1, 60);
        var player = world.AddPlayer(-4, 0);
        var boss = BossTemplates.Boss4().Instantiate(new Vector3(0, 1, 0)); // armoured: only the shield gets through
        world.Step(5);
        player.GetShield();

        // Health being disabled marks the moment of defeat, so the checks below see the boss
        // before it has fallen far.
        world.StepUntil(() => !boss.GetComponent<Health>().Enabled, 240);

        Assert.True(boss.GetComponent<FallDown>()._isFalled);
        // Without a collider the ground cannot hold the boss up.
        Assert.Null(boss.GetComponent<Collider2D>());
        Assert.Equal(0f, boss.Transform.EulerAngles.Z);
        Assert.False(player.IsDead);
    }
}
