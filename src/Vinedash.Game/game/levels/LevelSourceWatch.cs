using System.Security.Cryptography;
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Levels;

/// <summary>
/// Live reload (<c>--watch</c>): sits on the level loader that built the level from its Tiled source and rebuilds the
/// map when the file is saved, without packing and without leaving the level. The file watcher's threads only note a
/// save; this component takes it on the frame thread once the file has been quiet, reads it, and does nothing when the
/// content is what was built last. A map that builds replaces the old one (see <see cref="RebuildCarryOver"/> for
/// what the run keeps) and hides the error panel; one that does not keeps the old level playing, shows the error
/// panel with the reason and logs it once. When no level stands (its first build failed), a save loads the level
/// scene afresh.
/// </summary>
public sealed class LevelSourceWatch : Behaviour
{
    // One level is watched at a time: a new watch stops the one before (its run may have ended without destroying it).
    private static MapFileWatcher _running;

    private LevelLoader _loader;
    private MapFileWatcher _watcher;
    private byte[] _lastHash;
    private bool _noted;
    private readonly RebuildCarryOver _carryOver = new();

    /// <summary>The file watched.</summary>
    public string FilePath { get; private set; }

    /// <summary>The watcher of the file (tests wait on its <see cref="MapFileWatcher.ChangeDue"/>).</summary>
    public MapFileWatcher Watcher => _watcher;

    /// <summary>Changes of the file taken and read (a save of the same content again rebuilds nothing).</summary>
    public int SavesRead { get; private set; }

    /// <summary>Saves that built the new map in place of the old one.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Saves whose map did not build (the old level played on).</summary>
    public int Failures { get; private set; }

    /// <summary>How the last rebuild placed the player.</summary>
    public RebuildCarryOver.Placement LastPlacement { get; private set; }

    /// <summary>Why the last save did not build, while the error panel shows it; null once a map builds.</summary>
    public string Failure { get; private set; }

    /// <summary>Starts watching <paramref name="path"/>, whose content <paramref name="built"/> the loader builds first
    /// (null when it could not be read).</summary>
    public void Begin(LevelLoader loader, string path, byte[] built)
    {
        _loader = loader;
        FilePath = path;
        _lastHash = built == null ? null : SHA256.HashData(built);
        _watcher?.Dispose();
        _watcher = new MapFileWatcher(path);
        Interlocked.Exchange(ref _running, _watcher)?.Dispose();
        if (_watcher.WatchProblem != null)
            Debug.LogWarning($"Can not watch the folder of {path} ({_watcher.WatchProblem}); the file is looked at once a second");
    }

    protected override void Update()
    {
        if (_watcher == null || _loader == null) return;
        if (!_noted && _loader.loadLevelDone)
        {
            _noted = true;
            _carryOver.NoteBuild(_loader);
        }
        // A change waits while the first build is still under way.
        if (!_loader.loadLevelDone && !_loader.LoadFailed) return;
        if (!_watcher.TryTakeChange()) return;
        TakeSave();
    }

    private void TakeSave()
    {
        int level = _loader.BuildingLevel;
        byte[] bytes = LevelSources.Read(FilePath, out string problem, out bool missing);
        SavesRead++;
        if (missing) return; // between an editor's removing and moving in: the move brings the next change
        byte[] hash = bytes == null ? null : SHA256.HashData(bytes);
        if (hash != null && _lastHash != null && hash.AsSpan().SequenceEqual(_lastHash)) return;
        _lastHash = hash;

        if (_loader.LoadFailed && !_loader.loadLevelDone)
        {
            Debug.Log($"Level {level}: {Path.GetFileName(FilePath)} changed; loading the level again");
            SceneManager.LoadScene(global::Game.GameStartup.GAME_SCENE);
            return;
        }

        string failure = bytes == null ? $"Can not build level {level}: {problem}" : null;
        if (failure == null)
        {
            _carryOver.BeforeRebuild(_loader, LevelManager.Instance);
            failure = _loader.RebuildMap(LevelSources.Text(bytes));
        }
        if (failure != null)
        {
            Failures++;
            Failure = failure;
            Debug.LogError($"{failure}; the level plays on with its last map");
            _loader._uiManager?.ShowErrorPanel(failure);
            return;
        }
        Rebuilds++;
        if (Failure != null) _loader._uiManager?.HideErrorPanel();
        Failure = null;
        LastPlacement = _carryOver.AfterRebuild(_loader, LevelManager.Instance);
        string where = LastPlacement switch
        {
            RebuildCarryOver.Placement.Kept => "the player keeps its place",
            RebuildCarryOver.Placement.MovedToCheckpoint => $"the player goes to the checkpoint at x {Format(LevelManager.Instance.currentCheckPoint.X)}, y {Format(LevelManager.Instance.currentCheckPoint.Y)}",
            _ => "the player is not in play",
        };
        Debug.Log($"Level {level} rebuilt from {Path.GetFileName(FilePath)} ({_loader.TilesPlaced} tiles); {where}");
    }

    private static string Format(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnDestroy() => Stop();

    protected override void OnApplicationQuit() => Stop();

    /// <summary>Stops watching (the level scene ends, the game quits, or a test is done).</summary>
    internal void Stop()
    {
        if (_watcher == null) return;
        Interlocked.CompareExchange(ref _running, null, _watcher);
        _watcher.Dispose();
        _watcher = null;
    }
}
