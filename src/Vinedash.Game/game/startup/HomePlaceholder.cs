using Lodestar;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;

namespace Game;

/// <summary>
/// The home scene until the home screen with its level select is built: the sound manager, the game's title and a
/// play button that starts the highest unlocked level, as the level select would (the jump button starts it too).
/// </summary>
public static class HomePlaceholder
{
    /// <summary>Preference holding the highest unlocked level.</summary>
    public const string UNLOCKED_LEVEL_KEY = "Level";

    public static void Build(Scene scene)
    {
        AudioManagerTemplate.Place();
        AudioManager.Instance?.ApplySoundPreference();
        var canvas = UiBuilder.Canvas("HomeScreen");
        UiBuilder.Panel(canvas, "Background", Color.FromHex("29366f"));
        UiBuilder.Label(canvas, "Title", "VINEDASH", 72, TextAnchor.MiddleCenter, Color.FromHex("ffcd75")).Place(UiAnchor.Center, 0, 60, 900, 100);
        var start = canvas.GameObject.AddComponent<HomeStart>();
        UiBuilder.SkinnedButton(canvas, "Play", ButtonSkin.FromLibrary(Sprites.Library), 200, 64, start.Play, "PLAY", 24)
            .Place(UiAnchor.Center, 0, -60, 200, 64);
        EngineHost.Current?.FrameStats.MarkFirstScreen();
    }

    /// <summary>Starts a level from the home screen once start-up has finished.</summary>
    public sealed class HomeStart : Behaviour
    {
        private bool _started;

        protected override void OnEnable() => Input.ButtonChanged += OnButton;
        protected override void OnDisable() => Input.ButtonChanged -= OnButton;

        private void OnButton(string button, bool down)
        {
            if (down && button == "jump") Play();
        }

        /// <summary>Writes "CurrentLevel" with the highest unlocked level and loads the level scene.</summary>
        public void Play()
        {
            if (_started || Bootstrap.isBooting) return;
            _started = true;
            int level = Math.Max(1, PlayerPrefs.GetInt(UNLOCKED_LEVEL_KEY, 1));
            PlayerPrefs.SetInt(LevelLoader.CURRENT_LEVEL_KEY, level);
            PlayerPrefs.Save();
            SceneManager.LoadScene(GameStartup.GAME_SCENE, LoadSceneMode.Single);
        }
    }
}
