/*
 * Measures one engine step on a settled scene, with two bodies driven along fixed looping paths.
 * Setup builds the scene and then calls Frame for one whole 600-frame loop, so measured frames
 * only revisit positions already passed. Frame writes both positions before stepping the host, and
 * the step then runs the probes and trigger callbacks.
 */
using BenchmarkDotNet.Attributes;
using Vinedash.Engine;

namespace Vinedash.Bench;

/// <summary>
/// One steady-state headless frame of a level with 2000 tiles, 40 coin triggers, a moving player that enters and
/// leaves them, a patrolling enemy trigger and 25 ray probes per frame. The allocation column must read zero.
/// </summary>
[MemoryDiagnoser]
public class FrameAllocationBenchmark
{
    private EngineHost _host;
    private Transform _player, _enemy;
    private int _frame;

    private sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    private sealed class Prober : Behaviour
    {
        public float Sum;
        protected override void Update()
        {
            var p = Transform.Position;
            for (int i = 0; i < 25; i++)
            {
                // Starts run from p.X - 0.4 to p.X + 0.392, across the 0.8-wide player box. The
                // mask admits only layer 8, the tiles, so the player's own box (layer 9) and the
                // coins (layer 10) cannot be hit.
                var hit = Physics2D.Raycast(new Vector2(p.X - 0.4f + i * 0.033f, p.Y), Vector2.Down, 1.5f, 1 << 8);
                if (hit) Sum += hit.Distance;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(1);
        var tile = new Template("tile", go => { go.Layer = 8; go.AddComponent<BoxCollider2D>(); });
        var coin = new Template("coin", go => { go.Layer = 10; go.AddComponent<BoxCollider2D>().IsTrigger = true; go.AddComponent<Counter>(); });
        for (int x = 0; x < 400; x++)
            for (int y = 0; y < 5; y++)
                tile.Instantiate(new Vector3(x + 0.5f, y + 0.5f, 0));
        // Centres run from x = 5 to 102.5 at the player's height, so its path crosses each one.
        for (int i = 0; i < 40; i++) coin.Instantiate(new Vector3(5 + i * 2.5f, 6, 0));
        var player = new GameObject("player") { Layer = 9 };
        player.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1.6f);
        player.AddComponent<Counter>();
        player.AddComponent<Prober>();
        _player = player.Transform;
        var enemy = new GameObject("enemy") { Layer = 12 };
        enemy.AddComponent<BoxCollider2D>().IsTrigger = true;
        _enemy = enemy.Transform;
        // Warm up: every list and set reaches its working size.
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // Goes from 5 to 106.83, past the last coin, then jumps back to 5.
        float x = 5 + (_frame % 600) * 0.17f;
        _player.Position = new Vector3(x, 6, 0);
        // Runs the opposite way, from 105 down to 3.17, meeting the player near step 294 of the
        // loop.
        _enemy.Position = new Vector3(105 - (_frame % 600) * 0.17f, 6, 0);
        _host.Step();
    }
}
