namespace Vinedash.Engine;

/// <summary>A sound in memory: 16-bit PCM samples, interleaved when there is more than one channel. A clip may be
/// made before its samples exist (<see cref="Deferred"/>): its length is known at once, and the samples arrive from
/// work running elsewhere; <see cref="IsLoaded"/> tells whether reading <see cref="Samples"/> would wait for them.</summary>
public sealed class AudioClip
{
    private static int _nextId;
    private short[] _samples;
    private Task<short[]> _pending;
    private readonly Func<Task<short[]>> _start;
    private readonly int _sampleCount;

    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels)
    {
        _samples = samples ?? Array.Empty<short>();
        _sampleCount = _samples.Length;
    }

    private AudioClip(string name, int sampleRate, int channels, Task<short[]> pending = null, int sampleCount = 0,
        Func<Task<short[]>> start = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _pending = pending;
        _start = start;
        _sampleCount = sampleCount;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="samples"/> is still producing
    /// (a music track rendered on a worker thread, so that no frame stops for it).</summary>
    public static AudioClip Deferred(string name, int sampleCount, Task<short[]> samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        return new AudioClip(name, sampleRate, channels, samples, sampleCount);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="start"/> begins to produce the
    /// first time they are asked for (<see cref="IsLoaded"/> or <see cref="Samples"/>): work that nothing may ever
    /// need, such as music in a run without an audio device.</summary>
    public static AudioClip OnFirstUse(string name, int sampleCount, Func<Task<short[]>> start, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        return new AudioClip(name, sampleRate, channels, null, sampleCount, start);
    }

    private Task<short[]> Pending
    {
        get
        {
            if (_pending is null)
                lock (_start)
                    _pending ??= _start() ?? Task.FromResult(Array.Empty<short>());
            return _pending;
        }
    }

    /// <summary>Whether the samples' work has begun (always, except for a clip made with <see cref="OnFirstUse"/>
    /// that nothing has asked yet).</summary>
    public bool IsStarted => _samples is not null || Volatile.Read(ref _pending) is not null;

    /// <summary>Unique id; backends key their device sounds on it.</summary>
    public int Id { get; }
    public string Name { get; }

    /// <summary>The samples; for a deferred clip, waits for them the first time if they are not made yet.
    /// A deferred clip whose work failed reads as silent (no samples).</summary>
    public short[] Samples
    {
        get
        {
            if (_samples is not null) return _samples;
            short[] made;
            try { made = Pending.GetAwaiter().GetResult() ?? Array.Empty<short>(); }
            catch (Exception e)
            {
                Debug.LogError($"[Sound] clip '{Name}' could not be made: {e.Message}");
                made = Array.Empty<short>();
            }
            return _samples = made;
        }
    }

    /// <summary>Whether the samples are there (always, except for a deferred clip still being made).</summary>
    public bool IsLoaded => _samples is not null || Pending.IsCompleted;

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Length in seconds (known before a deferred clip's samples are).</summary>
    public float Length => (_samples?.Length ?? _sampleCount) / (float)(SampleRate * Channels);

    public override string ToString() => Name;
}
