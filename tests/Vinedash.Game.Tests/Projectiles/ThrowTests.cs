/*
 * Checks enemy throwing in a headless world that the tests advance by frames or seconds. The tests
 * count EnemyBullet objects in the scene to see throws, and take projectiles either from a real
 * thrower or straight from SpawnPool. They cover when a thrower throws and is heard, whom its rock
 * hits, and how a rock ends: on the player, beyond the camera's window or against a fireball. A
 * projectile's end is read from ActiveSelf turning false, since spent ones go back to the pool.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Projectiles;

public class ThrowTests
{
    private static int Rocks() => SceneObject.FindObjectsOfType<EnemyBullet>().Length;

    [Theory]
    [InlineData(0f, 3, 3)]   // on screen: every throw, every one heard
    [InlineData(14f, 3, 0)]  // a tile and a half beyond the view's edge: about to be seen, so it throws, unheard
    [InlineData(30f, 0, 0)]  // far off screen: it holds its throws
    public void AThrowerThrowsEveryIntervalOnlyOnScreenOrAboutToBeAndOnlyAVisibleThrowSounds(float cameraX, int expectedThrows, int expectedSounds)
    {
        using var world = new PlayWorld();
        world.Ground(-200, -1, 400);
        world.AddPlayer(-150, 0);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        // The thrower stands at x = 0, so cameraX is also the horizontal distance between the
        // view's centre and the thrower.
        cameraObject.Transform.Position = new Vector3(cameraX, 3, -10);
        var audio = AudioManagerTemplate.Place();
        var thrower = world.Place(MoverTemplates.Thrower(), 0, 0);
        var ai = thrower.GetComponent<ThrowAttackAI>();
        int throws = 0, sounds = 0;
        // One-shots are read at the end of each frame and added up, so a sound is counted in the
        // frame that lists it.
        world.Host.FrameEnded += () =>
        {
            foreach (var shot in world.Host.Audio.OneShots) if (shot.Clip.Name == "enemy_throw") sounds++;
        };
        ai.FireRate = 0.5f;
        // With an interval of 0.5 s, the 1.6 s run below has room for throws at about 0.5, 1.0 and
        // 1.5 s, hence the expected 3.
        ai.Restart(); // the count starts from the new rate whether or not the thrower has started yet
        int last = 0;
        world.Host.FrameEnded += () =>
        {
            int now = Rocks();
            // Only a rise in the number of live rocks counts as a throw; a rock that disappears
            // lowers the baseline without taking a throw away.
            if (now > last) throws += now - last;
            last = now;
        };

        world.Seconds(1.6f);

        Assert.Equal(expectedThrows, throws);
        Assert.Equal(expectedSounds, sounds);
        SceneObject.Destroy(audio);
    }

    [Theory]
    [InlineData(-4f)]
    [InlineData(9f)]
    public void AThrowerTurnsToThePlayerAndItsRockHurtsThroughItsContactDamageAndIsGone(float playerX)
    {
        using var world = new PlayWorld();
        world.Ground(-20, -1, 40);
        var player = world.AddPlayer(playerX, 0);
        var thrower = world.Place(MoverTemplates.Thrower(), 3, 0);
        world.Step(2);
        // Clearing the countdown makes the throw due at once, so the rock must appear within ten
        // frames.
        thrower.GetComponent<ThrowAttackAI>()._nextShotInSeconds = 0f;
        world.StepUntil(() => Rocks() == 1, 10);
        var rock = SceneObject.FindObjectsOfType<EnemyBullet>()[0].GameObject;
        float x0 = rock.Transform.Position.X;
        world.Step(10);
        float flown = rock.Transform.Position.X - x0;
        // The thrower is at x = 3: a player at -4 needs a negative flight, one at 9 a positive
        // one.
        Assert.True(MathF.Sign(flown) == MathF.Sign(playerX - 3f) && MathF.Abs(flown) > 0.5f, $"the rock flies at the player ({flown:F2})");
        int health = player.Health;

        world.StepUntil(() => !rock.ActiveSelf, 240);

        Assert.Equal(health - ProjectileTemplates.RockDamage, player.Health);
        // The rock is back in its pool, free for the next spawn.
        Assert.Equal(1, SpawnPool.FreeCount(ProjectileTemplates.Rock));
    }

    [Fact]
    public void ARockLeavingTheWindowAroundTheCameraIsRemoved()
    {
        using var world = new PlayWorld();
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var rock = SpawnPool.Spawn(ProjectileTemplates.Rock, new Vector3(39f, 0f, 0f));
        world.Step(3);
        Assert.True(rock.ActiveSelf);

        world.StepUntil(() => !rock.ActiveSelf, 60);
        // The position is still readable after the removal and shows that the rock had passed
        // KeepWidth.
        Assert.True(rock.Transform.Position.X > EnemyBullet.KeepWidth);
    }

    [Fact]
    public void AFireballBreaksAThrownRockAndEndsOnIt()
    {
        using var world = new PlayWorld();
        // An unrotated rock flies towards positive x, so the half turn sends this one left,
        // towards the fireball coming from x = 0.
        var rock = SpawnPool.Spawn(ProjectileTemplates.Rock, new Vector3(6f, 1f, 0f), new Vector3(0, 0, 180));
        var bullet = SpawnPool.Spawn(ProjectileTemplates.Fireball, new Vector3(0f, 1f, 0f));
        bullet.GetComponent<Bullet>().Initialize(new GameObject("Shooter"), Vector2.Right, Vector2.Zero);

        world.StepUntil(() => !rock.ActiveSelf, 120);

        Assert.False(bullet.ActiveSelf);
        // The rock must end between the two starting points, which rules out its removal at the
        // window's edge.
        Assert.InRange(rock.Transform.Position.X, 1f, 6f);
    }
}
