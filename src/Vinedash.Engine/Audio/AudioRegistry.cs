namespace Vinedash.Engine;

/// <summary>A clip started with <see cref="AudioSource.PlayOneShot"/>, to be played once by the backend.</summary>
public readonly struct OneShotRequest
{
    public OneShotRequest(AudioClip clip, float volume, AudioSource source)
    {
        Clip = clip;
        Volume = volume;
        Source = source;
    }

    public AudioClip Clip { get; }

    /// <summary>Source volume times the one-shot's scale; multiply by <see cref="AudioRegistry.MasterVolume"/> to play.</summary>
    public float Volume { get; }

    /// <summary>The source that asked (it may have been destroyed since).</summary>
    public AudioSource Source { get; }
}

/// <summary>
/// What a sound backend plays, for one host (<see cref="EngineHost.Audio"/>). The contract:
/// <list type="bullet">
/// <item>At the start of every frame the host clears the previous frame's one-shots and advances every playing
/// source by the frame's unscaled delta (unless <see cref="AudioListener.Pause"/>); non-looping sources whose clip
/// ended stop (<see cref="AudioSource.IsPlaying"/> turns false).</item>
/// <item>During the frame game code plays, stops, pauses and queues one-shots.</item>
/// <item>In <see cref="IEngineBackend.EndFrame"/> (or Render) the backend walks <see cref="Sources"/>: a source with
/// <see cref="AudioSource.IsPlaying"/> should sound its <see cref="AudioSource.Clip"/> at
/// <see cref="AudioSource.EffectiveVolume"/> and <see cref="AudioSource.Pitch"/>, looping per <see cref="AudioSource.Loop"/>;
/// a changed <see cref="AudioSource.Generation"/> means restart at <see cref="AudioSource.Time"/>; a paused source
/// pauses; anything else is silent. Sources missing from the list (disabled, destroyed) must be silenced; the backend
/// keys its device sounds on <see cref="SceneObject.InstanceId"/>.</item>
/// <item>The backend then plays each of <see cref="OneShots"/> once at <see cref="OneShotRequest.Volume"/> times
/// <see cref="MasterVolume"/>.</item>
/// </list>
/// Without a backend nothing sounds, but the state advances the same way.
/// </summary>
public sealed class AudioRegistry
{
    private readonly ComponentSet<AudioSource> _sources = new(32, keepOrder: true);
    private readonly List<OneShotRequest> _oneShots = new(16);

    /// <summary>Enabled sources on active objects (playing or not).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources.Items;

    /// <summary>One-shots queued during the current frame.</summary>
    public IReadOnlyList<OneShotRequest> OneShots => _oneShots;

    /// <summary>0 when the listener is muted, else <see cref="AudioListener.Volume"/>.</summary>
    public float MasterVolume => AudioListener.Mute ? 0f : AudioListener.Volume;

    /// <summary>Number of sources playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].IsPlaying) n++;
            return n;
        }
    }

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void QueueOneShot(AudioClip clip, float volume, AudioSource source)
    {
        if (AudioListener.Pause) return;
        _oneShots.Add(new OneShotRequest(clip, volume, source));
    }

    /// <summary>Start of a frame: forget last frame's one-shots, advance playing sources.</summary>
    internal void BeginFrame(float unscaledDelta)
    {
        _oneShots.Clear();
        if (AudioListener.Pause) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(unscaledDelta);
    }
}
