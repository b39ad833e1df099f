using BenchmarkDotNet.Attributes;
using Vinedash.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vinedash.Bench;

/// <summary>
/// A character controller's rays: 200,000 short axis-aligned probes (down onto floors, sideways at walls, up at
/// ceilings), cast in fans of four parallel rays across one side of a body, from open air over a level
/// of 1,678 unit tile boxes (ground with pits, steps, floating platforms).
/// Three ways to answer them, interleaved in one run: the engine's grid (baseline), Aether.Physics2D's world ray cast
/// over the same boxes, and a bare occupancy-grid walk written here (one bool per cell, stepping cell by cell), which
/// is the floor any general collider grid can approach. The setup checks that all three give the same distances.
/// Every result is per ray.
/// </summary>
[MemoryDiagnoser]
public class ControllerRaycastBenchmark
{
    public const int TileCount = 1678;
    private const int Width = 400, Height = 24, RayCount = 200_000, RaysPerProbe = 4;
    private EngineHost _host;
    private AWorld _aether;
    private bool[] _solid;
    private Vector2[] _origins, _directions;
    private float[] _lengths;
    private int _mask;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(1);
        _aether = new AWorld(new AVector2(0, -20));
        _solid = new bool[Width * Height];
        var rng = new System.Random(20);
        int placed = 0;
        void Tile(int x, int y)
        {
            if (placed >= TileCount || x < 0 || x >= Width || y < 0 || y >= Height || _solid[y * Width + x]) return;
            _solid[y * Width + x] = true;
            placed++;
            var go = new GameObject("tile") { Layer = 8 };
            go.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0);
            go.AddComponent<BoxCollider2D>();
            var body = _aether.CreateBody(new AVector2(x + 0.5f, y + 0.5f), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            body.CreateRectangle(1, 1, 1, AVector2.Zero);
        }
        // Ground three tiles deep with pits, then steps and floating platforms until the tile count is reached.
        for (int x = 0; x < Width; x++)
            if (x % 37 < 34)
                for (int y = 0; y < 3; y++) Tile(x, y);
        while (placed < TileCount)
        {
            int x = rng.Next(Width), y = 4 + rng.Next(Height - 8), len = 2 + rng.Next(6);
            bool step = rng.Next(3) == 0;
            for (int i = 0; i < len; i++)
                if (step) for (int h = 3; h <= 3 + i && h < Height; h++) Tile(x + i, h);
                else Tile(x + i, y);
        }
        _aether.Step(1f / 60f);
        _mask = LayerMask.GetMask("Platforms");

        _origins = new Vector2[RayCount];
        _directions = new Vector2[RayCount];
        _lengths = new float[RayCount];
        // As a controller casts them: for one body at a time, a fan of four parallel probes across its side.
        var axes = new[] { Vector2.Down, Vector2.Down, Vector2.Left, Vector2.Right, Vector2.Up };
        for (int i = 0; i < RayCount; i += RaysPerProbe)
        {
            float ox, oy;
            bool Open(float x, float y) => !_solid[(int)y * Width + (int)x];
            do { ox = (float)(1 + rng.NextDouble() * (Width - 2)); oy = (float)(3 + rng.NextDouble() * (Height - 5)); }
            while (!Open(ox, oy) || !Open(ox + 0.8f, oy) || !Open(ox, oy + 0.8f) || !Open(ox + 0.27f, oy) || !Open(ox + 0.54f, oy)
                   || !Open(ox, oy + 0.27f) || !Open(ox, oy + 0.54f));
            var dir = axes[rng.Next(axes.Length)];
            float len = (float)(0.1 + rng.NextDouble() * 1.4);
            for (int k = 0; k < RaysPerProbe; k++)
            {
                float spread = 0.8f * k / (RaysPerProbe - 1);
                _origins[i + k] = dir.X == 0 ? new Vector2(ox + spread, oy) : new Vector2(ox, oy + spread);
                _directions[i + k] = dir;
                _lengths[i + k] = len;
            }
        }
        for (int i = 0; i < RayCount; i++)
        {
            var grid = Physics2D.Raycast(_origins[i], _directions[i], _lengths[i], _mask);
            float bare = BareDistance(i), aether = AetherDistance(i);
            float g = grid ? grid.Distance : float.NaN;
            if (!Same(g, bare, 1e-4f) || !Same(g, aether, 2e-2f))
                throw new InvalidOperationException($"ray {i}: grid {g}, bare walk {bare}, Aether {aether}");
        }
    }

    private static bool Same(float a, float b, float tolerance)
        => float.IsNaN(a) ? float.IsNaN(b) : !float.IsNaN(b) && MathF.Abs(a - b) <= tolerance;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = RayCount)]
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

    [Benchmark(OperationsPerInvoke = RayCount)]
    public float BareGridWalk()
    {
        float sum = 0;
        for (int i = 0; i < RayCount; i++)
        {
            float d = BareDistance(i);
            if (!float.IsNaN(d)) sum += d;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = RayCount)]
    public float Aether()
    {
        float sum = 0;
        for (int i = 0; i < RayCount; i++)
        {
            float d = AetherDistance(i);
            if (!float.IsNaN(d)) sum += d;
        }
        return sum;
    }

    /// <summary>Distance to the first solid cell along an axis-aligned ray, or NaN: one bool per cell, nothing else.</summary>
    private float BareDistance(int i)
    {
        var o = _origins[i];
        var d = _directions[i];
        float len = _lengths[i];
        int cx = (int)MathF.Floor(o.X), cy = (int)MathF.Floor(o.Y);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sy = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        // Distance to the first cell edge the ray crosses.
        float t = sx > 0 ? cx + 1 - o.X : sx < 0 ? o.X - cx : sy > 0 ? cy + 1 - o.Y : o.Y - cy;
        while (t <= len)
        {
            cx += sx;
            cy += sy;
            if ((uint)cx >= Width || (uint)cy >= Height) return float.NaN;
            if (_solid[cy * Width + cx]) return t;
            t += 1;
        }
        return float.NaN;
    }

    private float _bestFraction;
    private nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate _callback;

    private float AetherDistance(int i)
    {
        var o = _origins[i];
        var end = o + _directions[i] * _lengths[i];
        _bestFraction = float.NaN;
        _aether.RayCast(_callback ??= Report, new AVector2(o.X, o.Y), new AVector2(end.X, end.Y));
        return float.IsNaN(_bestFraction) ? float.NaN : _bestFraction * _lengths[i];
    }

    private float Report(nkast.Aether.Physics2D.Dynamics.Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (float.IsNaN(_bestFraction) || fraction < _bestFraction) _bestFraction = fraction;
        return fraction;
    }
}
