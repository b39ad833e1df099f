using BenchmarkDotNet.Attributes;
using Game;
using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using RL = Raylib_cs.Raylib;

namespace Vinedash.Bench;

/// <summary>
/// One uncapped window frame of level 1 (the game's whole frame: input, play, drawing through Raylib) beside a bare
/// Raylib-cs window that clears and draws the same number of textured quads of a tile's size, nothing else.
/// Needs a display: run the benchmarks under <c>xvfb-run -a</c>. Each case runs in its own process, as BenchmarkDotNet
/// does, so the two windows never meet. The game's case warns when it no longer draws <see cref="Quads"/> quads per
/// frame (within a tenth), as the ratio compares like with like only then.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    /// <summary>Quads the game draws per frame on level 1 at its start (sprites, interface and particles).</summary>
    public const int Quads = 155;

    private WindowLevelRun _run;
    private string _dataDir;
    private Raylib_cs.Texture2D _texture;
    private Raylib_cs.Rectangle[] _sources, _targets;

    [GlobalSetup(Target = nameof(Game))]
    public void SetupGame()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "vinedash-window-bench-" + Guid.NewGuid().ToString("N"));
        _run = WindowLevelRun.Start(BenchLevel.FindAssets(), _dataDir);
        var backend = _run.Backend;
        int drawn = backend.SpritesDrawn + backend.UiQuadsDrawn + backend.ParticlesDrawn;
        if (Math.Abs(drawn - Quads) > Quads / 10)
            Console.WriteLine($"// Warning: the game draws {drawn} quads a frame, the bare window {Quads}: update Quads to compare like with like");
    }

    [GlobalSetup(Target = nameof(BareRaylib))]
    public void SetupBare()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(960, 540, "bare");
        RL.SetTargetFPS(0);
        var image = RL.GenImageChecked(256, 256, 16, 16, new Raylib_cs.Color(200, 120, 60, 255), new Raylib_cs.Color(60, 120, 200, 255));
        _texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        var rng = new System.Random(13);
        _sources = new Raylib_cs.Rectangle[Quads];
        _targets = new Raylib_cs.Rectangle[Quads];
        for (int i = 0; i < Quads; i++)
        {
            _sources[i] = new Raylib_cs.Rectangle(rng.Next(16) * 16, rng.Next(16) * 16, 16, 16);
            _targets[i] = new Raylib_cs.Rectangle(rng.Next(960 - 38), rng.Next(540 - 38), 38, 38); // a tile at the default window size
        }
    }

    [Benchmark(Description = "game window frame, level 1")]
    public void Game() => _run.Host.Step();

    [Benchmark(Baseline = true, Description = "bare Raylib-cs window, same quads")]
    public void BareRaylib()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(41, 54, 111, 255));
        for (int i = 0; i < _sources.Length; i++)
            RL.DrawTexturePro(_texture, _sources[i], _targets[i], System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_run != null)
        {
            _run.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }
        else if (RL.IsWindowReady())
        {
            RL.UnloadTexture(_texture);
            RL.CloseWindow();
        }
    }

}
