using Lodestar;
using Lodestar.Event;
using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Scripts.Manager;

namespace Vinedash.Game.Actors;

/// <summary>
/// One per level scene: records the run from the frame its level becomes ready (every button change and where the
/// player was drawn in each frame), offers it to <see cref="BestRuns"/> when the level is cleared, and starts the
/// ghost of the level's best run beside the player (the setting "ghost", on by default). A run during which a
/// full-window ad waited for the player or the map was rebuilt from its source is not kept: its replay would not play the same.
/// Nor is a run played below full game speed (<see cref="Vinedash.Game.UI.GameOptions.GameSpeed"/>): its frames are not a
/// full-speed run's, and the level clear marks it instead.
/// </summary>
public sealed class BestRunKeeper : Behaviour
{
    public const string OBJECT_NAME = "BestRun";
    public const string GHOST_SETTING = "ghost";

    private readonly RunInputLog _inputs = new();
    private GhostTrace _trace;
    private Action<int> _onReady;
    private Action<string, bool> _onButton;
    private OnEvent _onCleared;
    private int _adsAtStart;
    private int _rebuildsAtStart;
    private bool _offered;
    private int _sampledFrame = -1;
    private EngineHost _host;

    /// <summary>The level scene's keeper, or null.</summary>
    public static BestRunKeeper Current { get; private set; }

    /// <summary>Level being played, or null before its level is ready.</summary>
    public int? Level => _inputs.Level;

    /// <summary>The ghost running beside the player, or null.</summary>
    public GhostRunner Ghost { get; private set; }

    protected override void Awake()
    {
        Current = this;
        _host = EngineHost.Current;
        _onReady = OnLevelReady;
        _onButton = OnButton;
        _onCleared = (_, data) => OnCleared(data is int level ? level : _inputs.Level ?? 0);
        LevelLoader.LevelBecameReady += _onReady;
        Input.ButtonChanged += _onButton;
        Locator<IGameEventManager>.Instance?.Listen(_onCleared, GameEvent.Game.LevelCompleted);
    }

    protected override void OnDestroy() => Unsubscribe();

    // The events are process-wide: a keeper whose host has gone (a world ended without destroying its objects)
    // lets go of them the first time they reach it.
    private bool Gone()
    {
        if (ReferenceEquals(_host, EngineHost.Current) && !IsDestroyed) return false;
        Unsubscribe();
        return true;
    }

    private void Unsubscribe()
    {
        LevelLoader.LevelBecameReady -= _onReady;
        Input.ButtonChanged -= _onButton;
        Locator<IGameEventManager>.Instance?.Unlisten(_onCleared, GameEvent.Game.LevelCompleted);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void OnLevelReady(int level)
    {
        if (Gone()) return;
        _inputs.Start(level, Time.FrameCount, EngineHost.Current?.InputState.HeldButtons ?? Array.Empty<string>());
        _trace = new GhostTrace();
        _offered = false;
        _adsAtStart = AdServices.House.WaitedCount;
        _rebuildsAtStart = FindObjectOfType<LevelLoader>()?.MapRebuilds ?? 0;
        _slowed = Time.GameSpeed < 1f;
        Sample();
        if (Ghost != null) Destroy(Ghost.GameObject);
        Ghost = null;
        // Started whatever the switch says, so that switching it on in the pause panel shows it in step.
        if (BestRuns.Ghost(level) is { } best)
            Ghost = GhostRunner.Start(best, _inputs.AnchorFrame);
    }

    private void OnButton(string button, bool down)
    {
        if (!Gone()) _inputs.Add(button, down, Time.FrameCount);
    }

    protected override void LateUpdate()
    {
        if (_trace != null && Time.GameSpeed < 1f) _slowed = true;
        if (_trace != null && !_offered && Time.DeltaTime > 0 && Time.FrameCount != _sampledFrame) Sample();
    }

    // One sample at the ready frame, then one per frame in which time ran (a pause or an ad card adds none, so the
    // ghost keeps to the run's play time): where the player's picture is and which sprite it shows.
    private void Sample()
    {
        _sampledFrame = Time.FrameCount;
        var player = LevelManager.Instance?._player;
        var look = player?.Animator?.GameObject.GetComponent<SpriteRenderer>();
        if (player is null || look is null)
        {
            _trace.Add(Vector2.Zero, null, false);
            return;
        }
        var p = look.Transform.Position;
        bool shown = look.Enabled && look.GameObject.ActiveInHierarchy && look.Sprite != null;
        bool mirrored = (player.Transform.LocalScale.X < 0) != look.FlipX;
        _trace.Add(new Vector2(p.X, p.Y), shown ? look.Sprite.Name : null, mirrored);
    }

    /// <summary>True while the game runs below full speed, or did at any time since the level became ready.</summary>
    public bool SlowedDown => _slowed || Time.GameSpeed < 1f;

    private bool _slowed;

    private void OnCleared(int level)
    {
        if (Gone() || _offered || _inputs.Level != level || _trace == null) return;
        _offered = true;
        int frames = Time.FrameCount - _inputs.AnchorFrame;
        if (AdServices.House.WaitedCount != _adsAtStart || (FindObjectOfType<LevelLoader>()?.MapRebuilds ?? 0) != _rebuildsAtStart) return;
        if (SlowedDown)
        {
            Debug.Log($"Clear of level {level} at {Vinedash.Game.UI.GameOptions.GameSpeed}% game speed: not kept as a best run");
            return;
        }
        _trace.ClearFrame = frames;
        if (BestRuns.Offer(level, frames, _inputs, _trace))
            Debug.Log($"Best clear of level {level} kept: {frames} frames");
    }
}
