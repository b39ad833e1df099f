/*
 * Synthesizes short one-shot sounds from lists of tones. Each name maps to a recipe that builds
 * its tones through the helpers Sq, Tri, Noise and Arpeggio, with times in seconds and pitches in
 * Hz. Create runs the recipe, mixes the tones into one buffer, smooths it, fades both ends and
 * converts it to 16-bit samples at a common peak. SoundLibrary does this once for every name when
 * it is built and keeps the clips.
 */
namespace Vinedash.Engine;

/// <summary>
/// Builds the game's sound effects in code: square, triangle and noise tones with envelopes and pitch sweeps,
/// 44100 Hz mono. Every effect is normalised to <see cref="EffectPeak"/>, below the music's peak level,
/// and the same name always gives the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Also the default rate for MusicSynth and the rate of SoundLibrary's silent clip.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>Peak level of every effect (fraction of full scale); music peaks at <see cref="MusicSynth.MusicPeak"/>.</summary>
    public const float EffectPeak = 0.5f;

    /// <summary>
    /// Must stay declared above EffectNames, whose initializer reads these keys: static
    /// initializers run in textual order. An effect's name also takes precedence over music, as
    /// SoundLibrary refuses a track with the same name.
    /// </summary>
    private static readonly Dictionary<string, Func<List<Tone>>> Recipes = new()
    {
        ["jump"] = Jump,
        ["stomp"] = Stomp,
        ["block_break"] = BlockBreak,
        ["block_hit"] = BlockHit,
        ["coin"] = Coin,
        ["powerup_appear"] = PowerupAppear,
        ["powerup_take"] = PowerupTake,
        ["kill"] = Kill,
        ["death"] = Death,
        ["finish"] = Finish,
        ["shoot"] = Shoot,
        ["strong_jump"] = StrongJump,
        ["enemy_throw"] = EnemyThrow,
        ["enemy_hop"] = EnemyHop,
        ["boss_hit"] = BossHit,
        ["button_click"] = ButtonClick,
        ["life_up"] = LifeUp,
        ["spin_tick"] = SpinTick,
        ["splash"] = Splash,
        ["stroke"] = Stroke,
        ["squeak"] = Squeak,
        ["rattle"] = Rattle,
    };

    /// <summary>Every effect name, in a fixed order.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Recipes.Keys.ToArray();

    /// <summary>
    /// The null test is needed because a dictionary throws on a null key.
    /// </summary>
    public static bool HasEffect(string name) => name != null && Recipes.ContainsKey(name);

    /// <summary>Synthesizes the effect <paramref name="name"/>; throws <see cref="KeyNotFoundException"/> for unknown names.</summary>
    public static AudioClip Create(string name)
    {
        // Null is tested first so that it raises the same exception as an unknown name.
        if (name == null || !Recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"No sound effect named '{name}'");
        var tones = recipe();
        // The latest end over all tones, since the last tone in a list need not finish last: in
        // BossHit the second one does, at 0.05 + 0.14 = 0.19 s plus its release. Max throws on an
        // empty list, so a recipe must return at least one tone.
        float end = tones.Max(t => t.Start + t.Duration + t.Release);
        // Rounded up with one sample to spare: an end of 0.25 s gives 11025 + 1 samples.
        var buffer = new float[(int)MathF.Ceiling(end * SampleRate) + 1];
        foreach (var t in tones) t.Render(buffer, SampleRate);
        // No wrapping, unlike in MusicSynth: an effect plays once, so its end must not blend into
        // its start.
        SampleBuffer.Smooth(buffer, 0.6f, wrap: false);
        // Done before the conversion, so that the level is set from the samples as they will be
        // heard.
        FadeEdges(buffer, 0.002f);
        return new AudioClip(name, SampleBuffer.ToPcm(buffer, EffectPeak), SampleRate);
    }

    /// <summary>
    /// Ramps both ends to zero so the sound does not click when it starts or stops. At 0.002 s the
    /// ramp is (int)88.2 = 88 samples: the outermost sample is multiplied by 0, the 45th from
    /// either end by 44/88 = 0.5.
    /// </summary>
    private static void FadeEdges(float[] b, float seconds)
    {
        // Half the buffer at most, so the two ramps never scale the same sample twice. With fewer
        // than two samples n is 0 and the loop, with its division, is skipped.
        int n = Math.Min(b.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            b[i] *= g;
            b[^(i + 1)] *= g;
        }
    }

    // ---- recipes ----------------------------------------------------------------------------

    private static float Note(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>
    /// Equal from and to hold the pitch; different values sweep it. The sixth argument is the duty
    /// here but the sustain in Tri, so changing one call into the other needs its arguments
    /// checked.
    /// </summary>
    private static Tone Sq(float start, float dur, float from, float to, float vol, float duty = 0.5f, float sustain = 0.4f)
    {
        var t = Tone.Of(Waveform.Square, start, dur, from, to, vol, duty);
        t.Sustain = sustain;
        return t;
    }

    private static Tone Tri(float start, float dur, float from, float to, float vol, float sustain = 0.5f)
    {
        var t = Tone.Of(Waveform.Triangle, start, dur, from, to, vol);
        t.Sustain = sustain;
        return t;
    }

    /// <summary>
    /// The seed is written out in each recipe so that the noise comes out the same on every run.
    /// With the default sustain of 0 the burst dies away instead of holding a level.
    /// </summary>
    private static Tone Noise(float start, float dur, float from, float to, float vol, uint seed, float sustain = 0f)
    {
        var t = Tone.Of(Waveform.Noise, start, dur, from, to, vol);
        t.Seed = seed;
        t.Sustain = sustain;
        return t;
    }

    /// <summary>
    /// Plays the notes back to back: note i starts at start + i * step and lasts one step, so the
    /// run takes notes.Length * step seconds before the last release. Recipes rely on this to place
    /// what follows.
    /// </summary>
    private static List<Tone> Arpeggio(Waveform wave, float start, float step, float volume, float duty, params int[] notes)
    {
        var list = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            var t = Tone.Of(wave, start + i * step, step, Note(notes[i]), Note(notes[i]), volume, duty);
            t.Sustain = 0.6f;
            list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Read the arguments as start, duration, from, to, volume, duty, sustain.
    /// </summary>
    private static List<Tone> Jump() => new() { Sq(0, 0.16f, 300, 760, 0.5f, 0.25f, 0.3f) };

    private static List<Tone> Stomp() => new()
    {
        Sq(0, 0.10f, 520, 130, 0.5f, 0.5f, 0.2f),
        Noise(0, 0.06f, 3000, 1200, 0.3f, 11),
    };

    private static List<Tone> BlockBreak() => new()
    {
        Noise(0, 0.28f, 2200, 500, 0.6f, 23, 0.05f),
        Sq(0, 0.12f, 160, 60, 0.35f, 0.5f, 0.1f),
        Noise(0.06f, 0.16f, 5000, 2500, 0.25f, 29),
    };

    private static List<Tone> BlockHit() => new()
    {
        Tri(0, 0.10f, 240, 110, 0.7f, 0.2f),
        Sq(0, 0.05f, 180, 140, 0.25f, 0.5f, 0.2f),
    };

    /// <summary>
    /// Two steady notes, about 988 Hz and then 1319 Hz, the second starting as the first ends at
    /// 0.06 s. The high sustain holds the first; the low one lets the second ring out.
    /// </summary>
    private static List<Tone> Coin() => new()
    {
        Sq(0, 0.06f, Note(83), Note(83), 0.45f, 0.5f, 0.9f),
        Sq(0.06f, 0.30f, Note(88), Note(88), 0.45f, 0.5f, 0.05f),
    };

    private static List<Tone> PowerupAppear()
    {
        var list = new List<Tone>();
        for (int i = 0; i < 8; i++)
        {
            // Climbs in whole tones from note 60 to 74, and each step sweeps up by half its
            // frequency: the first goes from about 262 to 392 Hz.
            float f = Note(60 + i * 2);
            var t = Tone.Of(Waveform.Triangle, i * 0.05f, 0.05f, f, f * 1.5f, 0.6f);
            t.Sustain = 0.7f;
            list.Add(t);
        }
        return list;
    }

    private static List<Tone> PowerupTake()
    {
        // One four-note chord played three times: as written, then 5 and 7 semitones higher.
        var list = Arpeggio(Waveform.Square, 0, 0.045f, 0.4f, 0.25f, 60, 64, 67, 72, 65, 69, 72, 77, 67, 71, 74, 79);
        // Starts at 0.54 s, when the run ends. The 12 is the number of notes above and the 0.045
        // their step, so all must change together.
        var tail = Tone.Of(Waveform.Square, 12 * 0.045f, 0.2f, Note(84), Note(84), 0.35f, 0.25f);
        tail.VibratoHz = 8;
        tail.VibratoDepth = 0.3f;
        list.Add(tail);
        return list;
    }

    private static List<Tone> Kill() => new()
    {
        Sq(0, 0.18f, 900, 180, 0.45f, 0.125f, 0.2f),
        Noise(0, 0.08f, 4000, 1500, 0.3f, 37),
    };

    private static List<Tone> Death()
    {
        // Four notes of 0.12 s end at 0.48 s, leaving a short gap before both slides start at 0.5
        // s. The square then falls two octaves and the triangle one.
        var list = Arpeggio(Waveform.Square, 0, 0.12f, 0.45f, 0.5f, 71, 77, 76, 74);
        list.Add(Sq(0.5f, 0.7f, Note(72), Note(48), 0.45f, 0.5f, 0.6f));
        list.Add(Tri(0.5f, 0.7f, Note(48), Note(36), 0.6f, 0.7f));
        return list;
    }

    private static List<Tone> Finish()
    {
        var list = Arpeggio(Waveform.Square, 0, 0.11f, 0.4f, 0.25f, 67, 72, 76, 79, 84);
        // Takes over the run's last note, 84, at 5 * 0.11 = 0.55 s.
        var hold = Tone.Of(Waveform.Square, 0.55f, 0.6f, Note(84), Note(84), 0.4f, 0.25f);
        hold.Sustain = 0.6f;
        hold.VibratoHz = 6;
        hold.VibratoDepth = 0.25f;
        hold.VibratoDelay = 0.15f;
        list.Add(hold);
        list.AddRange(Arpeggio(Waveform.Triangle, 0, 0.22f, 0.6f, 0.5f, 48, 55, 60));
        // Follows the three bass notes at 3 * 0.22 = 0.66 s and ends at 1.16 s, almost together
        // with the held note at 1.15 s.
        list.Add(Tri(0.66f, 0.5f, Note(48), Note(48), 0.6f, 0.6f));
        return list;
    }

    private static List<Tone> Shoot() => new()
    {
        Sq(0, 0.09f, 1400, 380, 0.4f, 0.25f, 0.2f),
        Noise(0, 0.04f, 8000, 6000, 0.15f, 41),
    };

    private static List<Tone> StrongJump()
    {
        // Twice as long as the plain jump and swept much further, with a fast vibrato that makes
        // the rise flutter.
        var t = Sq(0, 0.34f, 180, 1300, 0.45f, 0.25f, 0.5f);
        t.VibratoHz = 18;
        t.VibratoDepth = 0.6f;
        return new() { t, Tri(0, 0.2f, 90, 360, 0.5f, 0.3f) };
    }

    private static List<Tone> EnemyThrow() => new()
    {
        Tri(0, 0.12f, 520, 240, 0.6f, 0.3f),
        Noise(0, 0.07f, 1800, 900, 0.2f, 53),
    };

    /// <summary>
    /// The triangle enters 0.02 s late, but both tones end at 0.09 s.
    /// </summary>
    private static List<Tone> EnemyHop() => new()
    {
        Sq(0, 0.09f, 220, 480, 0.4f, 0.25f, 0.3f),
        Tri(0.02f, 0.07f, 300, 620, 0.3f, 0.3f),
    };

    private static List<Tone> BossHit() => new()
    {
        Sq(0, 0.16f, 330, 110, 0.55f, 0.5f, 0.3f),
        Sq(0.05f, 0.14f, 250, 80, 0.4f, 0.25f, 0.3f),
        Noise(0, 0.12f, 2500, 600, 0.35f, 59),
    };

    private static List<Tone> ButtonClick() => new() { Sq(0, 0.03f, 1500, 1100, 0.35f, 0.5f, 0.3f) };

    /// <summary>
    /// Six notes of 0.09 s, 0.54 s in all before the release.
    /// </summary>
    private static List<Tone> LifeUp() => Arpeggio(Waveform.Square, 0, 0.09f, 0.4f, 0.5f, 76, 79, 88, 84, 86, 91);

    private static List<Tone> SpinTick() => new()
    {
        Sq(0, 0.015f, 2200, 1800, 0.3f, 0.5f, 0.5f),
        Noise(0, 0.01f, 9000, 9000, 0.15f, 59),
    };

    // Water: a burst of noise falling in pitch with a low plop under it.
    private static List<Tone> Splash() => new()
    {
        Noise(0, 0.22f, 6000, 900, 0.55f, 61, 0.1f),
        Tri(0, 0.12f, 420, 140, 0.5f, 0.2f),
        Noise(0.05f, 0.16f, 2500, 1200, 0.25f, 67),
    };

    // A swimming stroke: a soft rising whoosh.
    private static List<Tone> Stroke() => new()
    {
        Noise(0, 0.12f, 700, 1600, 0.3f, 71, 0.3f),
        Tri(0, 0.1f, 180, 330, 0.35f, 0.3f),
    };

    // The bat: two quick high chirps, up then down.
    private static List<Tone> Squeak()
    {
        var up = Sq(0, 0.05f, 2300, 3400, 0.35f, 0.125f, 0.5f);
        // Starts 0.02 s after the first chirp ends, which keeps the two apart.
        var down = Sq(0.07f, 0.06f, 3600, 2200, 0.3f, 0.125f, 0.4f);
        down.VibratoHz = 30;
        down.VibratoDepth = 0.5f;
        return new() { up, down };
    }

    // The scorpion raising its tail: a dry rattle of short noise ticks over a low rising buzz.
    private static List<Tone> Rattle()
    {
        var list = new List<Tone>();
        // Ticks start every 0.045 s and last 0.02 s, so the gaps make the rattle. Each has its own
        // seed, 73 to 78, so they are not copies of one burst.
        for (int i = 0; i < 6; i++) list.Add(Noise(i * 0.045f, 0.02f, 5200, 3800, 0.45f, (uint)(73 + i)));
        // The last tick ends at 0.225 + 0.02 = 0.245 s, so 0.26 s of buzz spans them all.
        list.Add(Sq(0, 0.26f, 140, 210, 0.2f, 0.125f, 0.3f));
        return list;
    }
}
