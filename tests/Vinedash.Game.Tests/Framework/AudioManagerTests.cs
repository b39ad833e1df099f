/*
 * Checks that the audio manager sends each cue to the right source, picks music by world, survives
 * scene loads as a single instance and obeys the sound switch. Every test creates a
 * FrameworkFixture first, because it sets up the headless host in which the manager is then
 * placed. Short cues are read back from the host's list of one-shots, while music is judged by the
 * clip and flags of the manager's main music source.
 */
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Tests.Framework;

public class AudioManagerTests
{
    /// <summary>
    /// Needs a live fixture. The manager can be used as soon as this returns; the tests read its
    /// music source without stepping a frame.
    /// </summary>
    private static AudioManager PlaceManager()
    {
        var go = AudioManagerTemplate.Place();
        return go.GetComponent<AudioManager>();
    }

    /// <summary>
    /// Each row holds the method, the name of the object carrying the source, and the clip. The
    /// source does not always follow from the method's name: PlayCharacterHitBlock sounds on
    /// ObstacleSound and PlayEnemyShoot on CharacterSound.
    /// </summary>
    public static TheoryData<string, string, string> Cues => new()
    {
        { nameof(AudioManager.PlayCharacterJump), "CharacterSound", "jump" },
        { nameof(AudioManager.PlayCharacterStomp), "CharacterSound", "stomp" },
        { nameof(AudioManager.PlayCharacterDestroyBlock), "CharacterSound", "block_break" },
        { nameof(AudioManager.PlayCharacterHitBlock), "ObstacleSound", "block_hit" },
        { nameof(AudioManager.PlayCharacterHitCoin), "CharacterSound", "coin" },
        { nameof(AudioManager.PlayMushRoomAppear), "CharacterSound", "powerup_appear" },
        { nameof(AudioManager.PlayHitMushRoom), "CharacterSound", "powerup_take" },
        { nameof(AudioManager.PlayCharacterKill), "CharacterSound", "kill" },
        { nameof(AudioManager.PlayOutOfTime), "CharacterSound", "death" },
        { nameof(AudioManager.PlayFinishLevel), "CharacterSound", "finish" },
        { nameof(AudioManager.PlayCharacterShoot), "CharacterSound", "shoot" },
        { nameof(AudioManager.PlayStrongJump), "CharacterSound", "strong_jump" },
        { nameof(AudioManager.PlayEnemyShoot), "CharacterSound", "enemy_throw" },
        { nameof(AudioManager.PlayEnemyHop), "EnemySound", "enemy_hop" },
        { nameof(AudioManager.PlayBossHit), "EnemySound", "boss_hit" },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void EveryCuePlaysItsClipOnceOnItsSource(string cue, string source, string clip)
    {
        using var fx = new FrameworkFixture();
        var manager = PlaceManager();
        fx.Step();

        // The lookup goes by name alone and passes no arguments, so a cue must stay public,
        // without parameters and without overloads, or this call throws.
        typeof(AudioManager).GetMethod(cue)!.Invoke(manager, null);

        var shot = Assert.Single(fx.Host.Audio.OneShots);
        Assert.Equal(clip, shot.Clip.Name);
        Assert.Equal(source, shot.Source.GameObject.Name);
        Assert.Equal(shot.Source.Volume, shot.Volume);
    }

    [Fact]
    public void LevelTracksFollowOneAnotherInOrderAndTheMenuTrackReturns()
    {
        using var fx = new FrameworkFixture();
        var manager = PlaceManager();
        Assert.Equal(manager.mainMenuMusicMfx, manager.mainMusic.Clip);
        Assert.True(manager.mainMusic.IsPlaying);
        Assert.True(manager.mainMusic.Loop);
        var tracks = manager.randomMainMusic;
        Assert.True(tracks.Length >= 2);
        // Cut to two tracks so that the third play has to wrap round to the first.
        manager.randomMainMusic = new[] { tracks[0], tracks[1] };

        var played = new List<AudioClip>();
        for (int i = 0; i < 3; i++)
        {
            manager.PlayMainMusic();
            Assert.True(manager.mainMusic.IsPlaying);
            played.Add(manager.mainMusic.Clip);
        }
        Assert.Equal(new[] { tracks[0], tracks[1], tracks[0] }, played);
        // The index counts plays and is not reduced to a position in the list: it stands at 3
        // although there are only two tracks, and the third play took 2 modulo 2, the first track.
        Assert.Equal(3, manager.mainMusicIndex);

        manager.PlayMainMenuMusic();
        Assert.Same(manager.mainMenuMusicMfx, manager.mainMusic.Clip);
        Assert.True(manager.mainMusic.IsPlaying);
    }

    [Fact]
    public void EachWorldTakesItsOwnTracksInTurnAndTheBossThemeStandsInOnlyForAFight()
    {
        using var fx = new FrameworkFixture();
        var manager = PlaceManager();
        var caverns = manager.worldMusic[2];
        Assert.True(caverns.Length >= 2, "the caverns have two tracks of their own");
        // The two worlds share no track, so the later check for world 1 cannot pass with a cavern
        // track left playing.
        Assert.DoesNotContain(caverns, c => manager.worldMusic[1].Contains(c));

        var played = new List<AudioClip>();
        for (int i = 0; i < 3; i++)
        {
            manager.PlayMainMusic(2);
            played.Add(manager.mainMusic.Clip);
        }
        // The third play returns to the first track only while the caverns have exactly two;
        // adding another changes this expectation.
        Assert.Equal(new[] { caverns[0], caverns[1], caverns[0] }, played);
        manager.PlayMainMusic(1);
        Assert.Contains(manager.mainMusic.Clip, manager.worldMusic[1]);
        Assert.False(manager.worldMusic.ContainsKey(99));
        manager.PlayMainMusic(99); // a world no track lists: the tracks of every world in turn
        Assert.Contains(manager.mainMusic.Clip, manager.randomMainMusic);

        // Remembered before the fight, because resuming must bring back this very clip and not
        // move on to the next one in turn.
        var level = manager.mainMusic.Clip;
        manager.PlayBossMusic();
        Assert.Same(manager.bossMusic, manager.mainMusic.Clip);
        Assert.Equal("boss", manager.bossMusic.Name);
        Assert.True(manager.mainMusic.IsPlaying);
        manager.ResumeLevelMusic();
        Assert.Same(level, manager.mainMusic.Clip);
        Assert.True(manager.mainMusic.IsPlaying);

        // Away from a fight the level's track never changes hands: the menu track stays the menu track.
        manager.PlayMainMenuMusic();
        // No boss theme is playing, so resuming has nothing to undo and must leave the menu track
        // alone.
        manager.ResumeLevelMusic();
        Assert.Same(manager.mainMenuMusicMfx, manager.mainMusic.Clip);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        using var fx = new FrameworkFixture();
        // Both scenes place a manager of their own, so loading the second one creates a rival to
        // the instance that was carried over.
        fx.Host.RegisterScene("A", 0, _ => PlaceManager());
        fx.Host.RegisterScene("B", 1, _ => PlaceManager());
        fx.Host.LoadFirstScene();
        var first = AudioManager.Instance;
        Assert.NotNull(first);
        first.PlayMainMusic();
        var clip = first.mainMusic.Clip;

        SceneManager.LoadScene("B");
        // The frames let the scene change and the removal of the second manager take effect before
        // objects are counted.
        fx.Step(2);

        Assert.Same(first, AudioManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<AudioManager>());
        // Four sources belong to one manager: character, enemy, obstacle and music. Eight would
        // mean that the second manager's objects were left behind.
        Assert.Equal(4, SceneObject.FindObjectsOfType<AudioSource>().Length);
        Assert.True(first.mainMusic.IsPlaying);
        Assert.Same(clip, first.mainMusic.Clip);
        Assert.Contains("AudioManager", fx.Host.PersistentObjectNames);
    }

    [Fact]
    public void DeathSilencesTheMusicAndTheSwitchMutesEverySource()
    {
        using var fx = new FrameworkFixture();
        var manager = PlaceManager();
        manager.PlayMainMusic();

        manager.PlayOutOfTime();
        // Only the music is muted here; the character source must stay audible because the death
        // cue plays on it.
        Assert.True(manager.mainMusic.Mute);
        Assert.False(manager.characterSound.Mute);
        manager.ResumeMusic(); // respawn
        Assert.False(manager.mainMusic.Mute);

        manager.OffSound();
        Assert.All(new[] { manager.characterSound, manager.enemySound, manager.obstacleSound, manager.mainMusic }, s => Assert.True(s.Mute));
        // The death cue was itself a one-shot. Stepping past its frame makes the empty list below
        // speak only for the two cues played while muted.
        fx.Step();
        manager.PlayCharacterJump();
        manager.PlayCharacterHitBlock();
        Assert.Empty(fx.Host.Audio.OneShots);

        manager.OnSound();
        Assert.All(new[] { manager.characterSound, manager.enemySound, manager.obstacleSound, manager.mainMusic }, s => Assert.False(s.Mute));
        manager.PlayCharacterJump();
        // Exactly one entry also shows that the cues requested while muted were dropped and not
        // held back until the sound returned.
        Assert.Single(fx.Host.Audio.OneShots);
    }

    /// <summary>
    /// The stored number reads as a mute flag: 1 silences the sources and 0 leaves them audible.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void SoundPreferenceDecidesTheSwitch(int pref, bool muted)
    {
        using var fx = new FrameworkFixture();
        PlayerPrefs.SetInt(AudioManager.SOUND_PREF, pref);
        // The switch lives in the preferences: a settings value of the same name does not decide it.
        Settings.SetInt(AudioManager.SOUND_PREF, 1 - pref);
        // By now the settings hold the opposite number, 0 against a preference of 1, so reading
        // the wrong store would flip the result in both cases.
        var manager = PlaceManager();
        manager.ApplySoundPreference();
        Assert.Equal(muted, manager.characterSound.Mute);
        Assert.Equal(muted, manager.mainMusic.Mute);
    }
}
