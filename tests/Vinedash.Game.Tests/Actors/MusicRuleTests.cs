using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.UI;

namespace Vinedash.Game.Tests.Actors;

/// <summary>Whether the music is heard: the sound switch against the level's own unmutes, and every way home.</summary>
public class MusicRuleTests
{
    /// <summary>A level scene with the sound manager, the switch set as the player left it.</summary>
    private static LevelFixture Level(bool soundOff)
    {
        PlayerPrefs.SetInt(AudioManager.SOUND_PREF, soundOff ? 1 : 0);
        return new LevelFixture(lives: 1, map =>
        {
            AudioManagerTemplate.Place();
            map.Box(-10, -1, 200, 1, "Floor");
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSwitchAloneDecidesThroughLevelStartDeathAndRespawn(bool soundOff)
    {
        try
        {
            using var level = Level(soundOff);
            var audio = AudioManager.Instance;
            level.StartGame();
            Assert.Contains(audio.mainMusic.Clip, audio.randomMainMusic); // level start and interface start ran
            Assert.Equal(soundOff, audio.mainMusic.Mute);

            level.Level.KillPlayer();
            Assert.True(audio.mainMusic.Mute);
            level.RunSeconds(2.2f);
            Assert.False(level.Player.IsDead); // respawned
            Assert.Equal(soundOff, audio.mainMusic.Mute);
            Assert.Equal(soundOff, audio.characterSound.Mute);

            audio.PlayMainMusic(); // the next level's start
            Assert.Equal(soundOff, audio.mainMusic.Mute);
        }
        finally { PlayerPrefs.DeleteKey(AudioManager.SOUND_PREF); }
    }

    public static TheoryData<string> RoutesHome => new() { "game over", "level clear", "error panel back", "any scene load" };

    [Theory]
    [MemberData(nameof(RoutesHome))]
    public void EveryRouteHomePlaysTheMenuTrackEvenAfterADeath(string route)
    {
        try
        {
            using var level = Level(soundOff: false);
            var audio = AudioManager.Instance;
            level.StartGame();
            level.Level.KillPlayer(); // the death holds the level music back

            switch (route)
            {
                // The home buttons of the game-over and level-result panels.
                case "game over": GameManager._UIManager.Back(); break;
                case "level clear": GameManager._UIManager.QuitToHome(); break;
                case "error panel back":
                    GameManager._UIManager.ShowErrorPanel("Can not build level 1: a test");
                    Assert.True(GameManager._UIManager.errorPanel.GetComponentInChildren<Button>().Click());
                    break;
                default: SceneManager.LoadScene(GameManager.HOME_SCENE); break;
            }
            level.Run(2);

            Assert.Equal(GameManager.HOME_SCENE, level.Host.LastLoadedSceneName);
            Assert.Same(audio, AudioManager.Instance);
            Assert.Same(audio.mainMenuMusicMfx, audio.mainMusic.Clip);
            Assert.True(audio.mainMusic.IsPlaying);
            Assert.False(audio.mainMusic.Mute);
        }
        finally { PlayerPrefs.DeleteKey(AudioManager.SOUND_PREF); }
    }
}
