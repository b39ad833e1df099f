/*
 * Checks the fire gun's timing and the flight, hits and reuse of its bullets. The gun tests start
 * from FirePlayer and go through the player's StartShoot and StopShoot. The bullet tests leave the
 * gun out: they take a Fireball from SpawnPool and call Initialize with the owner, the direction
 * and the shooter's velocity. Spent bullets and sparks go back to the pool, so the tests add
 * active objects to SpawnPool.FreeCount to learn how many were made.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Tests.Enemies;

namespace Vinedash.Game.Tests.Projectiles;

public class ShootingTests
{
    // A player on a long floor, in the fire form, with the game's gun; nothing else in the way.
    private static (PlayWorld world, CharacterShoot gun) FirePlayer()
    {
        var world = new PlayWorld();
        world.Ground(-40, -1, 120);
        var player = world.AddPlayer(0, 0);
        var gun = CharacterShoot.AttachTo(player.GameObject);
        world.Step(2);
        // The gun only starts in this form; a player in the NORMAL state is refused.
        player.currentState = Player.STATE.FLOWER;
        return (world, gun);
    }

    private static int LiveBullets() => SceneObject.FindObjectsOfType<SimpleBullet>().Length;

    [Fact]
    public void HoldingFireShootsEveryIntervalAndANewPressResumesTheStoredTimer()
    {
        var (world, gun) = FirePlayer();
        using var _ = world;
        int fired = 0;
        var pool = ProjectileTemplates.Fireball;
        // Counts bullets in flight and spent ones together, so a bullet that ends early is not
        // lost from the count. The total equals the shots fired as long as no spent bullet is
        // taken out again.
        world.Host.FrameEnded += () => fired = SceneObject.FindObjectsOfType<SimpleBullet>().Length + SpawnPool.FreeCount(pool);

        world.Player.StartShoot();
        world.Seconds(1.0f);
        Assert.Equal(3, fired);
        world.Player.StopShoot();
        // What has built up since the third shot. It must survive the release of the button, or
        // quick presses could change the rate of fire.
        float stored = gun._fireTimer;
        Assert.InRange(stored, 0.05f, 0.15f);

        world.Seconds(0.5f);
        Assert.Equal(stored, gun._fireTimer);
        world.Player.StartShoot();
        // Stops 0.05 seconds before the fourth shot is due, and the 0.1 seconds after that pass
        // the due time by 0.05. A timer that restarted from zero would fire too late for this.
        world.Seconds(FireRateRest(stored) - 0.05f);
        Assert.Equal(3, fired);
        world.Seconds(0.1f);
        Assert.Equal(4, fired);
    }

    /// <summary>
    /// The time still missing from a full interval when the timer already holds the stored part.
    /// </summary>
    private static float FireRateRest(float stored) => ProjectileTemplates.FireRate - stored;

    [Fact]
    public void APlayerThatLosesTheFireFormStopsShootingAndANormalPlayerCannotStart()
    {
        var (world, gun) = FirePlayer();
        using var _ = world;
        world.Player.StartShoot();
        // The form is lost while fire is still held, with no StopShoot, so the gun has to notice
        // the change by itself.
        world.Player.currentState = Player.STATE.NORMAL;
        world.Seconds(0.6f);
        Assert.False(gun.isShooting);
        Assert.Equal(0, LiveBullets());

        world.Player.StartShoot();
        Assert.False(gun.isShooting);
    }

    /// <summary>
    /// Expected is direction * (10 + |shooterVx|), where 10 is the bullet's own speed. Facing right
    /// with a shooter velocity of -8 still gives 10 + 8 = 18.
    /// </summary>
    [Theory]
    [InlineData(1f, 8f, 18f)]    // running right, facing right
    [InlineData(-1f, -8f, -18f)] // running left, facing left
    [InlineData(1f, -8f, 18f)]   // the running speed is added whichever way the shooter ran
    [InlineData(-1f, 0f, -10f)]  // standing still: the bullet's own speed
    public void ABulletFliesAtItsSpeedPlusTheShootersRunningSpeed(float direction, float shooterVx, float expected)
    {
        using var world = new PlayWorld();
        var owner = new GameObject("Shooter");
        var bullet = SpawnPool.Spawn(ProjectileTemplates.Fireball, new Vector3(0, 20, 0));
        bullet.GetComponent<Bullet>().Initialize(owner, new Vector2(direction, 0), new Vector2(shooterVx, 0));
        // The start is read after one step, so the spawning frame is not part of the measured
        // distance.
        world.Step();
        float x0 = bullet.Transform.Position.X;

        world.Seconds(0.5f);

        // At 18 units a second, half a second covers 9 units, compared to one decimal.
        Assert.Equal(expected * 0.5f, bullet.Transform.Position.X - x0, 1);
        Assert.Equal(direction > 0 ? 0f : 180f, bullet.Transform.EulerAngles.Z, 1);
    }

    public enum Target { Owner, Unmasked, Wall, Walker, Snail }

    [Theory]
    [InlineData(Target.Owner, true, false)]
    [InlineData(Target.Unmasked, true, false)]
    [InlineData(Target.Wall, false, false)]
    [InlineData(Target.Walker, false, true)]
    [InlineData(Target.Snail, false, true)]
    public void ABulletPassesItsOwnerAndUnmaskedLayersAndEndsOnWallsAndEnemies(Target kind, bool passes, bool damages)
    {
        using var world = new PlayWorld();
        world.Ground(-40, -1, 120);
        world.AddPlayer(-30, 0);
        var owner = new GameObject("Shooter");
        GameObject target;
        // Targets without hit points stay at 0, so the comparison below holds for them without a
        // special case.
        Func<int> hitPoints = () => 0;
        switch (kind)
        {
            case Target.Owner:
                target = owner;
                owner.Transform.Position = new Vector3(4, 0.5f, 0);
                // The owner gets a collider right in the bullet's path; without one, passing
                // through it would prove nothing.
                owner.AddComponent<BoxCollider2D>().Size = Vector2.One;
                break;
            case Target.Unmasked:
                target = new GameObject("Coin") { Layer = LayerMask.NameToLayer("Items") };
                target.Transform.Position = new Vector3(4, 0.5f, 0);
                target.AddComponent<BoxCollider2D>().IsTrigger = true;
                break;
            case Target.Wall:
                target = world.Ground(4, 0, 1, 3);
                break;
            case Target.Walker:
                target = world.Place(EnemyTemplates.Walker(), 4, 0);
                // Walking is off so that the target stays at x 4 until the bullet arrives.
                target.GetComponent<SimpleWalk>().Enabled = false;
                var health = target.GetComponent<Health>();
                // With three points the target survives the hit, and the loss of exactly one can
                // be read afterwards. It is set before the world steps.
                health.InitialHealth = 3;
                hitPoints = () => health.CurrentHealth;
                break;
            default:
                target = world.Place(EnemyTemplates.SnailTemplate(), 4, 0);
                target.GetComponent<SimpleWalk>().Enabled = false;
                var snail = target.GetComponent<Snail>();
                // A snail's hit points are read from its Snail component, not from Health as for
                // the walker.
                snail.InitialHealth = 3;
                hitPoints = () => snail.CurrentHealth;
                break;
        }
        world.Step(5);
        int before = hitPoints();
        var spark = ProjectileTemplates.FireballSpark;
        var bullet = SpawnPool.Spawn(ProjectileTemplates.Fireball, new Vector3(0, 0.5f, 0));
        bullet.GetComponent<Bullet>().Initialize(owner, Vector2.Right, Vector2.Zero);

        // Ends when the bullet is spent or is well past the target at x 4, whichever comes first.
        world.StepUntil(() => !bullet.ActiveSelf || bullet.Transform.Position.X > 7f, 120);

        Assert.Equal(passes, bullet.ActiveSelf);
        Assert.Equal(damages ? before - 1 : before, hitPoints());
        // The spark may still be playing or already be back in the pool, so both places are
        // counted.
        bool sparked = SceneObject.FindObjectsOfType<HitEffect>().Length + SpawnPool.FreeCount(spark) > 0;
        Assert.Equal(!passes, sparked);
        // The bullet must have been handed back to the pool and not merely switched off.
        if (!passes) Assert.Equal(1, SpawnPool.FreeCount(ProjectileTemplates.Fireball));
    }

    [Fact]
    public void BulletsAndTheirSparksComeBackFromThePoolInsteadOfNewObjects()
    {
        using var world = new PlayWorld();
        world.Ground(5, -5, 1, 20);
        var owner = new GameObject("Shooter");
        // A set keeps one entry per object, so six spawns of the same bullet still leave a single
        // entry.
        var made = new HashSet<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var bullet = SpawnPool.Spawn(ProjectileTemplates.Fireball, new Vector3(0, 0.5f, 0));
            made.Add(bullet);
            bullet.GetComponent<Bullet>().Initialize(owner, Vector2.Right, Vector2.Zero);
            world.StepUntil(() => !bullet.ActiveSelf, 120);
            // The spark must have finished before the next shot, or that shot would need a second
            // one and the count of 1 below would fail.
            world.StepUntil(() => SceneObject.FindObjectsOfType<HitEffect>().Length == 0, 120);
        }
        Assert.Single(made);
        Assert.Equal(1, SpawnPool.FreeCount(ProjectileTemplates.FireballSpark));
    }
}
