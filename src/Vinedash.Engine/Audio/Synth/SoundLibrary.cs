using System.Diagnostics;

namespace Vinedash.Engine;

/// <summary>
/// Every sound of the game by name: the synthesized effects (built at load, a few milliseconds) and the music
/// tracks of a folder (parsed at load, rendered on first use and kept). An unknown name logs one error and gives
/// a short silent clip, never an exception. Safe to use from several threads.
/// </summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, AudioClip> _effects = new();
    private readonly Dictionary<string, MusicTrack> _tracks = new();
    private readonly Dictionary<string, AudioClip> _music = new();
    private readonly HashSet<string> _reported = new();
    private readonly List<string> _errors = new();
    private readonly object _lock = new();
    private AudioClip _silence;

    private SoundLibrary() { }

    public IReadOnlyList<string> EffectNames { get; private set; }

    /// <summary>Every music track name (file names without extension), sorted.</summary>
    public IReadOnlyList<string> MusicNames { get; private set; }

    /// <summary>Tracks of kind "level", sorted by name: the order levels play them in.</summary>
    public IReadOnlyList<string> LevelMusicNames { get; private set; }

    /// <summary>The first track of kind "menu", or null.</summary>
    public string MenuMusicName { get; private set; }

    /// <summary>The first track of kind "boss" (the boss fights' theme), or null.</summary>
    public string BossMusicName { get; private set; }

    /// <summary>Faults found while loading (each "file:line: message"), also logged.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyDictionary<string, MusicTrack> Tracks => _tracks;

    /// <summary>Loads <c>sounds/</c> under <see cref="Application.AssetsPath"/>.</summary>
    public static SoundLibrary Load() => LoadFolder(Path.Combine(Application.AssetsPath, "sounds"));

    /// <summary>Builds the effects and reads every track file (*.txt) of <paramref name="folder"/>.</summary>
    public static SoundLibrary LoadFolder(string folder)
    {
        var files = new List<(string, string)>();
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.GetFiles(folder, "*.txt").OrderBy(Path.GetFileName, StringComparer.Ordinal))
                files.Add((Path.GetFileName(path), File.ReadAllText(path)));
        }
        var lib = FromTexts(files);
        if (!Directory.Exists(folder)) lib.Report($"Sound folder not found: {folder}");
        return lib;
    }

    /// <summary>Builds the effects and reads the given track files (name and contents).</summary>
    public static SoundLibrary FromTexts(IEnumerable<(string fileName, string text)> trackFiles)
    {
        var lib = new SoundLibrary();
        foreach (var name in SoundSynth.EffectNames) lib._effects[name] = SoundSynth.Create(name);
        lib.EffectNames = SoundSynth.EffectNames;
        foreach (var (file, text) in trackFiles)
        {
            try
            {
                var track = MusicTrack.Parse(text, file);
                if (lib._effects.ContainsKey(track.Name) || !lib._tracks.TryAdd(track.Name, track))
                    lib.Report($"{file}: the name '{track.Name}' is taken");
            }
            catch (PixelMapException e)
            {
                lib.Report(e.Message);
            }
        }
        lib.MusicNames = lib._tracks.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        lib.LevelMusicNames = lib.MusicNames.Where(n => lib._tracks[n].Kind == "level").ToArray();
        lib.MenuMusicName = lib.MusicNames.FirstOrDefault(n => lib._tracks[n].Kind == "menu");
        lib.BossMusicName = lib.MusicNames.FirstOrDefault(n => lib._tracks[n].Kind == "boss");
        return lib;
    }

    /// <summary>The effect or music clip called <paramref name="name"/> (music is rendered on first request).</summary>
    public AudioClip Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        lock (_lock)
        {
            if (_reported.Add(name ?? "")) Debug.LogError($"No sound named '{name}'; playing silence");
            return _silence ??= new AudioClip("silence", new short[SoundSynth.SampleRate / 20], SoundSynth.SampleRate);
        }
    }

    public bool TryGet(string name, out AudioClip clip)
    {
        clip = null;
        if (name == null) return false;
        if (_effects.TryGetValue(name, out clip)) return true;
        if (!_tracks.TryGetValue(name, out var track)) return false;
        lock (_lock)
        {
            if (!_music.TryGetValue(name, out clip))
            {
                // Rendered on a worker thread: a track takes tens of milliseconds, several would stop the frame.
                // A run without an audio device (headless) plays nothing, so there a track is rendered only if
                // something reads its samples.
                clip = EngineHost.Current is { Backend: null } ? MusicSynth.RenderOnFirstUse(track) : MusicSynth.RenderInBackground(track);
                _music[name] = clip;
            }
        }
        return true;
    }

    public bool Contains(string name) => name != null && (_effects.ContainsKey(name) || _tracks.ContainsKey(name));

    /// <summary>The level track for world <paramref name="world"/> (a track listing that world, else the tracks in turn).</summary>
    public string LevelMusicForWorld(int world) => LevelMusicNamesForWorld(world).FirstOrDefault();

    /// <summary>Every level track listing world <paramref name="world"/>, by name; when none lists it, the one track
    /// of the tracks in turn (<see cref="LevelMusicForWorld"/>); empty when there are no level tracks.</summary>
    public IReadOnlyList<string> LevelMusicNamesForWorld(int world)
    {
        if (LevelMusicNames.Count == 0) return Array.Empty<string>();
        var suited = LevelMusicNames.Where(n => _tracks[n].Worlds.Contains(world)).ToArray();
        return suited.Length > 0 ? suited : new[] { LevelMusicNames[(Math.Max(world, 1) - 1) % LevelMusicNames.Count] };
    }

    /// <summary>Renders every music track now, in parallel (for example on a worker thread during the loading screen).</summary>
    public void RenderAllMusic()
    {
        var pending = MusicNames.Where(n => { lock (_lock) return !_music.ContainsKey(n); }).ToArray();
        var rendered = new AudioClip[pending.Length];
        Parallel.For(0, pending.Length, i => rendered[i] = MusicSynth.Render(_tracks[pending[i]]));
        lock (_lock)
        {
            for (int i = 0; i < pending.Length; i++) _music.TryAdd(pending[i], rendered[i]);
        }
    }

    private void Report(string message)
    {
        _errors.Add(message);
        Debug.LogError("[Sound] " + message);
    }
}
