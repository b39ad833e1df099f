using _Game.Scripts.Data.ProfileData;
using BenchmarkDotNet.Attributes;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Actors.Enemies;
using Vinedash.Game.Levels;

namespace Vinedash.Bench;

/// <summary>
/// One headless game frame (input, fixed steps with their trigger contacts, frame calls and routines, the character
/// controllers' moves, the camera) on world 1's busiest level for enemies, level 5, built from the shipped bundle with
/// the game's templates, with every enemy walking. The player hovers above the start, out of the enemies' reach
/// (immortal, without gravity), and the enemies walk as their templates ship: one that walks off the level's edge
/// falls and is removed below it, so every measured frame is a steady playing frame. <see cref="InterfaceLabels"/>
/// false switches off the in-level interface's per-frame
/// label update, to show the frame of everything else on its own.
/// Targets: at most 0.25 ms per frame and no allocation per frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EnemyLevelFrameBenchmark
{
    public const int Level = 5;

    private EngineHost _host;
    private BenchLevel _level;

    /// <summary>Enemies still in the level when measuring starts.</summary>
    public int Enemies { get; private set; }

    [Params(true, false)]
    public bool InterfaceLabels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel(Level);
        _host = _level.Host;

        var walkers = SceneObject.FindObjectsOfType<SimpleWalk>();
        foreach (var walk in walkers)
        {
            walk.waitingPlayer = false;
            walk.currentSpeed = walk.Speed;
        }
        var player = GameObject.FindWithTag("Player").GetComponent<Player>();
        player.IsImmortal = true;
        player.Controller.DefaultParameters.Gravity = 0;
        player.Transform.Position = new Vector3(player.Transform.Position.X, 12f, 0f);
        player.Controller.SetForce(Vector2.Zero);
        if (!InterfaceLabels)
            foreach (var ui in SceneObject.FindObjectsOfType<Vinedash.Game.UI.UIManager>()) ui.Enabled = false;
        // Settle: enemies reach their patrol and every lazily made buffer exists before measuring.
        for (int i = 0; i < 600; i++) _host.Step();
        // About half of level 5's twelve walk off the level while settling and are removed below it.
        Enemies = SceneObject.FindObjectsOfType<SimpleWalk>().Length;
    }

    [Benchmark(Description = "one frame of level 5, enemies walking")]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _level.Dispose();
    }

}
