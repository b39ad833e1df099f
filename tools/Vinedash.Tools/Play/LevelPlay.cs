using Game;
using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Actors;
using Vinedash.Game.Levels;
using Vinedash.Tools.Levels;

namespace Vinedash.Tools.Play;

/// <summary>What to play and when to stop.</summary>
public sealed class PlayRequest
{
    public string AssetsDir { get; init; }
    public int Level { get; init; }
    public IReadOnlyList<ReplayEvent> Events { get; init; } = Array.Empty<ReplayEvent>();
    /// <summary>Solution frames to run at most; the play fails when the level is not cleared by then.</summary>
    public int MaxFrames { get; init; } = 6000;
    /// <summary>Engine frames allowed for start-up and the level build.</summary>
    public int MaxStartFrames { get; init; } = 1200;
    /// <summary>Record the player's position every frame in <see cref="PlayResult.Path"/>.</summary>
    public bool RecordPath { get; init; }
    /// <summary>End the play at the first death (a search has no use for what follows).</summary>
    public bool StopAtDeath { get; init; }
    /// <summary>End the play when the living player has not gained this many frames' worth of ground (0: never).</summary>
    public int StopWhenStuckFrames { get; init; }
    /// <summary>Once cleared, run on until the result (stars) is recorded; otherwise stop at the clear.</summary>
    public bool WaitForResult { get; init; } = true;
}

/// <summary>
/// Plays one level in this process exactly as the executable does headless (fixed 1/60 s step, seed 1, a fresh
/// data folder, a refused level server, the level started as <c>--level N</c> would), feeding the solution's
/// events counted from the level's start, and watches the player every frame. The game keeps process-wide state,
/// so plays run one at a time; <see cref="Play"/> clears that state afterwards.
/// </summary>
public static class LevelPlay
{
    /// <summary>A level server address nobody listens on: the game falls back to its bundled copies at once.</summary>
    public const string RefusedServer = "http://127.0.0.1:9";
    /// <summary>Engine frames allowed after a clear for the result to be recorded.</summary>
    public const int ResultFrames = 600;

    public const string CastleGateTemplate = Lint.MapRules.CastleGateTemplate;

    /// <summary>Ground gained that counts as progress for <see cref="PlayRequest.StopWhenStuckFrames"/>.</summary>
    private const float StuckStep = 0.25f;

    private static readonly object Gate = new();

    public static PlayResult Play(PlayRequest request)
    {
        lock (Gate)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var result = PlayLocked(request);
            result.Seconds = clock.Elapsed.TotalSeconds;
            return result;
        }
    }

    private static PlayResult PlayLocked(PlayRequest request)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vinedash-play-" + Guid.NewGuid().ToString("N"));
        bool console = Debug.ConsoleEnabled;
        var result = new PlayResult { Level = request.Level };
        var gate = GateCell(request);
        try
        {
            Debug.ConsoleEnabled = false;
            Application.PersistentDataPath = dataDir;
            Application.AssetsPath = Path.GetFullPath(request.AssetsDir);
            Directory.CreateDirectory(dataDir);
            Settings.Reload();
            PlayerPrefs.Reload();
            Settings.Override("levelServer", RefusedServer);
            var host = new EngineHost(new EngineOptions { Seed = 1, Clock = new FixedStepClock() });
            GameLaunch.Reset();
            GameLaunch.Level = request.Level;
            // The game's own replay feed, anchored the way the executable anchors it.
            var feed = new ReplayFeed(request.Events.Select(e => (e.Frame, e.Button, e.Down)), request.Level);
            host.AddInputFeed(feed);
            void OnLevelReady(int level) => feed.Anchor(level, Time.FrameCount);
            LevelLoader.LevelBecameReady += OnLevelReady;
            GameStartup.Start(host);
            try
            {
                Run(host, feed, request, result, gate);
            }
            finally
            {
                LevelLoader.LevelBecameReady -= OnLevelReady;
                host.Shutdown();
                host.Dispose();
            }
        }
        finally
        {
            Debug.ConsoleEnabled = console;
            ResetProcessState();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return result;
    }

    private static void Run(EngineHost host, ReplayFeed feed, PlayRequest request, PlayResult result, float gateX)
    {
        bool completed = false, subscribed = false, wasDead = false;
        bool? realClear = null;
        float gainX = float.NegativeInfinity;
        // A manager left over from an earlier play in this process is not this level's.
        var staleManager = LevelManager.Instance;
        int clearEngineFrame = 0;
        OnEvent onCompleted = (_, _) => completed = true;
        string starKey = "Star" + request.Level;
        try
        {
            for (int engineFrame = 1; ; engineFrame++)
            {
                if (Application.IsQuitting) { result.Failure = "the game quit"; return; }
                host.Step();
                result.EngineFrames = engineFrame;
                if (!subscribed && Locator<IGameEventManager>.Instance is { } bus)
                {
                    bus.Listen(onCompleted, GameEvent.Game.LevelCompleted);
                    subscribed = true;
                }
                if (!feed.IsAnchored)
                {
                    var loader = LevelLoader._instance;
                    if (loader != null && loader.LoadFailed) { result.Failure = $"level {request.Level} could not be built"; return; }
                    if (engineFrame >= request.MaxStartFrames) { result.Failure = $"level {request.Level} was not ready after {engineFrame} frames"; return; }
                    continue;
                }
                // Solution frame F is the engine frame F after the one the level became ready in.
                int frame = Time.FrameCount - feed.AnchorFrame;
                result.ReadyFrame = feed.AnchorFrame;
                if (frame < 1) continue;
                // The templates are registered by then: a game with a castle gate records the clear itself.
                realClear ??= TemplateCatalog.IsRegistered(CastleGateTemplate);
                var manager = LevelManager.Instance;
                var player = ReferenceEquals(manager, staleManager) ? null : manager?._player;
                if (player is null)
                {
                    result.Failure = result.Deaths.Count > 0 ? "game over" : "the level scene ended";
                    return;
                }
                var p = player.Transform.Position;
                var point = new PathPoint(frame, p.X, p.Y);
                result.Last = point;
                result.Frames = frame;
                if (!result.Cleared) result.Coins = GameManager._gotCoin;
                if (request.RecordPath) result.Path.Add(point);
                bool dead = player.IsDead;
                if (dead && !wasDead)
                {
                    result.Deaths.Add(point);
                    if (request.StopAtDeath) { result.Failure = $"died at x {p.X:0.#}, y {p.Y:0.#}"; return; }
                }
                wasDead = dead;
                if (!dead && p.X > result.BestX) result.BestX = p.X;
                if (!dead && p.X > result.BestGroundX && player.Controller is { } controller && controller.State.IsGrounded) result.BestGroundX = p.X;
                if (!dead && p.X > gainX + StuckStep) { gainX = p.X; result.BestXFrame = frame; }
                if (request.StopWhenStuckFrames > 0 && !dead && !result.Cleared && frame - result.BestXFrame > request.StopWhenStuckFrames)
                {
                    result.Failure = $"stuck at x {p.X:0.#}, y {p.Y:0.#}";
                    return;
                }

                if (!result.Cleared)
                {
                    bool reached = realClear.Value ? completed : !dead && p.X >= gateX;
                    if (reached)
                    {
                        result.Cleared = true;
                        result.ClearFrame = frame;
                        clearEngineFrame = engineFrame;
                        ReadTimer(result);
                        if (!realClear.Value) result.Stars = StarsOf(result.TimeLeft, result.TimeMax);
                        if (!realClear.Value || !request.WaitForResult) return;
                    }
                    else if (frame >= request.MaxFrames)
                    {
                        result.Failure = $"not cleared within {request.MaxFrames} frames";
                        return;
                    }
                }
                else
                {
                    int stars = PlayerPrefs.GetInt(starKey, 0);
                    if (stars > 0) { result.Stars = stars; return; }
                    if (engineFrame - clearEngineFrame > ResultFrames)
                    {
                        result.Failure = $"the level clear recorded no stars within {ResultFrames} frames";
                        return;
                    }
                }
            }
        }
        finally
        {
            if (subscribed) Locator<IGameEventManager>.Instance?.Unlisten(onCompleted);
        }
    }

    /// <summary>The star rule of the level result: 3 stars with at least 75 % of the time left, 2 with 50 %, else 1.</summary>
    public static int StarsOf(float timeLeft, float timeMax)
        => timeLeft >= 0.75f * timeMax ? 3 : timeLeft >= 0.5f * timeMax ? 2 : 1;

    private static void ReadTimer(PlayResult result)
    {
        var ui = GameManager._UIManager;
        if (ui is null) return;
        result.TimeMax = ui.timeMax;
        result.TimeLeft = ui.currentTimer;
    }

    // Until the castle gate exists as a game object, reaching its cell counts as the clear.
    private static float GateCell(PlayRequest request)
    {
        var level = ShippedLevels.Get(request.AssetsDir, request.Level);
        var gates = LevelMap.Load(level.MapPath).CellsOf(Lint.MapRules.Load(request.AssetsDir).CastleGateTile).ToList();
        return gates.Count == 0 ? float.PositiveInfinity : gates.Min(c => c.X) - 0.5f;
    }

    /// <summary>Clears what a game run leaves in process-wide state, so the next play starts as a new process would.</summary>
    public static void ResetProcessState()
    {
        LevelLoader._instance = null;
        GameManager.ResetHubs();
        GameLaunch.Reset();
        Vinedash.Game.Services.ServiceState.ResetAll();
        Locator<GameData>.Set(null);
        GameData.instance = null;
        Locator<IGameEventManager>.Set(null);
        Application.ReachabilityOverride = null;
        Application.PersistentDataPath = null;
        Application.AssetsPath = null;
        Settings.Reload();
        PlayerPrefs.Reload();
    }
}
