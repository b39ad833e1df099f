namespace Vinedash.Engine;

/// <summary>Oscillator shapes of the chiptune synthesizer.</summary>
public enum Waveform
{
    Square,
    Triangle,
    Noise,
    Sine,
}

/// <summary>
/// One synthesized tone: a waveform with a pitch sweep and an attack-decay-release envelope, written (added) into a
/// sample buffer. Noise comes from a 15-bit shift register reseeded per tone, so every render is identical.
/// </summary>
internal struct Tone
{
    public Waveform Wave;
    /// <summary>Seconds from the buffer start.</summary>
    public float Start;
    public float Duration;
    public float FreqFrom;
    /// <summary>Frequency at the end; equal to <see cref="FreqFrom"/> for a steady pitch. The sweep is exponential.</summary>
    public float FreqTo;
    public float Volume;
    /// <summary>Square duty cycle (0.125, 0.25, 0.5).</summary>
    public float Duty;
    public float Attack;
    /// <summary>Seconds over which the level falls from full to <see cref="Sustain"/>.</summary>
    public float Decay;
    public float Sustain;
    public float Release;
    public float VibratoHz;
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth;
    public float VibratoDelay;
    public uint Seed;

    public static Tone Of(Waveform wave, float start, float duration, float from, float to, float volume, float duty = 0.5f)
        => new()
        {
            Wave = wave,
            Start = start,
            Duration = duration,
            FreqFrom = from,
            FreqTo = to,
            Volume = volume,
            Duty = duty,
            Attack = 0.004f,
            Decay = duration,
            Sustain = 0.15f,
            Release = 0.01f,
            Seed = 1,
        };

    /// <summary>Adds the tone into <paramref name="buffer"/>; with <paramref name="wrap"/> samples past the end continue at the start.</summary>
    public readonly void Render(Span<float> buffer, int sampleRate, bool wrap = false, int startSample = -1)
    {
        int first = startSample >= 0 ? startSample : (int)MathF.Round(Start * sampleRate);
        int length = (int)(Duration * sampleRate);
        int releaseLen = Math.Max(1, (int)(Release * sampleRate));
        int total = length + releaseLen;
        double phase = 0;
        uint lfsr = (Seed & 0x7FFF) | 1;
        float noiseValue = 1;
        double noiseAcc = 0;
        float ratio = FreqFrom > 0 && FreqTo > 0 ? FreqTo / FreqFrom : 1;
        float attack = MathF.Max(Attack, 1f / sampleRate);
        double logRatio = Math.Log(ratio);
        float lastEnv = 0;
        for (int i = 0; i < total; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            float t = i / (float)sampleRate;
            float env;
            if (i < length)
            {
                env = t < attack ? t / attack
                    : Decay > 0 && t - attack < Decay ? 1 - (1 - Sustain) * ((t - attack) / Decay)
                    : Sustain;
                lastEnv = env;
            }
            else env = lastEnv * (1 - (i - length) / (float)releaseLen);

            double freq = FreqFrom;
            if (ratio != 1)
            {
                float progress = Duration > 0 ? MathF.Min(1, t / Duration) : 0;
                freq *= Math.Exp(logRatio * progress);
            }
            if (VibratoDepth > 0 && t > VibratoDelay)
                freq *= Math.Pow(2, VibratoDepth * MathF.Sin(2 * MathF.PI * VibratoHz * (t - VibratoDelay)) / 12.0);

            float s;
            switch (Wave)
            {
                case Waveform.Square:
                    s = phase < Duty ? 1f : -1f;
                    break;
                case Waveform.Triangle:
                    s = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
                    break;
                case Waveform.Sine:
                    s = MathF.Sin((float)(2 * Math.PI * phase));
                    break;
                default:
                    noiseAcc += freq / sampleRate;
                    while (noiseAcc >= 1)
                    {
                        noiseAcc -= 1;
                        uint bit = (lfsr ^ (lfsr >> 1)) & 1;
                        lfsr = (lfsr >> 1) | (bit << 14);
                        noiseValue = (lfsr & 1) != 0 ? 1f : -1f;
                    }
                    s = noiseValue;
                    break;
            }
            phase += freq / sampleRate;
            phase -= Math.Floor(phase);
            buffer[index] += s * env * Volume;
        }
    }
}

/// <summary>Float buffer helpers shared by the effect and music synthesizers.</summary>
internal static class SampleBuffer
{
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Gentle one-pole low-pass that takes the harsh edge off raw square waves.</summary>
    public static void Smooth(Span<float> buffer, float amount, bool wrap)
    {
        if (buffer.Length == 0) return;
        float y = wrap ? buffer[^1] : 0;
        if (wrap)
        {
            // settle the filter on the loop's tail so the seam is filtered like every other sample
            for (int i = Math.Max(0, buffer.Length - 2048); i < buffer.Length; i++) y += (buffer[i] - y) * amount;
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            y += (buffer[i] - y) * amount;
            buffer[i] = y;
        }
    }

    /// <summary>Scales to <paramref name="peak"/> and converts to 16-bit samples.</summary>
    public static short[] ToPcm(ReadOnlySpan<float> buffer, float peak)
    {
        var pcm = new short[buffer.Length];
        ToPcm(buffer, peak, pcm);
        return pcm;
    }

    /// <summary>Scales to <paramref name="peak"/> and converts to 16-bit samples in <paramref name="pcm"/> (as long as the buffer).</summary>
    public static void ToPcm(ReadOnlySpan<float> buffer, float peak, Span<short> pcm)
    {
        if (pcm.Length < buffer.Length) throw new ArgumentException("The sample span is shorter than the buffer.", nameof(pcm));
        float current = Peak(buffer);
        float gain = current > 0 ? peak / current : 0;
        for (int i = 0; i < buffer.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(buffer[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
    }
}
