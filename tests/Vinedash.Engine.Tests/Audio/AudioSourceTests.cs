/*
 * Checks playback state that the engine keeps by its own clock, with no sound device: each test
 * steps a headless host and reads position, play state and the host's lists of sources and
 * one-shots. Source builds the object under test from a template, and Clip gives it silence of a
 * known length, so positions can be worked out from the number of steps at 1/60 s each.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Audio;

public class AudioSourceTests
{
    // One second of silence at 1000 Hz.
    private static AudioClip Clip(float seconds = 1f) => new("beep", new short[(int)(1000 * seconds)], sampleRate: 1000);

    private static AudioSource Source(AudioClip clip, bool loop = false, bool playOnAwake = false)
    {
        // Configured inside the template so that the clip and PlayOnAwake are in place before the
        // instance wakes; set on the finished object, PlayOnAwake would come too late.
        var t = new Template("src", go =>
        {
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.PlayOnAwake = playOnAwake;
        });
        return t.Instantiate().GetComponent<AudioSource>();
    }

    [Fact]
    public void NonLoopingClipStopsAfterItsLengthInUnscaledTimeEvenWhenTimeIsStopped()
    {
        using var host = EngineHost.CreateHeadless();
        var s = Source(Clip(0.5f));
        s.Play();
        Time.TimeScale = 0;
        // 29 steps are 0.483 s of the 0.5 s clip; the two further steps make 0.517 s and end it.
        for (int i = 0; i < 29; i++) host.Step();
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.45f, 0.5f);
        host.Step();
        host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Time);
    }

    [Fact]
    public void LoopingClipWrapsAndPauseHoldsPosition()
    {
        using var host = EngineHost.CreateHeadless();
        var s = Source(Clip(0.5f), loop: true);
        s.Play();
        // 40 steps are 0.667 s, which wraps once to 0.167 s.
        for (int i = 0; i < 40; i++) host.Step();
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.15f, 0.18f);
        s.Pause();
        float at = s.Time;
        int gen = s.Generation;
        for (int i = 0; i < 10; i++) host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(at, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // Generation tells a fresh start from a resumed one: UnPause keeps it, Play raises it by
        // one.
        Assert.Equal(gen, s.Generation);
        s.Play();
        Assert.Equal(gen + 1, s.Generation);
    }

    [Fact]
    public void RegistryListsEnabledSourcesAndOneShotsOfTheCurrentFrameOnly()
    {
        using var host = EngineHost.CreateHeadless();
        var clip = Clip();
        var s = Source(clip, playOnAwake: true);
        Assert.True(s.IsPlaying);
        Assert.Contains(s, host.Audio.Sources);
        s.Volume = 0.5f;
        s.PlayOneShot(clip, 0.5f);
        var shot = Assert.Single(host.Audio.OneShots);
        // Source volume times the call's own scale: 0.5 * 0.5.
        Assert.Equal(0.25f, shot.Volume);
        Assert.Same(clip, shot.Clip);
        host.Step();
        Assert.Empty(host.Audio.OneShots);

        AudioListener.Volume = 0.5f;
        Assert.Equal(0.25f, s.EffectiveVolume);
        AudioListener.Mute = true;
        Assert.Equal(0f, s.EffectiveVolume);
        Assert.Equal(0f, host.Audio.MasterVolume);
        AudioListener.Mute = false;
        s.Mute = true;
        Assert.Equal(0f, s.EffectiveVolume);
        // A muted source adds no one-shot at all, rather than one at volume 0; an inactive one
        // behaves the same below.
        s.PlayOneShot(clip);
        Assert.Empty(host.Audio.OneShots);
        s.Mute = false;

        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, host.Audio.Sources);
        s.PlayOneShot(clip);
        Assert.Empty(host.Audio.OneShots);
    }
}
