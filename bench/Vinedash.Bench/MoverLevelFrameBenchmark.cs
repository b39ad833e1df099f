using _Game.Scripts.Data.ProfileData;
using BenchmarkDotNet.Attributes;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;
using Vinedash.Game.Objects;

namespace Vinedash.Bench;

/// <summary>
/// One headless game frame of level 5 (built from the shipped bundle, its walkers patrolling as in
/// <see cref="EnemyLevelFrameBenchmark"/>) with 30 more movers (10 hoppers, 10 fliers, 5 path fliers and 5 moving
/// platforms), 10 throwers throwing rocks and a gun keeping 20 fireballs in flight. The player hovers above the start,
/// immortal and without gravity, out of everything's reach, so every measured frame is a steady playing frame in
/// which bullets, rocks and sparks come from their pools.
/// Targets: no allocation per frame; the time beside the walkers-only frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MoverLevelFrameBenchmark
{
    public const int Level = 5;
    public const int Movers = 30;
    public const int Throwers = 10;
    public const int BulletsInFlight = 20;

    private EngineHost _host;
    private BenchLevel _level;

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel(Level);
        _host = _level.Host;

        foreach (var walk in SceneObject.FindObjectsOfType<SimpleWalk>())
        {
            walk.waitingPlayer = false;
            walk.currentSpeed = walk.Speed;
            walk.AvoidFalling = true;
        }
        var player = GameObject.FindWithTag("Player").GetComponent<Player>();
        player.IsImmortal = true;
        player.Controller.DefaultParameters.Gravity = 0;
        player.Transform.Position = new Vector3(player.Transform.Position.X, 12f, 0f);
        player.Controller.SetForce(Vector2.Zero);

        // The movers and throwers stand on the ground row (y 0) from x 8 on, spread across two views; fliers wait in the air.
        var hopper = MoverTemplates.Hopper();
        var flier = MoverTemplates.Flier();
        var patrol = MoverTemplates.Patrol();
        var thrower = MoverTemplates.Thrower();
        var platform = PlatformTemplates.MovingVertical();
        for (int i = 0; i < 10; i++)
        {
            hopper.Instantiate(new Vector3(8 + 4 * i, 1, 0));
            flier.Instantiate(new Vector3(10 + 4 * i, 6, 0));
            thrower.Instantiate(new Vector3(9 + 4 * i, 1, 0));
        }
        for (int i = 0; i < 5; i++)
        {
            patrol.Instantiate(new Vector3(12 + 8 * i, 8, 0));
            platform.Instantiate(new Vector3(14 + 8 * i, 9, 0));
        }
        // A gun above the level: a fireball every 1.5 s / 20, each living 1.5 s, so 20 are always in flight.
        var gunObject = new GameObject("Gun");
        gunObject.Transform.Position = new Vector3(0, 14, 0);
        var gun = gunObject.AddComponent<CharacterShoot>();
        gun._bullet = ProjectileTemplates.Fireball;
        gun.FireRate = ProjectileTemplates.FireballLifetime / BulletsInFlight;
        gun.isShooting = true;
        // Settle: pools fill, enemies reach their patrol and every lazily made buffer exists before measuring.
        for (int i = 0; i < 900; i++) _host.Step();
    }

    [Benchmark(Description = "one frame of level 5 with 30 movers, 10 throwers and 20 fireballs")]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _level.Dispose();
    }

}
