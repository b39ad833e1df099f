/*
 * Turns the text of a music track into the step lists that MusicSynth renders. Parse reads line by
 * line in one of two states: outside a pattern, a line sets a property, declares a channel or adds
 * to the order; between "pattern" and "end", it adds tokens to one channel. After the last line
 * the order is expanded into one flat Steps array per channel, all equally long. Steps is null
 * until then, so StepCount and the lengths built on it need a fully parsed track. The first fault
 * ends parsing with an exception, which SoundLibrary catches to report it and leave that track
 * out.
 */
using System.Globalization;

namespace Vinedash.Engine;

/// <summary>One voice of a music track: its waveform and playing style, and its notes for the whole loop.</summary>
public sealed class MusicChannel
{
    /// <summary>
    /// Matched exactly, case included, against the first word of each line inside a pattern.
    /// </summary>
    public string Name { get; init; }
    /// <summary>
    /// Also decides which tokens the channel accepts: Noise takes drum letters, the other waveforms
    /// take notes.
    /// </summary>
    public Waveform Wave { get; init; }
    public float Volume { get; init; } = 0.3f;
    /// <summary>
    /// Duty, Sustain and Vibrato shape only pitched notes; the drum tones MusicSynth builds for a
    /// Noise channel use only Volume.
    /// </summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>Level a held note settles to, as a fraction of its start.</summary>
    public float Sustain { get; init; } = 0.6f;
    /// <summary>Vibrato depth in semitones on held notes (0 for none).</summary>
    public float Vibrato { get; init; }

    /// <summary>One token per step for the whole loop: a note ("C5", "F#3"), "-" hold, "." rest, or a drum ("k", "s", "h").</summary>
    public string[] Steps { get; internal set; }
}

/// <summary>
/// A looping chiptune track read from a text file (see assets/sounds/README.md): tempo, channels and patterns
/// played in a given order.
/// </summary>
public sealed class MusicTrack
{
    public string Name { get; init; }
    /// <summary>
    /// Stays null when the text has no title line.
    /// </summary>
    public string Title { get; internal set; }
    /// <summary>"menu", "level" or "boss" (the boss fight's theme).</summary>
    public string Kind { get; internal set; } = "level";
    /// <summary>Worlds this track suits (empty: any).</summary>
    public int[] Worlds { get; internal set; } = Array.Empty<int>();
    public float Tempo { get; internal set; } = 120;
    public int StepsPerBeat { get; internal set; } = 2;
    public List<MusicChannel> Channels { get; } = new();
    /// <summary>
    /// The first channel can speak for all of them because Parse gives every channel the same
    /// number of steps.
    /// </summary>
    public int StepCount => Channels.Count == 0 ? 0 : Channels[0].Steps.Length;

    /// <summary>Samples per step at <paramref name="sampleRate"/> (whole samples, so every loop has the same length).</summary>
    public int SamplesPerStep(int sampleRate) => Math.Max(1, (int)MathF.Round(sampleRate * 60f / (Tempo * StepsPerBeat)));

    /// <summary>
    /// Uses the rounded step size, so it matches the rendered loop: at tempo 120, 2 steps per beat
    /// and 44100 Hz a step is 44100 * 60 / 240 = 11025 samples, and 16 steps last exactly 4
    /// seconds.
    /// </summary>
    public float LengthSeconds(int sampleRate) => StepCount * SamplesPerStep(sampleRate) / (float)sampleRate;

    /// <summary>Parses a track file. Faults raise <see cref="PixelMapException"/> with the file and line.</summary>
    public static MusicTrack Parse(string text, string fileName)
    {
        // SoundLibrary finds the track by this name, so renaming the file renames the music.
        var track = new MusicTrack { Name = Path.GetFileNameWithoutExtension(fileName) };
        var patterns = new Dictionary<string, Dictionary<string, List<string>>>();
        // Pattern names are kept with their line and looked up only after the whole text is read,
        // so an order line may stand before the patterns it names.
        var order = new List<(string name, int line)>();
        // Non-null exactly while reading between "pattern" and "end"; this is what switches the
        // loop between its two states.
        Dictionary<string, List<string>> current = null;
        string currentName = null;
        int currentLine = 0;
        // Null text counts as empty and so ends in the "no channels" fault below.
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            string t = lines[i].Trim();
            if (t.Length == 0 || t[0] == '#') continue;  // '#' also marks sharps, so comments take whole lines
            // A null separator array splits on any white space; the cast picks the overload.
            var w = t.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (current != null)
            {
                if (w[0] == "end")
                {
                    CheckPattern(track, currentName, current, fileName, currentLine);
                    current = null;
                    continue;
                }
                // Searches only the channels read so far, so a channel must be declared above the
                // first pattern that uses it.
                var channel = track.Channels.FirstOrDefault(c => c.Name == w[0]) ?? throw Fail(fileName, ln, $"unknown channel '{w[0]}'");
                // A channel may have several lines in one pattern; later ones append to the same
                // list.
                if (!current.TryGetValue(channel.Name, out var steps)) current[channel.Name] = steps = new List<string>();
                foreach (var tok in w.Skip(1))
                {
                    // Bar lines only help the reader and take up no step.
                    if (tok == "|") continue;
                    CheckToken(channel, tok, fileName, ln);
                    steps.Add(tok);
                }
                continue;
            }
            switch (w[0])
            {
                // Cut from the trimmed line after the five letters of "title", not joined from the
                // words, so spacing inside the title survives.
                case "title": track.Title = t[5..].Trim(); break;
                case "kind":
                    if (w.Length != 2 || (w[1] != "menu" && w[1] != "level" && w[1] != "boss")) throw Fail(fileName, ln, "kind is 'menu', 'level' or 'boss'");
                    track.Kind = w[1];
                    break;
                case "worlds": track.Worlds = w.Skip(1).Select(v => (int)Number(v, fileName, ln)).ToArray(); break;
                case "tempo":
                    track.Tempo = w.Length == 2 ? Number(w[1], fileName, ln) : throw Fail(fileName, ln, "tempo needs beats per minute");
                    if (track.Tempo < 30 || track.Tempo > 400) throw Fail(fileName, ln, "tempo must lie between 30 and 400");
                    break;
                case "steps":
                    // The fraction is dropped before the range check: "2.9" gives 2, while "0.5"
                    // gives 0 and is refused.
                    track.StepsPerBeat = w.Length == 2 ? (int)Number(w[1], fileName, ln) : throw Fail(fileName, ln, "steps needs steps per beat");
                    if (track.StepsPerBeat < 1 || track.StepsPerBeat > 8) throw Fail(fileName, ln, "steps must lie between 1 and 8");
                    break;
                case "channel": track.Channels.Add(ParseChannel(w, fileName, ln)); break;
                case "pattern":
                    if (w.Length != 2) throw Fail(fileName, ln, "pattern needs a name");
                    if (patterns.ContainsKey(w[1])) throw Fail(fileName, ln, $"pattern '{w[1]}' defined twice");
                    current = new Dictionary<string, List<string>>();
                    // Stored while still empty; the following lines fill this same dictionary
                    // through current.
                    patterns[w[1]] = current;
                    currentName = w[1];
                    // Kept so that a missing "end" or uneven channels are reported at the
                    // pattern's first line, not where the fault was noticed.
                    currentLine = ln;
                    break;
                case "order":
                    // Several order lines add up, and a name may be repeated to play its pattern
                    // again.
                    foreach (var p in w.Skip(1)) order.Add((p, ln));
                    break;
                default: throw Fail(fileName, ln, $"unknown line '{w[0]}'");
            }
        }
        if (current != null) throw Fail(fileName, currentLine, $"pattern '{currentName}' has no 'end'");
        if (track.Channels.Count == 0) throw Fail(fileName, lines.Length, "track has no channels");
        if (order.Count == 0) throw Fail(fileName, lines.Length, "track has no order line");
        // Collects each channel's steps for the whole loop. With A of 16 steps and B of 8, "order
        // A A B" gives every channel 40.
        var all = track.Channels.ToDictionary(c => c.Name, _ => new List<string>());
        foreach (var (name, line) in order)
        {
            if (!patterns.TryGetValue(name, out var pat)) throw Fail(fileName, line, $"order names unknown pattern '{name}'");
            // CheckPattern has made sure that the pattern has at least one channel and that all
            // its channels are equally long, so the maximum is simply the pattern's length.
            int len = pat.Values.Max(v => v.Count);
            foreach (var c in track.Channels)
            {
                // A channel the pattern leaves out gets rests for its full length; without them
                // its later notes would come too early against the other channels. Since patterns
                // are simply joined, a "-" opening one pattern holds a note from the end of the
                // one before.
                if (pat.TryGetValue(c.Name, out var steps)) all[c.Name].AddRange(steps);
                else all[c.Name].AddRange(Enumerable.Repeat(".", len));
            }
        }
        foreach (var c in track.Channels) c.Steps = all[c.Name].ToArray();
        return track;
    }

    /// <summary>
    /// Runs at "end", once all lines of the pattern are in. Only channels that appear in the
    /// pattern are compared, each with the first one listed.
    /// </summary>
    private static void CheckPattern(MusicTrack track, string name, Dictionary<string, List<string>> pat, string file, int line)
    {
        if (pat.Count == 0) throw Fail(file, line, $"pattern '{name}' is empty");
        int len = pat.Values.First().Count;
        foreach (var (ch, steps) in pat)
            if (steps.Count != len) throw Fail(file, line, $"pattern '{name}': channel '{ch}' has {steps.Count} steps, '{pat.Keys.First()}' has {len}");
    }

    /// <summary>
    /// The words are "channel", name and waveform, then key=value options in any order; a repeated
    /// option overrides the earlier one.
    /// </summary>
    private static MusicChannel ParseChannel(string[] w, string file, int line)
    {
        if (w.Length < 3) throw Fail(file, line, "expected 'channel NAME square|triangle|noise [volume=..] [duty=..] [sustain=..] [vibrato=..]'");
        var wave = w[2] switch
        {
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "noise" => Waveform.Noise,
            "sine" => Waveform.Sine,
            _ => throw Fail(file, line, $"unknown waveform '{w[2]}'"),
        };
        // These repeat the defaults of MusicChannel, because the initializer below sets every
        // property and would override them.
        float volume = 0.3f, duty = 0.5f, sustain = 0.6f, vibrato = 0;
        foreach (var opt in w.Skip(3))
        {
            int eq = opt.IndexOf('=');
            // Refuses both a missing "=" (-1) and an empty key (0).
            if (eq <= 0) throw Fail(file, line, $"expected key=value, got '{opt}'");
            float v = Number(opt[(eq + 1)..], file, line);
            switch (opt[..eq])
            {
                case "volume": volume = v; break;
                case "duty": duty = v; break;
                case "sustain": sustain = v; break;
                case "vibrato": vibrato = v; break;
                default: throw Fail(file, line, $"unknown channel option '{opt[..eq]}'");
            }
        }
        return new MusicChannel { Name = w[1], Wave = wave, Volume = volume, Duty = duty, Sustain = sustain, Vibrato = vibrato };
    }

    /// <summary>
    /// Checking here, while the line number is known, lets MusicSynth turn tokens into tones
    /// without checking again. Drum letters are case-sensitive: "h" and "H" are different sounds.
    /// </summary>
    private static void CheckToken(MusicChannel c, string tok, string file, int line)
    {
        if (tok is "-" or ".") return;
        if (c.Wave == Waveform.Noise)
        {
            if (tok is "k" or "s" or "h" or "H") return;
            throw Fail(file, line, $"drum channel '{c.Name}': '{tok}' is not k, s, h, H, '-' or '.'");
        }
        if (NoteNumber(tok) < 0) throw Fail(file, line, $"'{tok}' is not a note (like C4, F#5, Bb3), '-' or '.'");
    }

    /// <summary>MIDI note number of "C4", "F#5", "Bb3"; -1 when the token is not a note.</summary>
    public static int NoteNumber(string tok)
    {
        if (string.IsNullOrEmpty(tok) || tok.Length < 2) return -1;
        // Semitones above C, with the letter in either case; -100 marks any other character.
        int semi = char.ToUpperInvariant(tok[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100 };
        // Must come before the flat is applied: "Cb4" brings semi to -1 and is still a valid note,
        // 59.
        if (semi < 0) return -1;
        int k = 1;
        // A "b" counts as a flat only in second place, so "Bb3" is the note B lowered by one.
        if (tok[k] == '#') { semi++; k++; }
        else if (tok[k] == 'b') { semi--; k++; }
        // Also refuses a token with no octave, such as "F#", whose remaining text is empty.
        if (!int.TryParse(tok[k..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 8) return -1;
        // C4 gives 5 * 12 + 0 = 60, F#5 gives 78 and Bb3 gives 58. A4 gives 69, the number
        // MusicSynth tunes to 440 Hz. The lowest accepted note, Cb0, is 11, so a negative result
        // can only mean "not a note".
        return (octave + 1) * 12 + semi;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable on systems that write decimals with a comma.
    /// </summary>
    private static float Number(string v, string file, int line)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw Fail(file, line, $"expected a number, got '{v}'");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions such as ?? and switch arms.
    /// </summary>
    private static PixelMapException Fail(string file, int line, string message) => new(file, line, message);
}
