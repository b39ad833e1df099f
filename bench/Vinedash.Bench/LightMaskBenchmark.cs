using BenchmarkDotNet.Attributes;
using Vinedash.Engine;

namespace Vinedash.Bench;

/// <summary>
/// Filling the light mask of a dark level for one frame (the part of a dark frame that runs on the processor besides
/// gathering the lights): the level's view (14 tiles high, 16:9) with the player's light and <see cref="Lights"/>
/// small ones (coins, enemies, crystals) scattered over it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LightMaskBenchmark
{
    [Params(1, 30)]
    public int Lights;

    private readonly LightMask _mask = new() { Darkness = 0.8f };
    private readonly Rect _view = new(100f, -1.5f, 14f * 16f / 9f, 14f);

    [GlobalSetup]
    public void Setup()
    {
        _mask.ClearLights();
        _mask.AddLight(new Vector2(112f, 1f), 4.5f);
        var rng = new System.Random(3);
        for (int i = 1; i < Lights; i++)
            _mask.AddLight(new Vector2(100f + (float)rng.NextDouble() * _view.Width, -1.5f + (float)rng.NextDouble() * 14f), 1.5f);
        _mask.Render(_view);
    }

    [Benchmark(Description = "light mask of one frame")]
    public void Render() => _mask.Render(_view);
}
