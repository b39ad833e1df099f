using System.Reflection;
using Game;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Tools.Levels;

namespace Vinedash.Tools.Play;

/// <summary>What a play watches from frame to frame; saved and restored with the game (see <see cref="PlaySession.Save"/>).</summary>
internal sealed class PlayWatch
{
    public PlayResult Result;
    public bool Completed, WasDead, Subscribed, Ended;
    public bool? RealClear;
    public float GainX = float.NegativeInfinity;
    /// <summary>The last frame the player gained ground or rode a moving platform (the stuck rule counts from it).</summary>
    public int ProgressFrame;
    public int ClearEngineFrame;
    public object StaleManager;
}

/// <summary>A saved moment of a <see cref="PlaySession"/>: the game and what the play watched.</summary>
public sealed class PlayMoment
{
    internal PlayMoment(GameSnapshot game, int frame)
    {
        Game = game;
        Frame = frame;
    }

    public GameSnapshot Game { get; }
    /// <summary>The solution frame saved (0: the level's ready frame).</summary>
    public int Frame { get; }
}

/// <summary>
/// One game in this process, started as the executable starts it headless (fixed 1/60 s step, seed 1, a fresh data
/// folder, a refused level server, the level started as <c>--level N</c> would) and run up to the frame its level
/// became ready; from there it is stepped one solution frame at a time with the play's events. A moment can be
/// saved (<see cref="Save"/>) and gone back to (<see cref="Restore"/>), then played on with other events from that
/// frame: a play resumed from a saved moment runs frame for frame as the play straight from the start. The game keeps
/// process-wide state, so one session runs at a time; <see cref="Dispose"/> clears that state.
/// </summary>
public sealed class PlaySession : IDisposable, IKeptThroughRestore
{
    /// <summary>Engine frames allowed after a clear for the result to be recorded.</summary>
    public const int ResultFrames = 600;
    private const float StuckStep = 0.25f;
    private static readonly object Gate = new();

    private readonly EngineHost _host;
    private readonly PlanFeed _feed = new();
    private readonly string _dataDir;
    private readonly float _gateX;
    private readonly string _starKey;
    private readonly bool _console;
    private readonly OnEvent _onCompleted;
    private readonly Action<int> _onLevelReady;
    private readonly (FieldInfo, object)[] _staticEvents;
    private PlayWatch _watch;
    // The latest snapshot: the next one shares the copies of what has not changed since.
    private GameSnapshot _lastSaved;
    private bool _disposed;

    private PlaySession(string assetsDir, int level, int maxStartFrames)
    {
        Monitor.Enter(Gate);
        // Objects of the world subscribe to static events and, as the world ends without destroying them, never
        // leave: the events are put back as they were when the play ends, so an ended world can be collected.
        _staticEvents = GameSnapshot.SaveStaticEvents();
        Level = level;
        _gateX = GateCell(assetsDir, level);
        _starKey = "Star" + level;
        _dataDir = Path.Combine(DataRoot, "vinedash-play-" + Guid.NewGuid().ToString("N"));
        _console = Debug.ConsoleEnabled;
        _watch = new PlayWatch { Result = new PlayResult { Level = level } };
        _onCompleted = (_, _) => _watch.Completed = true;
        _onLevelReady = _ => _feed.Anchor(Time.FrameCount);
        try
        {
            Debug.ConsoleEnabled = false;
            Application.PersistentDataPath = _dataDir;
            Application.AssetsPath = Path.GetFullPath(assetsDir);
            Directory.CreateDirectory(_dataDir);
            Settings.Reload();
            PlayerPrefs.Reload();
            Settings.Override("levelServer", LevelPlay.RefusedServer);
            _host = new EngineHost(new EngineOptions { Seed = 1, Clock = new FixedStepClock() });
            GameLaunch.Reset();
            GameLaunch.Level = level;
            // An empty replay feed: the game sees a replayed run, as under --replay; the events come from the plan feed.
            _host.AddInputFeed(new ReplayFeed(Array.Empty<(int, string, bool)>(), level));
            _host.AddInputFeed(_feed);
            LevelLoader.LevelBecameReady += _onLevelReady;
            GameStartup.Start(_host);
            // A manager left over from an earlier play in this process is not this level's.
            _watch.StaleManager = LevelManager.Instance;
            RunToReady(maxStartFrames);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Level { get; }

    /// <summary>Where the plays' data folders go: a memory-backed folder where the system has one (the game's saves
    /// flush every file they write to the disk, and a search plays hundreds of thousands of frames), else the
    /// temporary folder.</summary>
    private static string DataRoot { get; } = Writable("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    private static bool Writable(string dir)
    {
        if (!Directory.Exists(dir)) return false;
        string probe = Path.Combine(dir, "vinedash-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(probe);
            Directory.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Where the play stands: its result so far (final once <see cref="Ended"/>).</summary>
    public PlayResult Result => _watch.Result;

    /// <summary>The solution frame last run (0 at the ready frame).</summary>
    public int Frame => _watch.Result.Frames;

    /// <summary>True once the play ended (cleared and rated, failed, or stopped by its request).</summary>
    public bool Ended => _watch.Ended;

    /// <summary>Starts a game at <paramref name="level"/> and runs it to the frame the level became ready; when the
    /// level is not built, the session has <see cref="Ended"/> with the reason in its result.</summary>
    public static PlaySession Start(string assetsDir, int level, int maxStartFrames = 1200) => new(assetsDir, level, maxStartFrames);

    /// <summary>The events to play (frames counted from the ready frame); those of frames already run have no effect.</summary>
    public void SetEvents(IEnumerable<ReplayEvent> events) => _feed.SetEvents(events);

    /// <summary>Saves this moment of the play.</summary>
    public PlayMoment Save()
    {
        var game = GameSnapshot.Take(_lastSaved, _watch);
        _lastSaved = game;
        return new PlayMoment(game, Frame);
    }

    /// <summary>Goes back to a moment saved from this session.</summary>
    public void Restore(PlayMoment moment) => moment.Game.Restore();

    /// <summary>Runs frames until the play ends under <paramref name="limits"/> (its events are not used: see
    /// <see cref="SetEvents"/>), or until solution frame <paramref name="untilFrame"/> when given.</summary>
    public PlayResult Run(PlayRequest limits, int untilFrame = int.MaxValue)
    {
        while (!_watch.Ended && Frame < untilFrame) Step(limits);
        return _watch.Result;
    }

    private void RunToReady(int maxStartFrames)
    {
        var result = _watch.Result;
        for (int engineFrame = 1; ; engineFrame++)
        {
            if (Application.IsQuitting) { End("the game quit"); return; }
            _host.Step();
            result.EngineFrames = engineFrame;
            Subscribe();
            if (_feed.IsAnchored) break;
            var loader = LevelLoader._instance;
            if (loader != null && loader.LoadFailed) { End($"level {Level} could not be built"); return; }
            if (engineFrame >= maxStartFrames) { End($"level {Level} was not ready after {engineFrame} frames"); return; }
        }
        result.ReadyFrame = _feed.AnchorFrame;
    }

    private void Subscribe()
    {
        if (_watch.Subscribed || Locator<IGameEventManager>.Instance is not { } bus) return;
        bus.Listen(_onCompleted, GameEvent.Game.LevelCompleted);
        _watch.Subscribed = true;
    }

    private void End(string failure)
    {
        _watch.Result.Failure = failure;
        _watch.Ended = true;
    }

    /// <summary>Runs one solution frame and watches the player.</summary>
    public void Step(PlayRequest limits)
    {
        var w = _watch;
        var result = w.Result;
        if (w.Ended) return;
        if (Application.IsQuitting) { End("the game quit"); return; }
        _host.Step();
        result.EngineFrames++;
        Subscribe();
        int frame = Time.FrameCount - _feed.AnchorFrame;
        // The templates are registered by then: a game with a castle gate records the clear itself.
        w.RealClear ??= TemplateCatalog.IsRegistered(LevelPlay.CastleGateTemplate);
        var manager = LevelManager.Instance;
        var player = ReferenceEquals(manager, w.StaleManager) ? null : manager?._player;
        if (player is null)
        {
            result.Frames = frame;
            End(result.Deaths.Count > 0 ? "game over" : "the level scene ended");
            return;
        }
        var p = player.Transform.Position;
        var point = new PathPoint(frame, p.X, p.Y);
        result.Last = point;
        result.Frames = frame;
        if (!result.Cleared) result.Coins = GameManager._gotCoin;
        bool grounded = player.Controller is { } controller && controller.State.IsGrounded;
        if (limits.RecordPath)
        {
            result.Path.Add(point);
            result.Grounded.Add(grounded);
        }
        bool dead = player.IsDead;
        if (dead && !w.WasDead)
        {
            result.Deaths.Add(point);
            if (limits.StopAtDeath) { End($"died at x {p.X:0.#}, y {p.Y:0.#}"); return; }
        }
        w.WasDead = dead;
        if (!dead && p.X > result.BestX)
        {
            result.BestX = p.X;
            result.BestY = p.Y;
        }
        if (!dead && p.X > result.BestGroundX && grounded) result.BestGroundX = p.X;
        if (!dead && p.X > w.GainX + StuckStep) { w.GainX = p.X; result.BestXFrame = frame; }
        // A ride on a moving platform is no standstill: a wait for a lift to carry the player up or across goes on.
        if (!dead && (result.BestXFrame == frame || (grounded && player.Controller.StandingOn?.GetComponentInParent<Vinedash.Game.Objects.MovingPlatform>() != null)))
            w.ProgressFrame = frame;
        if (limits.StopWhenStuckFrames > 0 && !dead && !result.Cleared && frame - Math.Max(result.BestXFrame, w.ProgressFrame) > limits.StopWhenStuckFrames)
        {
            End($"stuck at x {p.X:0.#}, y {p.Y:0.#}");
            return;
        }

        if (!result.Cleared)
        {
            bool reached = w.RealClear.Value ? w.Completed : !dead && p.X >= _gateX;
            if (reached)
            {
                result.Cleared = true;
                result.ClearFrame = frame;
                w.ClearEngineFrame = result.EngineFrames;
                ReadTimer(result);
                if (!w.RealClear.Value) result.Stars = LevelPlay.StarsOf(result.TimeLeft, result.TimeMax);
                if (!w.RealClear.Value || !limits.WaitForResult) w.Ended = true;
            }
            else if (frame >= limits.MaxFrames) End($"not cleared within {limits.MaxFrames} frames");
        }
        else
        {
            int stars = PlayerPrefs.GetInt(_starKey, 0);
            if (stars > 0) { result.Stars = stars; w.Ended = true; }
            else if (result.EngineFrames - w.ClearEngineFrame > ResultFrames) End($"the level clear recorded no stars within {ResultFrames} frames");
        }
    }

    private static void ReadTimer(PlayResult result)
    {
        var ui = GameManager._UIManager;
        if (ui is null) return;
        result.TimeMax = ui.timeMax;
        result.TimeLeft = ui.currentTimer;
    }

    // Until the castle gate exists as a game object, reaching its cell counts as the clear.
    private static float GateCell(string assetsDir, int level)
    {
        var shipped = ShippedLevels.Get(assetsDir, level);
        var gates = LevelMap.Load(shipped.MapPath).CellsOf(Lint.MapRules.Load(assetsDir).CastleGateTile).ToList();
        return gates.Count == 0 ? float.PositiveInfinity : gates.Min(c => c.X) - 0.5f;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (_watch.Subscribed) Locator<IGameEventManager>.Instance?.Unlisten(_onCompleted);
            LevelLoader.LevelBecameReady -= _onLevelReady;
            if (_host != null)
            {
                _host.Shutdown();
                _host.Dispose();
            }
        }
        finally
        {
            Debug.ConsoleEnabled = _console;
            _watch = new PlayWatch { Result = _watch.Result };
            _lastSaved = null;
            GameSnapshot.RestoreStaticEvents(_staticEvents);
            LevelPlay.ResetProcessState();
            // The disk worker finishes what the play handed it before its folder goes.
            DiskFlush.WaitForPending(TimeSpan.FromSeconds(5));
            Vinedash.Game.Services.Backends.JsonLinesFile.WaitForPendingLines(TimeSpan.FromSeconds(5));
            ReleaseSpareFiles();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Monitor.Exit(Gate);
        }
    }

    // The disk worker keeps the files it made ready for the next save of a record open; they lie in this play's
    // folder, which goes now.
    private static readonly MethodInfo ReleaseAll = typeof(DiskFlush).Assembly.GetType("Vinedash.Engine.SpareFiles")
        ?.GetMethod("ReleaseAll", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);

    private static void ReleaseSpareFiles() => ReleaseAll?.Invoke(null, null);
}
