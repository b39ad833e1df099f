using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>Shows a <see cref="GhostTrace"/> step by step from the frame its level became ready, one step per frame
/// in which time runs: the player's
/// sprites, translucent, behind the player; gone after the trace's last frame.</summary>
public sealed class GhostRunner : Behaviour
{
    public const string OBJECT_NAME = "Ghost";
    public static readonly Color Tint = new(0.75f, 0.85f, 1f, 0.4f);

    private GhostTrace _trace;
    private int _anchorFrame;
    private int _step;
    private SpriteRenderer _renderer;

    /// <summary>Step of the trace shown now.</summary>
    public int ShownFrame { get; private set; } = -1;

    public static GhostRunner Start(GhostTrace trace, int anchorFrame)
    {
        var go = new GameObject(OBJECT_NAME);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Color = Tint;
        renderer.SortingOrder = 19;
        var ghost = go.AddComponent<GhostRunner>();
        ghost._trace = trace;
        ghost._anchorFrame = anchorFrame;
        ghost._renderer = renderer;
        ghost.Show();
        return ghost;
    }

    protected override void LateUpdate()
    {
        // One step of the trace per frame in which time runs: the ghost waits while the game is paused.
        if (Time.FrameCount != _anchorFrame && Time.DeltaTime > 0) _step++;
        Show();
    }

    private void Show()
    {
        int frame = _step;
        if (frame >= _trace.Count)
        {
            _renderer.Enabled = false;
            return;
        }
        ShownFrame = frame;
        var sample = _trace[frame];
        var sprite = sample.Sprite is null ? null : Sprites.Library?.Get(sample.Sprite);
        _renderer.Enabled = sprite != null && Settings.GetBool(BestRunKeeper.GHOST_SETTING, true);
        _renderer.Sprite = sprite;
        _renderer.FlipX = sample.FlipX;
        Transform.Position = new Vector3(sample.Position.X, sample.Position.Y, 0);
    }
}
