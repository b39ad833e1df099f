/*
 * Checks the shipped music tracks, the synthesizer that turns them into samples, and the parser of
 * the track text format. Most tests read one lazily loaded sound library, so they see the same
 * clips; the test about deferred rendering loads fresh libraries because it depends on a clip
 * nobody has asked for yet. The rendering tests compare one path of the synthesizer with another
 * (wrapped against repeated, background against direct) instead of with stored samples, so a track
 * may be recomposed without touching them. The parser tests use small inline songs.
 */
using Vinedash.Engine.Tests.Content;

namespace Vinedash.Engine.Tests.Audio;

public class MusicSynthTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, which must therefore not rely on a clip of
    /// it being still unrendered.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Library = new(() => SoundLibrary.LoadFolder(AssetPaths.Sounds));

    [Fact]
    public void ShippedTracksLoadWithMenuAndTwoLevelTracks()
    {
        var lib = Library.Value;
        Assert.Empty(lib.Errors);
        Assert.NotNull(lib.MenuMusicName);
        Assert.True(lib.LevelMusicNames.Count >= 2);
        Assert.Contains(lib.LevelMusicForWorld(1), lib.LevelMusicNames);
        Assert.NotEqual(lib.LevelMusicForWorld(1), lib.LevelMusicForWorld(2));
        Assert.NotEqual(lib.Tracks[lib.LevelMusicForWorld(1)].Tempo, lib.Tracks[lib.LevelMusicForWorld(2)].Tempo);
        // The caverns have two tracks of their own, both slower than the meadow's; the boss fights a faster theme.
        var caverns = lib.LevelMusicNamesForWorld(2);
        // Sequence equality also fixes the order of the names, so swapping the two tracks fails
        // here as well as dropping one.
        Assert.Equal(new[] { "level_caverns", "level_caverns_drip" }, caverns);
        Assert.All(caverns, n => Assert.True(lib.Tracks[n].Tempo < lib.Tracks[lib.LevelMusicForWorld(1)].Tempo));
        // The desert has two of its own, in tempos of neither world before it.
        var desert = lib.LevelMusicNamesForWorld(3);
        Assert.Equal(new[] { "level_desert", "level_desert_mirage" }, desert);
        // Collects the tempos of both earlier worlds, so a desert track that merely differs from
        // its own neighbour is not enough to pass.
        var earlier = lib.LevelMusicNamesForWorld(1).Concat(caverns).Select(n => lib.Tracks[n].Tempo).ToList();
        Assert.All(desert, n => Assert.DoesNotContain(lib.Tracks[n].Tempo, earlier));
        Assert.Equal("boss", lib.BossMusicName);
        // The boss theme must stay out of the level list, or an ordinary level could be given it.
        Assert.DoesNotContain("boss", lib.LevelMusicNames);
        Assert.True(lib.Tracks["boss"].Tempo > lib.Tracks[lib.LevelMusicForWorld(1)].Tempo);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("level_meadow")]
    [InlineData("level_caverns")]
    [InlineData("level_caverns_drip")]
    [InlineData("level_desert")]
    [InlineData("level_desert_mirage")]
    [InlineData("boss")]
    public void TracksLoopSeamlesslyAtTheirLength(string name)
    {
        var lib = Library.Value;
        var track = lib.Tracks[name];
        var clip = lib.Get(name);
        Assert.InRange(clip.Length, 20f, 40f);
        // The widening to int matters: Math.Abs on a short of -32768 throws, because +32768 does
        // not fit in a short.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // The loudest sample has to sit at the music level itself, with only a few steps of slack
        // for rounding, so a track that is too quiet fails just like one that is too loud.
        Assert.InRange(peak, (int)(short.MaxValue * MusicSynth.MusicPeak) - 2, (int)(short.MaxValue * MusicSynth.MusicPeak) + 1);

        // One wrapped loop equals the steady state of endless playing: the second pass of two loops played in a row.
        var loop = MusicSynth.RenderSamples(track, 44100, passes: 1, wrap: true);
        // The second pass starts while notes from the end of the first may still ring, which is
        // what a listener hears from the second loop on; wrapping has to fold those tails into the
        // start of the single pass.
        var twice = MusicSynth.RenderSamples(track, 44100, passes: 2, wrap: false);
        Assert.Equal(loop.Length * 2, twice.Length);
        float worst = 0;
        // A NaN sample fails too: MathF.Max carries it on, and the comparison below is then false.
        for (int i = 0; i < loop.Length; i++) worst = MathF.Max(worst, MathF.Abs(loop[i] - twice[loop.Length + i]));
        Assert.True(worst < 1e-4f, $"seam differs by {worst}");

        // The jump across the seam is no larger than the signal's ordinary sample-to-sample movement.
        int seam = Math.Abs(clip.Samples[0] - clip.Samples[^1]);
        int typical = 0;
        for (int i = 1; i < clip.Samples.Length; i++) typical = Math.Max(typical, Math.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(seam <= typical, $"seam jump {seam} exceeds the largest ordinary step {typical}");
    }

    [Fact]
    public void BackgroundRendersSharingOneMixingBufferGiveExactlyTheSamplesOfDirectRenders()
    {
        var lib = Library.Value;
        // Longest first, then shorter ones, then the longest again: the shared buffer is reused at other lengths.
        var names = lib.Tracks.Keys.OrderByDescending(n => MusicSynth.SampleCount(lib.Tracks[n])).ToList();
        names.Add(names[0]);
        // ToList makes the calls for the whole list before any samples are compared, so the
        // background renders are requested back to back.
        var clips = names.Select(n => MusicSynth.RenderInBackground(lib.Tracks[n])).ToList();
        for (int i = 0; i < names.Count; i++)
            Assert.Equal(MusicSynth.Render(lib.Tracks[names[i]]).Samples, clips[i].Samples);
    }

    [Fact]
    public void WithoutAnAudioDeviceATrackIsRenderedOnlyOnceItsSamplesAreAskedFor()
    {
        // A library of its own, since another test may already have had the shared one render this
        // track.
        var lib = SoundLibrary.LoadFolder(AssetPaths.Sounds);
        string name = lib.MusicNames.First();
        AudioClip clip;
        // The headless host only has to be running while the clip is fetched; it is disposed
        // before the checks below.
        using (EngineHost.CreateHeadless()) Assert.True(lib.TryGet(name, out clip));

        Assert.False(clip.IsStarted);
        // The length comes from the step count and is right before any sample exists. Keep the
        // IsStarted check above the reads of Samples, which set the rendering off.
        Assert.Equal(MusicSynth.SampleCount(lib.Tracks[name]) / (float)SoundSynth.SampleRate, clip.Length, 4);
        Assert.Equal(MusicSynth.Render(lib.Tracks[name]).Samples, clip.Samples);
        Assert.True(clip.IsStarted && clip.IsLoaded);

        // With no engine running (tools), the track is rendered right away, as in a window.
        var other = SoundLibrary.LoadFolder(AssetPaths.Sounds);
        Assert.True(other.TryGet(name, out var eager));
        Assert.True(eager.IsStarted);
    }

    [Theory]
    [InlineData("channel a square\npattern p\na C4 D4\nb C4\nend\norder p", 4, "unknown channel 'b'")]
    [InlineData("channel a square\nchannel b triangle\npattern p\na C4 D4\nb C4\nend\norder p", 3, "has 1 steps")]
    [InlineData("channel a square\npattern p\na C4 H9\nend\norder p", 3, "'H9' is not a note")]
    [InlineData("channel d noise\npattern p\nd k x\nend\norder p", 3, "is not k, s, h")]
    [InlineData("channel a square\npattern p\na C4\nend\norder p q", 5, "unknown pattern 'q'")]
    [InlineData("tempo fast", 1, "expected a number")]
    public void TrackFaultsNameTheLine(string text, int line, string message)
    {
        var e = Assert.Throws<PixelMapException>(() => MusicTrack.Parse(text, "song.txt"));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void NotesHoldsAndRestsBecomeSteps()
    {
        // Pattern p is five steps long, as the bar sign is no step, and pattern q is one. A
        // channel a pattern does not mention rests for its length, so both channels come out with
        // 5 + 1 = 6 steps.
        var t = MusicTrack.Parse("tempo 120\nsteps 2\nchannel a square\nchannel b triangle\npattern p\na A4 - . F#5 | Bb3\nend\npattern q\nb C2\nend\norder p q", "s.txt");
        Assert.Equal(new[] { "A4", "-", ".", "F#5", "Bb3", "." }, t.Channels[0].Steps);
        Assert.Equal(new[] { ".", ".", ".", ".", ".", "C2" }, t.Channels[1].Steps);
        // Notes are numbered in semitones as in MIDI, with A4 at 69: F#5 is nine above it and Bb3
        // eleven below.
        Assert.Equal(69, MusicTrack.NoteNumber("A4"));
        Assert.Equal(78, MusicTrack.NoteNumber("F#5"));
        Assert.Equal(58, MusicTrack.NoteNumber("Bb3"));
        // At 120 beats a minute a beat lasts 0.5 s, and with two steps to the beat a step lasts
        // 0.25 s: 44100 / 4 = 11025 samples.
        Assert.Equal(11025, t.SamplesPerStep(44100));
    }
}
