namespace Vinedash.Engine;

/// <summary>
/// Renders a <see cref="MusicTrack"/> into one loop of 44100 Hz mono samples. Notes that ring past the loop's end
/// continue at its start, so the clip played back to back sounds exactly like endless playing.
/// </summary>
public static class MusicSynth
{
    /// <summary>Peak level of every track (fraction of full scale); effects stay below it.</summary>
    public const float MusicPeak = 0.7f;

    public static AudioClip Render(MusicTrack track, int sampleRate = SoundSynth.SampleRate)
        => new(track.Name, RenderPcm(track, sampleRate), sampleRate);

    /// <summary>The track as a clip whose samples are rendered on a worker thread; its length is known at once.</summary>
    public static AudioClip RenderInBackground(MusicTrack track, int sampleRate = SoundSynth.SampleRate)
        => AudioClip.Deferred(track.Name, SampleCount(track, sampleRate), StartRender(track, sampleRate), sampleRate);

    /// <summary>The track as a clip rendered on a worker thread once its samples are first asked for; its length is
    /// known at once.</summary>
    public static AudioClip RenderOnFirstUse(MusicTrack track, int sampleRate = SoundSynth.SampleRate)
        => AudioClip.OnFirstUse(track.Name, SampleCount(track, sampleRate), () => StartRender(track, sampleRate), sampleRate);

    private static Task<short[]> StartRender(MusicTrack track, int sampleRate)
    {
        // The clip's samples are allocated here, by the caller, while the game starts: a worker allocating megabytes
        // from the managed heap later would hold the allocator's lock for milliseconds, and a frame that needs a
        // new allocation block meanwhile waits for it.
        var pcm = new short[SampleCount(track, sampleRate)];
        lock (RenderGate)
        {
            var samples = _lastRender.ContinueWith(_ => RenderPcmInto(track, sampleRate, pcm), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            _lastRender = samples;
            return samples;
        }
    }

    // Background renders run one after another and share one mixing buffer, as long as the longest track so far
    // (about 5.6 MB for the shipped tracks): it is allocated by the first render that needs it and kept, so a later
    // batch of renders allocates nothing large and causes no collection (see bench/README.md).
    private static readonly object RenderGate = new();
    private static Task _lastRender = Task.CompletedTask;
    private static float[] _mixBuffer;

    private static short[] RenderPcmInto(MusicTrack track, int sampleRate, short[] pcm)
    {
        int count = pcm.Length;
        if (_mixBuffer == null || _mixBuffer.Length < count) _mixBuffer = new float[count];
        var mix = _mixBuffer.AsSpan(0, count);
        mix.Clear();
        RenderInto(track, sampleRate, mix, passes: 1, wrap: true);
        SampleBuffer.Smooth(mix, 0.5f, wrap: true);
        SampleBuffer.ToPcm(mix, MusicPeak, pcm);
        return pcm;
    }

    /// <summary>Samples in one loop of the track.</summary>
    public static int SampleCount(MusicTrack track, int sampleRate = SoundSynth.SampleRate)
        => track.StepCount == 0 ? 1 : track.StepCount * track.SamplesPerStep(sampleRate);

    private static short[] RenderPcm(MusicTrack track, int sampleRate)
    {
        var buffer = RenderSamples(track, sampleRate, passes: 1, wrap: true);
        SampleBuffer.Smooth(buffer, 0.5f, wrap: true);
        return SampleBuffer.ToPcm(buffer, MusicPeak);
    }

    /// <summary>Unscaled, unfiltered samples of <paramref name="passes"/> loops, tails wrapped to the start or cut at the end (for analysis tools and checks).</summary>
    public static float[] RenderSamples(MusicTrack track, int sampleRate, int passes, bool wrap)
    {
        if (track.StepCount == 0) return new float[1];
        var buffer = new float[track.StepCount * track.SamplesPerStep(sampleRate) * passes];
        RenderInto(track, sampleRate, buffer, passes, wrap);
        return buffer;
    }

    // Adds the notes of passes loops into buffer (step count x samples per step x passes long, zeroed).
    private static void RenderInto(MusicTrack track, int sampleRate, Span<float> buffer, int passes, bool wrap)
    {
        int sps = track.SamplesPerStep(sampleRate);
        int steps = track.StepCount;
        if (steps == 0) return;
        float stepSeconds = sps / (float)sampleRate;
        for (int ci = 0; ci < track.Channels.Count; ci++)
        {
            var ch = track.Channels[ci];
            for (int pass = 0; pass < passes; pass++)
                for (int s = 0; s < steps; s++)
                {
                    string tok = ch.Steps[s];
                    if (tok is "-" or ".") continue;
                    int length = 1;
                    while (s + length < steps && ch.Steps[s + length] == "-") length++;
                    int start = (pass * steps + s) * sps;
                    uint seed = (uint)(ci * 7919 + s * 104729) ^ 0x5A5Au;
                    foreach (var tone in TonesFor(ch, tok, length * stepSeconds, seed))
                        tone.Render(buffer, sampleRate, wrap, start + (int)MathF.Round(tone.Start * sampleRate));
                }
        }
    }

    private static IEnumerable<Tone> TonesFor(MusicChannel ch, string tok, float duration, uint seed)
    {
        if (ch.Wave == Waveform.Noise)
        {
            switch (tok)
            {
                case "k":
                    yield return Drum(Waveform.Triangle, 0.11f, 160, 45, ch.Volume * 1.6f, seed);
                    yield return Drum(Waveform.Noise, 0.03f, 1200, 300, ch.Volume * 0.6f, seed);
                    break;
                case "s":
                    yield return Drum(Waveform.Noise, 0.14f, 3500, 1800, ch.Volume, seed);
                    yield return Drum(Waveform.Triangle, 0.06f, 240, 150, ch.Volume * 0.7f, seed);
                    break;
                case "h":
                    yield return Drum(Waveform.Noise, 0.035f, 9000, 9000, ch.Volume * 0.5f, seed);
                    break;
                case "H":
                    yield return Drum(Waveform.Noise, 0.12f, 8000, 7000, ch.Volume * 0.5f, seed);
                    break;
            }
            yield break;
        }
        float f = 440f * MathF.Pow(2, (MusicTrack.NoteNumber(tok) - 69) / 12f);
        yield return new Tone
        {
            Wave = ch.Wave,
            Start = 0,
            Duration = MathF.Max(0.02f, duration - 0.012f),
            FreqFrom = f,
            FreqTo = f,
            Volume = ch.Volume,
            Duty = ch.Duty,
            Attack = 0.006f,
            Decay = 0.14f,
            Sustain = ch.Sustain,
            Release = 0.04f,
            VibratoHz = 5.5f,
            VibratoDepth = ch.Vibrato,
            VibratoDelay = 0.18f,
            Seed = seed,
        };
    }

    private static Tone Drum(Waveform wave, float dur, float from, float to, float vol, uint seed) => new()
    {
        Wave = wave,
        Start = 0,
        Duration = dur,
        FreqFrom = from,
        FreqTo = to,
        Volume = vol,
        Attack = 0.001f,
        Decay = dur,
        Sustain = 0,
        Release = 0.005f,
        Seed = seed,
    };
}
