using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The sound manager's template: four sources on child objects and every clip from the game's sound library.
/// Scenes that need sound place a copy; the first copy of the run stays and later ones remove themselves.
/// </summary>
public static class AudioManagerTemplate
{
    private static SoundLibrary _library;
    private static string _libraryAssets;
    private static Task<SoundLibrary> _preloading;
    private static string _preloadingAssets;

    /// <summary>Starts loading the sound library on a worker thread (synthesizing the effects takes tens of
    /// milliseconds), so that the scene that first places the sound manager does not stop a frame for it.</summary>
    public static void Preload()
    {
        string assets = Application.AssetsPath;
        _preloadingAssets = assets;
        _preloading = Task.Run(() => SoundLibrary.LoadFolder(Path.Combine(assets, "sounds")));
    }

    /// <summary>The game's sounds, loaded once from the assets folder.</summary>
    public static SoundLibrary Library
    {
        get
        {
            if (_library == null || _libraryAssets != Application.AssetsPath)
            {
                var preloading = _preloading;
                _preloading = null;
                _library = preloading != null && _preloadingAssets == Application.AssetsPath ? preloading.GetAwaiter().GetResult() : SoundLibrary.Load();
                _libraryAssets = Application.AssetsPath;
            }
            return _library;
        }
    }

    /// <summary>Builds the sound manager under a new object named "AudioManager".</summary>
    public static readonly Template Template = new("AudioManager", Build);

    /// <summary>Places a copy of the sound manager in the scene being built.</summary>
    public static GameObject Place() => Template.Instantiate();

    private static void Build(GameObject go)
    {
        var lib = Library;
        var manager = go.AddComponent<AudioManager>();
        manager.characterSound = Source(go, "CharacterSound", AudioManager.EFFECTS_BASE_VOLUME);
        manager.enemySound = Source(go, "EnemySound", AudioManager.EFFECTS_BASE_VOLUME);
        manager.obstacleSound = Source(go, "ObstacleSound", AudioManager.EFFECTS_BASE_VOLUME);
        manager.mainMusic = Source(go, "MainMusic", AudioManager.MUSIC_BASE_VOLUME);
        manager.mainMusic.Loop = true;

        manager.characterJumpSfx = lib.Get("jump");
        manager.characterStompSfx = lib.Get("stomp");
        manager.characterDestroyBlockSfx = lib.Get("block_break");
        manager.characterHitBlock = lib.Get("block_hit");
        manager.characterHitCoin = lib.Get("coin");
        manager.mushRoomAppear = lib.Get("powerup_appear");
        manager.characterHitMushroom = lib.Get("powerup_take");
        manager.characterKill = lib.Get("kill");
        manager.outOfTime = lib.Get("death");
        manager.finishLevel = lib.Get("finish");
        manager.characterShoot = lib.Get("shoot");
        manager.characterStrongJump = lib.Get("strong_jump");
        manager.enemyShoot = lib.Get("enemy_throw");
        manager.enemyHop = lib.Get("enemy_hop");
        manager.bossHit = lib.Get("boss_hit");
        manager.splashSfx = lib.Get("splash");
        manager.strokeSfx = lib.Get("stroke");
        manager.batSqueak = lib.Get("squeak");
        manager.scorpionRattle = lib.Get("rattle");

        if (lib.MenuMusicName != null)
        {
            manager.mainMenuMusicMfx = lib.Get(lib.MenuMusicName);
            // The menu track plays from the first scene on; levels switch to their tracks.
            manager.mainMusic.Clip = manager.mainMenuMusicMfx;
            manager.mainMusic.PlayOnAwake = true;
            if (manager.mainMusic.IsActiveAndEnabled) manager.mainMusic.Play();
        }
        manager.randomMainMusic = lib.LevelMusicNames.Select(lib.Get).ToArray();
        // Each world plays the tracks that list it (assets/sounds: "worlds"); the boss fights their theme.
        for (int world = 1; world <= Vinedash.Game.Levels.LevelLoader.BundleOf(Vinedash.Game.Levels.LevelLoader.MAX_LEVEL); world++)
        {
            var own = lib.LevelMusicNames.Where(n => lib.Tracks[n].Worlds.Contains(world)).Select(lib.Get).ToArray();
            if (own.Length > 0) manager.worldMusic[world] = own;
        }
        if (lib.BossMusicName != null) manager.bossMusic = lib.Get(lib.BossMusicName);
        manager.ApplySoundPreference(); // a run that starts in a level keeps the player's switch too
        manager.SetVolumes(Vinedash.Game.UI.GameOptions.MusicVolume, Vinedash.Game.UI.GameOptions.EffectsVolume);
    }

    private static AudioSource Source(GameObject parent, string name, float volume)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = volume;
        return source;
    }
}
