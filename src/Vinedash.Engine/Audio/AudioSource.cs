namespace Vinedash.Engine;

/// <summary>
/// Plays a clip: looping music, a sound started from code, or one-shots layered over it.
/// The engine keeps the playing state and position (advanced by unscaled time, so sound keeps going while the
/// time scale is 0); the backend reads the state from <see cref="EngineHost.Audio"/> and produces the sound.
/// Disabling the source or its object stops it. With <see cref="PlayOnAwake"/> the source plays when enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current sound.</summary>
    public AudioClip Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (IsPlaying || IsPaused) Stop();
        }
    }

    /// <summary>Volume from 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>Playback rate: 1 is normal, 2 is twice as fast (and an octave higher). Clamped to 0.05 .. 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.05f, 4f);
    }

    /// <summary>A muted source keeps playing (its position advances) but is silent.</summary>
    public bool Mute { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip as soon as the source is enabled (true by default).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, a pause, or the end of a non-looping clip.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while paused with <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds within the clip. Setting it seeks.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float len = _clip?.Length ?? 0;
            _time = Math.Clamp(value, 0, len);
            Generation++;
        }
    }

    /// <summary>Bumped whenever the backend must (re)start the device sound at <see cref="Time"/>:
    /// on <see cref="Play"/> and on seeking. Pausing and resuming do not bump it.</summary>
    public int Generation { get; private set; }

    /// <summary>The volume the backend plays at: 0 when this source or the listener is muted, else
    /// <see cref="Volume"/> times <see cref="AudioListener.Volume"/>.</summary>
    public float EffectiveVolume => Mute || AudioListener.Mute ? 0f : _volume * AudioListener.Volume;

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it when already playing).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Debug.LogWarning($"AudioSource on '{Name}' has no clip to play");
            return;
        }
        if (!IsEnabledAndActive)
        {
            Debug.LogWarning($"Can not play a disabled audio source on '{Name}'");
            return;
        }
        _time = 0;
        IsPaused = false;
        IsPlaying = true;
        Generation++;
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0;
    }

    /// <summary>Pauses at the current position; <see cref="UnPause"/> resumes.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at <see cref="Volume"/> times
    /// <paramref name="volumeScale"/>. One-shots cannot be stopped and do not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        if (!IsEnabledAndActive || Mute) return; // a muted source plays nothing, effects included
        GameObject.World.Host.Audio.QueueOneShot(clip, _volume * Mathf.Clamp01(volumeScale), this);
    }

    /// <summary>Advances the position by <paramref name="seconds"/> of unscaled time; ends a non-looping clip.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || _clip is null) return;
        float len = _clip.Length;
        _time += seconds * _pitch;
        if (_time < len) return;
        if (Loop && len > 0) _time %= len;
        else
        {
            _time = 0;
            IsPlaying = false;
        }
    }

    internal override void OnEnabledInternal()
    {
        GameObject.World.Host.Audio.Add(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    internal override void OnDisabledInternal()
    {
        Stop();
        GameObject.World.Host.Audio.Remove(this);
    }
}
