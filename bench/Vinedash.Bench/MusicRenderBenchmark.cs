using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Bench;

/// <summary>The forms the music tracks' mixing buffer can take (<see cref="MusicMixing"/>).</summary>
public enum MixBuffer
{
    /// <summary>No render at all (the frames' baseline).</summary>
    None,
    /// <summary>Native memory allocated for a batch of renders and freed after it.</summary>
    Native,
    /// <summary>A managed array allocated by the first render that needs it and kept for every later one.</summary>
    ManagedKept,
    /// <summary>A managed array allocated for a batch of renders and dropped after it.</summary>
    ManagedPerBatch,
}

/// <summary>
/// A batch of music renders as the first scene asks for them (every shipped track, one after another) with the mixing
/// buffer in a given form. It calls the engine's own mixing code, so every form gives the engine's samples (checked
/// when the tracks are loaded). The clips' sample arrays are allocated once by the caller, as the engine's caller
/// does before the worker starts, and reused: the mixing buffer is the only large allocation.
/// </summary>
internal sealed class MusicMixing
{
    private delegate void RenderIntoFn(MusicTrack track, int sampleRate, Span<float> buffer, int passes, bool wrap);
    private delegate void SmoothFn(Span<float> buffer, float amount, bool wrap);
    private delegate void ToPcmFn(ReadOnlySpan<float> buffer, float peak, Span<short> pcm);

    private static readonly Type SampleBuffer = typeof(MusicSynth).Assembly.GetType("Vinedash.Engine.SampleBuffer", throwOnError: true);
    private static readonly RenderIntoFn RenderInto = Bind<RenderIntoFn>(typeof(MusicSynth), "RenderInto");
    private static readonly SmoothFn Smooth = Bind<SmoothFn>(SampleBuffer, "Smooth");
    private static readonly ToPcmFn ToPcm = Bind<ToPcmFn>(SampleBuffer, "ToPcm");

    private readonly MixBuffer _form;
    private readonly MusicTrack[] _tracks;
    private readonly short[][] _pcm;
    private float[] _kept;

    public MusicMixing(MixBuffer form)
    {
        _form = form;
        Application.AssetsPath = BenchLevel.FindAssets();
        var library = SoundLibrary.Load();
        _tracks = library.MusicNames.Select(n => library.Tracks[n]).ToArray();
        _pcm = _tracks.Select(t => new short[MusicSynth.SampleCount(t)]).ToArray();
        if (form == MixBuffer.None) return;
        RenderBatch();
        for (int i = 0; i < _tracks.Length; i++)
            if (!_pcm[i].AsSpan().SequenceEqual(MusicSynth.Render(_tracks[i]).Samples))
                throw new InvalidOperationException(_tracks[i].Name + ": the samples differ from the engine's render");
    }

    /// <summary>Floats in the longest track (the mixing buffer's length).</summary>
    public int Longest => _pcm.Max(p => p.Length);

    private static T Bind<T>(Type type, string name) where T : Delegate
    {
        var parameters = typeof(T).GetMethod("Invoke")!.GetParameters().Select(p => p.ParameterType).ToArray();
        var method = type.GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, parameters)
                     ?? throw new MissingMethodException(type.Name, name);
        return method.CreateDelegate<T>();
    }

    public void RenderBatch()
    {
        int longest = Longest;
        nint native = 0;
        float[] managed = null;
        switch (_form)
        {
            case MixBuffer.None:
                return;
            case MixBuffer.Native:
                native = Marshal.AllocHGlobal(longest * sizeof(float)); // malloc, as NativeMemory.Alloc
                break;
            case MixBuffer.ManagedKept:
                if (_kept == null || _kept.Length < longest) _kept = new float[longest];
                managed = _kept;
                break;
            default:
                managed = new float[longest];
                break;
        }
        try
        {
            for (int i = 0; i < _tracks.Length; i++)
            {
                var pcm = _pcm[i];
                var mix = native != 0 ? NativeSpan(native, pcm.Length) : managed.AsSpan(0, pcm.Length);
                mix.Clear();
                RenderInto(_tracks[i], SoundSynth.SampleRate, mix, 1, true);
                Smooth(mix, 0.5f, true);
                ToPcm(mix, MusicSynth.MusicPeak, pcm);
            }
        }
        finally
        {
            if (native != 0) Marshal.FreeHGlobal(native);
        }
    }

    // A span over native memory without an unsafe block (this project compiles none).
    private static Span<float> NativeSpan(nint address, int length)
        => MemoryMarshal.CreateSpan(ref Unsafe.AddByteOffset(ref Unsafe.NullRef<float>(), address), length);
}

/// <summary>
/// One batch of music renders (every shipped track) on the benchmark thread, with the mixing buffer in each form:
/// render time and allocations.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GcForce(false)] // no collection of the runner's own between iterations: only those the renders cause
public class MusicRenderBenchmark
{
    private MusicMixing _mixing;

    [Params(MixBuffer.Native, MixBuffer.ManagedKept, MixBuffer.ManagedPerBatch)]
    public MixBuffer Buffer { get; set; }

    [GlobalSetup]
    public void Setup() => _mixing = new MusicMixing(Buffer);

    [Benchmark(Description = "render the shipped tracks, one batch")]
    public void RenderShippedTracks() => _mixing.RenderBatch();
}

/// <summary>
/// One frame of level 5 (as in <see cref="EnemyLevelFrameBenchmark"/>, the player hovering) while a worker renders
/// batches of music back to back with the mixing buffer in each form, or renders nothing (<see cref="MixBuffer.None"/>,
/// the baseline). What matters is the frame thread's stall: the longest frame, the frames over 1 ms, the collections
/// and the time the runtime paused every thread for them are printed at the end of each run ("frames while
/// rendering: ...").
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GcForce(false)]
public class MusicRenderFrameBenchmark
{
    private MusicMixing _mixing;
    private BenchLevel _level;
    private Thread _worker;
    private volatile bool _stop;
    private long _frames, _framesOverOneMs, _batches;
    private double _longestMs;
    private int _gen0, _gen1, _gen2;
    private TimeSpan _pause;

    [Params(MixBuffer.None, MixBuffer.Native, MixBuffer.ManagedKept, MixBuffer.ManagedPerBatch)]
    public MixBuffer Buffer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = new BenchLevel(EnemyLevelFrameBenchmark.Level);
        var player = GameObject.FindWithTag("Player").GetComponent<Player>();
        player.IsImmortal = true;
        player.Controller.DefaultParameters.Gravity = 0;
        player.Transform.Position = new Vector3(player.Transform.Position.X, 12f, 0f);
        player.Controller.SetForce(Vector2.Zero);
        for (int i = 0; i < 600; i++) _level.Host.Step();
        _mixing = new MusicMixing(Buffer);
        _worker = new Thread(() =>
        {
            while (!_stop)
            {
                _mixing.RenderBatch();
                _batches++;
                if (Buffer == MixBuffer.None) Thread.Sleep(50);
            }
        })
        { IsBackground = true, Name = "music render" };
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _worker.Start();
    }

    [Benchmark(Description = "one frame of level 5 while music renders")]
    public void FrameWhileRendering()
    {
        long start = Stopwatch.GetTimestamp();
        _level.Host.Step();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _frames++;
        if (ms > 1) _framesOverOneMs++;
        if (ms > _longestMs) _longestMs = ms;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _worker.Join();
        long batches = Buffer == MixBuffer.None ? 0 : _batches;
        Console.WriteLine($"frames while rendering ({Buffer}): {_frames} frames, {batches} batches of renders, longest frame {_longestMs:F3} ms, " +
                          $"{_framesOverOneMs} over 1 ms; collections gen0 {GC.CollectionCount(0) - _gen0}, gen1 {GC.CollectionCount(1) - _gen1}, " +
                          $"gen2 {GC.CollectionCount(2) - _gen2}, paused {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:F1} ms");
        _level.Dispose();
    }
}
