using Game;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Game.Tests.Enemies;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Vinedash.Game.Tests.Levels;

/// <summary>
/// Level 1 played as with <c>--watch</c> from a copy of the repository's assets whose Level1.tmx source is a small
/// test map (<see cref="WatchMap"/>). Saves are written the way editors write them (another file moved over the map)
/// and taken by stepping the game only once the watcher reports the change due, so every save lands in a known frame.
/// </summary>
internal sealed class WatchedLevel : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public WatchedLevel(string firstMap, bool watch = true)
    {
        Assets = Path.Combine(Path.GetTempPath(), "vinedash-watch-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Vinedash.Tests.RepoAssets.Folder, Assets);
        MapPath = Path.Combine(Assets, "levels", "LevelBundle1", "Level1.tmx");
        File.WriteAllText(MapPath, firstMap);
        GameLaunch.WatchLevelSources = watch;
        Debug.MessageLogged += OnLogged;
        Run = new LevelRun(1, assets: Assets);
    }

    public string Assets { get; }
    public string MapPath { get; }
    public LevelRun Run { get; }
    public LevelLoader Loader => LevelLoader.Current;
    public LevelSourceWatch Watch => Loader?.GetComponent<LevelSourceWatch>();
    public Player Player => LevelManager.Instance._player;
    public Vector3 PlayerAt => Player.Transform.Position;

    public List<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    /// <summary>Writes <paramref name="text"/> as an editor saves (a new file moved over the map), then steps the game
    /// once each time the watcher has a change due, until the watch has read the file.</summary>
    public void Save(string text)
    {
        var watch = Watch;
        int read = watch.SavesRead;
        string temp = MapPath + ".saving";
        File.WriteAllText(temp, text);
        File.Move(temp, MapPath, overwrite: true);
        var wall = Stopwatch.StartNew();
        while (watch.SavesRead == read)
        {
            if (!SpinWait.SpinUntil(() => watch.Watcher.ChangeDue, Vinedash.Tests.HostWait.Bound))
                Assert.Fail($"the save of {MapPath} was not noticed within {Vinedash.Tests.HostWait.Bound.TotalSeconds:0} s");
            Run.Step();
            if (wall.Elapsed > Vinedash.Tests.HostWait.Bound) Assert.Fail("the watch did not read the save");
        }
    }

    /// <summary>Holds <paramref name="button"/> until <paramref name="done"/> holds (at most <paramref name="maxFrames"/> frames), then lets go.</summary>
    public void Hold(string button, Func<bool> done, int maxFrames = 600)
    {
        Run.Host.InputState.SetButton(button, true, InputSource.Script);
        for (int i = 0; i < maxFrames && !done(); i++) Run.Step();
        Run.Host.InputState.SetButton(button, false, InputSource.Script);
        Assert.True(done(), $"holding {button} did not get there within {maxFrames} frames");
    }

    /// <summary>Steps until the player stands still on the ground.</summary>
    public void Settle()
    {
        for (int i = 0; i < 600 && !(Player.Controller.State.IsGrounded && MathF.Abs(Player.Controller.Velocity.X) < 0.01f); i++) Run.Step();
        Assert.True(Player.Controller.State.IsGrounded, "the player did not come to rest on the ground");
    }

    public void Dispose()
    {
        Watch?.Stop();
        Run.Dispose();
        Debug.MessageLogged -= OnLogged;
        GameLaunch.Reset();
        try { Directory.Delete(Assets, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (_log) _log.Add((level, text));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

/// <summary>A 40 x 15 test map: two rows of ground, the start at x 2, a checkpoint flag at x 8, coins at x 4 to 6.</summary>
internal sealed class WatchMap
{
    public const int Width = 40, Height = 15;
    public const int Ground = 2, Earth = 5, HardBlock = 20, Coin = 22, Start = 39, CheckPoint = 40;
    public const int StartX = 2, CheckPointX = 8;

    // Cells by x and y; the lowest row is y = -1, the top one y = Height - 2.
    private readonly int[,] _cells = new int[Width, Height];

    public int this[int x, int y]
    {
        get => _cells[x, y + 1];
        set => _cells[x, y + 1] = value;
    }

    public static WatchMap Base()
    {
        var map = new WatchMap();
        for (int x = 0; x < Width; x++)
        {
            map[x, 0] = Ground;
            map[x, -1] = Earth;
        }
        map[StartX, 1] = Start;
        map[CheckPointX, 1] = CheckPoint;
        for (int x = 4; x <= 6; x++) map[x, 1] = Coin;
        return map;
    }

    /// <summary>Cells that hold a tile.</summary>
    public int TileCount => _cells.Cast<int>().Count(c => c != 0);

    public string ToTmx(string objects = "")
    {
        var rows = Enumerable.Range(0, Height).Select(r => Enumerable.Range(0, Width).Select(x => this[x, Height - 2 - r]).ToArray()).ToArray();
        return LevelTestWorld.Map(Width, Height, rows, objects);
    }
}
