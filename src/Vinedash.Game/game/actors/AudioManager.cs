using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The one place gameplay plays its sound effects and switches the music, reached through <see cref="Instance"/>.
/// The first manager created stays for the whole run (it survives scene loads); a later copy removes itself at once.
/// Effects play once, at full volume, over whatever their source already plays; the music source loops.
/// Whether the music may be heard is decided here alone (<see cref="MusicMayPlay"/>): the player's sound switch, and a
/// death's hold that lasts until play resumes. Loading the home scene always switches to the menu track, whatever route
/// led there.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>Preference holding the sound switch: 1 means sound off.</summary>
    public const string SOUND_PREF = "Sound";

    private static AudioManager instance;

    /// <summary>The manager of this run, or null before the first one was created.</summary>
    public static AudioManager Instance => instance != null && instance._host == EngineHost.Current ? instance : null;

    // Sources.
    public AudioSource characterSound;
    public AudioSource enemySound;
    public AudioSource obstacleSound;
    public AudioSource mainMusic;

    // Effects.
    public AudioClip characterJumpSfx;
    public AudioClip characterStompSfx;
    public AudioClip characterDestroyBlockSfx;
    public AudioClip characterHitBlock;
    public AudioClip characterHitCoin;
    public AudioClip characterHitMushroom;
    public AudioClip characterKill;
    public AudioClip outOfTime;
    public AudioClip finishLevel;
    public AudioClip characterShoot;
    public AudioClip characterStrongJump;
    public AudioClip mushRoomAppear;
    public AudioClip enemyShoot;
    public AudioClip enemyHop;
    public AudioClip bossHit;
    public AudioClip splashSfx;
    public AudioClip strokeSfx;
    public AudioClip batSqueak;
    public AudioClip scorpionRattle;

    // Music.
    public AudioClip mainMenuMusicMfx;
    public AudioClip[] randomMainMusic;
    /// <summary>The level tracks of each world by world number (a world missing here plays <see cref="randomMainMusic"/>).</summary>
    public Dictionary<int, AudioClip[]> worldMusic = new();
    /// <summary>The boss fights' theme (null: the level track plays on).</summary>
    public AudioClip bossMusic;
    private AudioClip _levelTrack;

    /// <summary>How many level tracks have been started so far.</summary>
    public int mainMusicIndex;

    private EngineHost _host;
    private bool _soundOff;
    private bool _musicHeld;

    /// <summary>True when the music may be heard: the sound switch is on and no death holds the music back.</summary>
    public bool MusicMayPlay => !_soundOff && !_musicHeld;

    /// <summary>True while the player's sound switch is off.</summary>
    public bool SoundOff => _soundOff;

    protected override void Awake()
    {
        _host = EngineHost.Current;
        if (Instance != null && Instance != this)
        {
            DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Every way out of a level ends in the home scene: it plays the menu track, never the level's.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!ReferenceEquals(instance, this) || scene == null || scene.Name != GameManager.HOME_SCENE) return;
        ResumeMusic();
        if (mainMusic != null && (!ReferenceEquals(mainMusic.Clip, mainMenuMusicMfx) || !mainMusic.IsPlaying)) PlayMainMenuMusic();
    }

    public void PlayCharacterJump() => PlayOnce(characterSound, characterJumpSfx);
    public void PlayCharacterStomp() => PlayOnce(characterSound, characterStompSfx);
    public void PlayCharacterDestroyBlock() => PlayOnce(characterSound, characterDestroyBlockSfx);
    public void PlayCharacterHitBlock() => PlayOnce(obstacleSound, characterHitBlock);
    public void PlayCharacterHitCoin() => PlayOnce(characterSound, characterHitCoin);
    public void PlayMushRoomAppear() => PlayOnce(characterSound, mushRoomAppear);
    public void PlayHitMushRoom() => PlayOnce(characterSound, characterHitMushroom);
    public void PlayCharacterKill() => PlayOnce(characterSound, characterKill);
    public void PlayFinishLevel() => PlayOnce(characterSound, finishLevel);
    public void PlayCharacterShoot() => PlayOnce(characterSound, characterShoot);
    public void PlayStrongJump() => PlayOnce(characterSound, characterStrongJump);
    public void PlayEnemyShoot() => PlayOnce(characterSound, enemyShoot);
    public void PlayEnemyHop() => PlayOnce(enemySound, enemyHop);
    public void PlayBossHit() => PlayOnce(enemySound, bossHit);
    public void PlaySplash() => PlayOnce(obstacleSound, splashSfx);
    public void PlayStroke() => PlayOnce(characterSound, strokeSfx);
    public void PlayBatSqueak() => PlayOnce(enemySound, batSqueak);

    public void PlayScorpionRattle() => PlayOnce(enemySound, scorpionRattle);

    /// <summary>The player died: holds the level music back until play resumes (<see cref="ResumeMusic"/>).</summary>
    public void PlayOutOfTime()
    {
        _musicHeld = true;
        ApplyMutes();
        PlayOnce(characterSound, outOfTime);
    }

    /// <summary>Play resumes (a respawn, a revive, a level start, the home screen): releases a death's hold on the
    /// music. The sound switch still decides; with sound off the music stays silent.</summary>
    public void ResumeMusic()
    {
        _musicHeld = false;
        ApplyMutes();
    }

    /// <summary>Starts the next level track of world <paramref name="world"/> (0: of every world): the tracks follow one
    /// another in order across levels.</summary>
    public void PlayMainMusic(int world = 0)
    {
        ResumeMusic();
        if (mainMusic == null) return;
        mainMusic.Stop();
        var tracks = world > 0 && worldMusic != null && worldMusic.TryGetValue(world, out var own) && own.Length > 0 ? own : randomMainMusic;
        if (tracks == null || tracks.Length == 0) return;
        _levelTrack = tracks[mainMusicIndex % tracks.Length];
        mainMusic.Clip = _levelTrack;
        mainMusicIndex++;
        mainMusic.Play();
    }

    /// <summary>A boss fight starts (its arena closes): the boss theme replaces the level track.</summary>
    public void PlayBossMusic()
    {
        if (mainMusic == null || bossMusic == null || (ReferenceEquals(mainMusic.Clip, bossMusic) && mainMusic.IsPlaying)) return;
        mainMusic.Stop();
        mainMusic.Clip = bossMusic;
        mainMusic.Play();
    }

    /// <summary>A boss fight ends (won, or lost and its arena open again): the level's track comes back from its start.</summary>
    public void ResumeLevelMusic()
    {
        if (mainMusic == null || _levelTrack == null || !ReferenceEquals(mainMusic.Clip, bossMusic)) return;
        mainMusic.Stop();
        mainMusic.Clip = _levelTrack;
        mainMusic.Play();
    }

    /// <summary>Switches the music to the menu track.</summary>
    public void PlayMainMenuMusic()
    {
        if (mainMusic == null) return;
        mainMusic.Stop();
        mainMusic.Clip = mainMenuMusicMfx;
        if (mainMenuMusicMfx != null) mainMusic.Play();
    }

    /// <summary>Full volumes of the effect sources and of the music, before the player's volume options.</summary>
    public const float EFFECTS_BASE_VOLUME = 0.8f, MUSIC_BASE_VOLUME = 0.55f;

    /// <summary>Scales the effects and the music by the player's volumes (0 to 1), heard from the next frame.</summary>
    public void SetVolumes(float music, float effects)
    {
        if (mainMusic != null) mainMusic.Volume = MUSIC_BASE_VOLUME * music;
        foreach (var source in new[] { characterSound, enemySound, obstacleSound })
            if (source != null) source.Volume = EFFECTS_BASE_VOLUME * effects;
    }

    /// <summary>Sound switch off: mutes every source.</summary>
    public void OffSound()
    {
        _soundOff = true;
        ApplyMutes();
    }

    /// <summary>Sound switch on: unmutes the effects, and the music unless a death holds it back.</summary>
    public void OnSound()
    {
        _soundOff = false;
        ApplyMutes();
    }

    /// <summary>Applies the sound switch kept in the player's preferences ("Sound" = 1 means off).</summary>
    public void ApplySoundPreference()
    {
        if (PlayerPrefs.GetInt(SOUND_PREF, 0) == 1) OffSound();
        else OnSound();
    }

    private void ApplyMutes()
    {
        if (characterSound != null) characterSound.Mute = _soundOff;
        if (mainMusic != null) mainMusic.Mute = !MusicMayPlay;
        if (enemySound != null) enemySound.Mute = _soundOff;
        if (obstacleSound != null) obstacleSound.Mute = _soundOff;
    }

    // A muted source keeps its one-shots silent too.
    private static void PlayOnce(AudioSource source, AudioClip clip)
    {
        if (source == null || clip == null || source.Mute) return;
        source.PlayOneShot(clip, 1f);
    }
}
