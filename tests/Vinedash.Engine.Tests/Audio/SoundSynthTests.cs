/*
 * Checks the synthesized sound effects and the WAV encoder. A table of effect names and length
 * limits drives the per-effect test and is also compared with the names the library lists, so an
 * effect added or removed on one side only makes a test fail. Clips come from one lazily loaded
 * library shared by the tests.
 */
using Vinedash.Engine.Tests.Content;

namespace Vinedash.Engine.Tests.Audio;

public class SoundSynthTests
{
    private static readonly Lazy<SoundLibrary> Library = new(() => SoundLibrary.LoadFolder(AssetPaths.Sounds));

    public static TheoryData<string, float, float> Effects => new()
    {
        // name, shortest and longest length in seconds
        { "jump", 0.1f, 0.4f }, { "stomp", 0.05f, 0.3f }, { "block_break", 0.15f, 0.5f }, { "block_hit", 0.05f, 0.3f },
        { "coin", 0.2f, 0.6f }, { "powerup_appear", 0.3f, 0.8f }, { "powerup_take", 0.5f, 1.0f }, { "kill", 0.1f, 0.4f },
        { "death", 0.9f, 1.6f }, { "finish", 0.9f, 1.6f }, { "shoot", 0.05f, 0.3f }, { "strong_jump", 0.25f, 0.6f },
        { "enemy_throw", 0.08f, 0.3f }, { "button_click", 0.02f, 0.1f }, { "life_up", 0.4f, 0.8f }, { "spin_tick", 0.01f, 0.06f },
        { "enemy_hop", 0.05f, 0.3f }, { "boss_hit", 0.1f, 0.5f }, { "splash", 0.15f, 0.4f }, { "stroke", 0.08f, 0.3f },
        { "squeak", 0.08f, 0.3f }, { "rattle", 0.2f, 0.45f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsAudibleUnclippedQuieterThanMusicAndDeterministic(string name, float minLength, float maxLength)
    {
        var clip = Library.Value.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal((44100, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.Length, minLength, maxLength);
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // At least a quarter of full scale to be heard, at most the effect level plus one step for
        // rounding.
        Assert.InRange(peak, short.MaxValue / 4, (int)(short.MaxValue * SoundSynth.EffectPeak) + 1);
        Assert.True(peak < short.MaxValue * MusicSynth.MusicPeak);
        // The peak alone would let a single spike in an otherwise empty clip pass; the average
        // energy does not.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 800, $"{name} is nearly silent (rms {rms:F0})");
        // A clip that starts or ends far from zero would click when played.
        Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 200);
        // Renders the effect anew and demands identical samples, so its noise may not vary between
        // renders.
        Assert.Equal(clip.Samples, SoundSynth.Create(name).Samples);
    }

    [Fact]
    public void LibraryListsEveryEffectAndPlaysSilenceForUnknownNames()
    {
        var lib = Library.Value;
        Assert.Equal(Effects.Select(e => (string)e[0]).OrderBy(n => n), lib.EffectNames.OrderBy(n => n));
        var silent = lib.Get("no_such_sound");
        Assert.All(silent.Samples, s => Assert.Equal(0, s));
        // Get falls back to a silent clip for an unknown name, while TryGet reports it as missing.
        Assert.False(lib.TryGet("no_such_sound", out _));
    }

    [Fact]
    public void WavWriterWritesAPlayableHeader()
    {
        var clip = Library.Value.Get("coin");
        var bytes = WavWriter.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // In the 44-byte header the sample rate is at offset 24 and the data size in bytes at 40.
        // Samples take two bytes each, so sample 100 is found at 44 + 200.
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(clip.Samples[100], BitConverter.ToInt16(bytes, 44 + 200));
    }
}
