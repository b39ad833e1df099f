/*
 * Steps a small scene frame by frame and compares the backend's voice and one-shot counts with
 * what the scene's sources should be doing. The scene callback builds a looping music source and
 * an effects source, and keeps references to them for the test. The test then sets a flag, which
 * the effects component acts on in its next update, so each check follows at least one host step.
 */
using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;

namespace Vinedash.Window.Tests;

/// <summary>Sound through a real (null) ALSA device: sources become device voices, one-shots play, silence on disable.</summary>
public sealed class AudioOutputTests
{
    /// <summary>
    /// Builds a sine wave at 44100 samples a second: 0.25 s gives 11025 samples. The peak of 8000
    /// stays well inside the range of a short.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, float hz)
    {
        int n = (int)(44100 * seconds);
        var s = new short[n];
        for (int i = 0; i < n; i++) s[i] = (short)(MathF.Sin(i * hz * 2 * MathF.PI / 44100) * 8000);
        return new AudioClip(name, s);
    }

    /// <summary>Plays its effects inside the frame, as game code does.</summary>
    private sealed class EffectPlayer : Behaviour
    {
        public AudioClip Blip;
        public bool Fire;

        protected override void Update()
        {
            if (!Fire) return;
            // Cleared before playing so that one request sounds once; left set, every later step
            // would add two more one-shots.
            Fire = false;
            var src = GetComponent<AudioSource>();
            src.PlayOneShot(Blip);
            src.PlayOneShot(Blip, 0.5f);
            src.Clip = Blip;
            src.Play();
        }
    }

    [SoundWindowFact]
    public void SourcesAndOneShotsReachTheDeviceAndStopWhenTheirSourceGoes()
    {
        TestDisplay.Ensure();
        var music = Tone("music", 0.25f, 220);
        var blip = Tone("blip", 0.05f, 880);
        // Declared before the host, so it is disposed after the host that uses it.
        using var backend = new RaylibBackend(new RaylibBackendOptions { ForceWindowed = true });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1 });
        AudioSource musicSource = null, sfxSource = null;
        EffectPlayer effects = null;
        host.RegisterScene("Sound", 0, _ =>
        {
            var go = new GameObject("Music");
            musicSource = go.AddComponent<AudioSource>();
            musicSource.Loop = true;
            musicSource.Clip = music;
            musicSource.Play();
            var sfx = new GameObject("Sfx");
            sfxSource = sfx.AddComponent<AudioSource>();
            sfxSource.PlayOnAwake = false;
            effects = sfx.AddComponent<EffectPlayer>();
            effects.Blip = blip;
        });
        host.LoadFirstScene();
        host.Step();
        Assert.True(backend.IsAudioReady, "the null ALSA device should open (ALSA_CONFIG_PATH)");
        Assert.Equal(1, backend.AudioVoices);

        effects.Fire = true;
        host.Step();
        Assert.Equal(2, backend.OneShotsPlayed);
        // The music and the effects source's own clip hold a voice each; the two one-shots show
        // only in their own counter.
        Assert.Equal(2, backend.AudioVoices);

        // The looping music outlives its clip length (0.25 s = 15 frames); the short effect ends.
        for (int i = 0; i < 40; i++) host.Step();
        Assert.True(musicSource.IsPlaying);
        Assert.False(sfxSource.IsPlaying);
        Assert.Equal(1, backend.AudioVoices);

        // A paused source keeps its voice, and deactivating its object gives the voice up.
        musicSource.Pause();
        host.Step();
        Assert.Equal(1, backend.AudioVoices);
        musicSource.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(0, backend.AudioVoices);
    }
}
