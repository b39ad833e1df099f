/*
 * Setup fills the engine's scene and an Aether world with the same unit boxes, draws one set of
 * rays, and throws if the three ways of casting disagree on any of them. The benchmark methods
 * then walk those shared ray arrays and return the summed hit distances, which keeps the casts
 * from being optimised away. The Aether path hands its result from callback to caller through a
 * field, so its casts must run one at a time.
 */
using BenchmarkDotNet.Attributes;
using Vinedash.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vinedash.Bench;

/// <summary>
/// Ray casts over a 300 x 20 tile level (solid ground, random platforms and slopes): the engine's grid against a scan
/// of every collider and against Aether.Physics2D's world ray cast (dynamic-tree broad phase) over the same boxes.
/// One operation casts the same 256 rays: mostly the short probes a character controller casts, some long sight lines.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private const int Width = 300, Height = 20, RayCount = 256;
    private EngineHost _host;
    private AWorld _aether;
    private Vector2[] _origins, _directions;
    private float[] _lengths;
    private int _mask;

    public int ColliderCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(1);
        _aether = new AWorld(new AVector2(0, -20));
        var rng = new System.Random(42);
        var solid = new bool[Width, Height];
        // The generator is consulted only from row 3 up, because || stops at the ground rows.
        // Changing the ground height therefore shifts every later random value, rays included.
        // Expect about 900 ground tiles plus a quarter of 5100 cells, some 2175 boxes.
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                solid[x, y] = y < 3 || rng.NextDouble() < 0.25;
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
            {
                if (!solid[x, y]) continue;
                var go = new GameObject("tile") { Layer = 8 };
                // The half offset centres the box in its cell, so tile (4, 2) spans 4 to 5 by 2 to
                // 3 and truncating a coordinate finds its cell.
                go.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0);
                go.AddComponent<BoxCollider2D>();
                var body = _aether.CreateBody(new AVector2(x + 0.5f, y + 0.5f), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                body.CreateRectangle(1, 1, 1, AVector2.Zero);
                ColliderCount++;
            }
        _aether.Step(1f / 60f);
        // This name must map to layer 8, which the tiles use, or the grid and the scan would miss
        // every box.
        _mask = LayerMask.GetMask("Platforms");
        _origins = new Vector2[RayCount];
        _directions = new Vector2[RayCount];
        _lengths = new float[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            // Start in open air, like a character's probes.
            float ox, oy;
            do { ox = (float)(rng.NextDouble() * Width); oy = (float)(3 + rng.NextDouble() * (Height - 3)); }
            while (solid[(int)ox, (int)oy]);
            _origins[i] = new Vector2(ox, oy);
            double a = rng.NextDouble() * Math.PI * 2;
            _directions[i] = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
            // Every fifth ray, 52 of the 256, is 5 to 30 units long; the others are 0.3 to 2.
            _lengths[i] = i % 5 == 0 ? (float)(5 + rng.NextDouble() * 25) : (float)(0.3 + rng.NextDouble() * 1.7);
        }
        // Check the three agree before measuring.
        for (int i = 0; i < RayCount; i++)
        {
            var g = Physics2D.Raycast(_origins[i], _directions[i], _lengths[i], _mask);
            var b = BruteForceQueries.Raycast(_origins[i], _directions[i], _lengths[i], _mask);
            float ad = AetherDistance(i);
            // Hit or miss must match first, then the distance; the scan is the reference for both
            // other methods.
            if (g.Collider is null != b.Collider is null || (g.Collider is not null && MathF.Abs(g.Distance - b.Distance) > 1e-3f))
                throw new InvalidOperationException($"Grid and scan disagree on ray {i}");
            if ((b.Collider is null) != float.IsNaN(ad) || (!float.IsNaN(ad) && MathF.Abs(ad - b.Distance) > 0.02f))
                throw new InvalidOperationException($"Aether and scan disagree on ray {i}: {ad} vs {b.Distance}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// The measured time covers all 256 rays, not one.
    /// </summary>
    [Benchmark(Baseline = true)]
    public float Grid()
    {
        float sum = 0;
        for (int i = 0; i < RayCount; i++)
        {
            var hit = Physics2D.Raycast(_origins[i], _directions[i], _lengths[i], _mask);
            if (hit) sum += hit.Distance;
        }
        return sum;
    }

    [Benchmark]
    public float BruteForce()
    {
        float sum = 0;
        for (int i = 0; i < RayCount; i++)
        {
            var hit = BruteForceQueries.Raycast(_origins[i], _directions[i], _lengths[i], _mask);
            if (hit) sum += hit.Distance;
        }
        return sum;
    }

    [Benchmark]
    public float Aether()
    {
        float sum = 0;
        for (int i = 0; i < RayCount; i++)
        {
            float d = AetherDistance(i);
            // A miss is NaN, and adding a single one would turn the whole sum into NaN.
            if (!float.IsNaN(d)) sum += d;
        }
        return sum;
    }

    private float _bestFraction;

    /// <summary>Nearest hit of ray <paramref name="i"/> in Aether's world: the callback clips the ray to each hit, so the last reported one is the nearest.</summary>
    private float AetherDistance(int i)
    {
        var o = _origins[i];
        var end = o + _directions[i] * _lengths[i];
        // Without this reset, a ray that misses would report the previous ray's hit.
        _bestFraction = float.NaN;
        _aether.RayCast(_callback ??= Report, new AVector2(o.X, o.Y), new AVector2(end.X, end.Y));
        // The fraction is a share of the ray's length: 0.25 on an 8 unit ray gives 2.
        return float.IsNaN(_bestFraction) ? float.NaN : _bestFraction * _lengths[i];
    }

    /// <summary>
    /// Kept after the first cast so that later rays do not each allocate a delegate and distort the
    /// memory figures.
    /// </summary>
    private nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate _callback;

    private float Report(nkast.Aether.Physics2D.Dynamics.Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (float.IsNaN(_bestFraction) || fraction < _bestFraction) _bestFraction = fraction;
        return fraction;
    }
}
