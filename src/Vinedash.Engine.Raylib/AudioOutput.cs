using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Plays what the engine's audio registry asks for (see <see cref="AudioRegistry"/>): one device voice per audio
/// source, keyed on the source's instance id, and the frame's one-shots. Clips are uploaded once per clip id.
/// Sources that loop (music) or restart part-way are streamed from the clip's samples, which loops without a gap;
/// other sources and one-shots play as device sounds (several copies of one clip may overlap).
/// Without a sound device one warning is logged and everything stays silent.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>Frames per stream refill: about 93 ms at 44.1 kHz, so a slow frame does not starve the music.</summary>
    public const int StreamChunkFrames = 4096;
    private const int CopiesPerClip = 4;

    private sealed class ClipSounds
    {
        public Sound Main;
        public Sound[] Copies;
        public int Next;
    }

    private sealed class Voice
    {
        public int ClipId = -1;
        public int Generation = -1;
        public bool Loop;
        public bool Streamed;
        public Sound Sound;
        public bool HasSound;
        public int SoundClipId = -1;
        public AudioStream Stream;
        public bool HasStream;
        public int StreamRate, StreamChannels;
        public AudioClip Clip;
        public long Cursor;
        public bool Ended;
        public bool DevicePaused;
        public bool Seen;
    }

    private readonly Dictionary<int, ClipSounds> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _gone = new();
    private short[] _chunk = Array.Empty<short>();
    private bool _ready;

    /// <summary>True when a sound device is open.</summary>
    public bool IsReady => _ready;

    /// <summary>Device voices of sources right now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>One-shots started since the device opened.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>Clips uploaded to the device.</summary>
    public int ClipCount => _clips.Count;

    public void Open()
    {
        // Raylib's own failure lines would double our one warning, and ALSA's would bury it.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.Install();
        try
        {
            RL.InitAudioDevice();
            _ready = RL.IsAudioDeviceReady();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!_ready)
        {
            Debug.LogWarning("No sound device could be opened; the game runs without sound");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
    }

    /// <summary>Brings the device voices in line with the registry, then starts the frame's one-shots.</summary>
    public void Update(AudioRegistry registry)
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) v.Seen = false;
        bool listenerPaused = AudioListener.Pause;

        foreach (var src in registry.Sources)
        {
            var clip = src.Clip;
            // A clip still being made starts playing once its samples are there.
            if (clip == null || !clip.IsLoaded || clip.Samples.Length == 0 || (!src.IsPlaying && !src.IsPaused)) continue;
            if (!_voices.TryGetValue(src.InstanceId, out var v))
            {
                v = new Voice();
                _voices[src.InstanceId] = v;
            }
            v.Seen = true;
            if (v.ClipId != clip.Id || v.Generation != src.Generation || v.Loop != src.Loop) Start(v, src);

            float volume = src.EffectiveVolume;
            bool pause = !src.IsPlaying || listenerPaused;
            if (v.Streamed)
            {
                RL.SetAudioStreamVolume(v.Stream, volume);
                RL.SetAudioStreamPitch(v.Stream, src.Pitch);
                if (pause != v.DevicePaused)
                {
                    if (pause) RL.PauseAudioStream(v.Stream); else RL.ResumeAudioStream(v.Stream);
                    v.DevicePaused = pause;
                }
                if (!pause) Feed(v);
            }
            else
            {
                RL.SetSoundVolume(v.Sound, volume);
                RL.SetSoundPitch(v.Sound, src.Pitch);
                if (pause != v.DevicePaused)
                {
                    if (pause) RL.PauseSound(v.Sound); else RL.ResumeSound(v.Sound);
                    v.DevicePaused = pause;
                }
            }
        }

        _gone.Clear();
        foreach (var (id, v) in _voices) if (!v.Seen) _gone.Add(id);
        foreach (var id in _gone)
        {
            Release(_voices[id]);
            _voices.Remove(id);
        }

        float master = registry.MasterVolume;
        foreach (var shot in registry.OneShots)
        {
            if (shot.Clip == null || !shot.Clip.IsLoaded || shot.Clip.Samples.Length == 0) continue;
            var sounds = SoundsFor(shot.Clip);
            var s = sounds.Copies[sounds.Next];
            sounds.Next = (sounds.Next + 1) % sounds.Copies.Length;
            RL.SetSoundVolume(s, Math.Clamp(shot.Volume * master, 0f, 1f));
            RL.SetSoundPitch(s, 1f);
            RL.PlaySound(s);
            OneShotsPlayed++;
        }
    }

    private void Start(Voice v, AudioSource src)
    {
        var clip = src.Clip;
        Silence(v);
        v.ClipId = clip.Id;
        v.Generation = src.Generation;
        v.Loop = src.Loop;
        v.Clip = clip;
        v.DevicePaused = false;
        long frames = clip.Samples.Length / clip.Channels;
        v.Cursor = Math.Clamp((long)(src.Time * clip.SampleRate), 0, Math.Max(0, frames - 1));
        v.Ended = false;
        v.Streamed = src.Loop || v.Cursor > clip.SampleRate / 50;
        if (v.Streamed)
        {
            if (!v.HasStream || v.StreamRate != clip.SampleRate || v.StreamChannels != clip.Channels)
            {
                if (v.HasStream) RL.UnloadAudioStream(v.Stream);
                v.Stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
                v.HasStream = true;
                v.StreamRate = clip.SampleRate;
                v.StreamChannels = clip.Channels;
            }
            Feed(v);
            RL.PlayAudioStream(v.Stream);
            Feed(v);
        }
        else
        {
            // Each source has its own alias of the clip's sound, so two sources with one clip do not cut each other off.
            if (!v.HasSound || v.SoundClipId != clip.Id)
            {
                if (v.HasSound) RL.UnloadSoundAlias(v.Sound);
                v.Sound = RL.LoadSoundAlias(SoundsFor(clip).Main);
                v.HasSound = true;
                v.SoundClipId = clip.Id;
            }
            RL.PlaySound(v.Sound);
        }
    }

    private unsafe void Feed(Voice v)
    {
        var clip = v.Clip;
        int channels = clip.Channels;
        long total = clip.Samples.Length / channels;
        int need = StreamChunkFrames * channels;
        if (_chunk.Length < need) _chunk = new short[need];
        while (RL.IsAudioStreamProcessed(v.Stream))
        {
            int written = 0;
            while (written < StreamChunkFrames)
            {
                if (v.Cursor >= total)
                {
                    if (v.Loop && total > 0) v.Cursor = 0;
                    else
                    {
                        v.Ended = true;
                        break;
                    }
                }
                int n = (int)Math.Min(StreamChunkFrames - written, total - v.Cursor);
                Array.Copy(clip.Samples, v.Cursor * channels, _chunk, written * channels, n * channels);
                written += n;
                v.Cursor += n;
            }
            if (written < StreamChunkFrames) Array.Clear(_chunk, written * channels, (StreamChunkFrames - written) * channels);
            fixed (short* p = _chunk) RL.UpdateAudioStream(v.Stream, p, StreamChunkFrames);
            if (v.Ended) break;
        }
    }

    private static void Silence(Voice v)
    {
        if (v.ClipId < 0) return;
        if (v.Streamed) { if (v.HasStream) RL.StopAudioStream(v.Stream); }
        else RL.StopSound(v.Sound);
        v.ClipId = -1;
    }

    private static void Release(Voice v)
    {
        Silence(v);
        if (v.HasStream) RL.UnloadAudioStream(v.Stream);
        if (v.HasSound) RL.UnloadSoundAlias(v.Sound);
        v.HasStream = v.HasSound = false;
    }

    private unsafe ClipSounds SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var cs)) return cs;
        var handle = GCHandle.Alloc(clip.Samples, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                // Raylib-cs names the frame count (samples per channel) SampleCount.
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            var main = RL.LoadSoundFromWave(wave);
            var copies = new Sound[CopiesPerClip];
            copies[0] = RL.LoadSoundFromWave(wave);
            for (int i = 1; i < copies.Length; i++) copies[i] = RL.LoadSoundAlias(copies[0]);
            cs = new ClipSounds { Main = main, Copies = copies };
        }
        finally
        {
            handle.Free();
        }
        _clips[clip.Id] = cs;
        return cs;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var cs in _clips.Values)
        {
            for (int i = cs.Copies.Length - 1; i >= 1; i--) RL.UnloadSoundAlias(cs.Copies[i]);
            RL.UnloadSound(cs.Copies[0]);
            RL.UnloadSound(cs.Main);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
        _ready = false;
    }
}
