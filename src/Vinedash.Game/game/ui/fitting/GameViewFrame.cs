using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>
/// Keeps an interface element on the game view, the part of the window the level is drawn in
/// (<see cref="Screen.WorldViewport"/>; the bars around it stay empty), and lays out its children in one design
/// rectangle of <see cref="DesignSize"/> canvas units (the view's 16:9 shape) scaled to the view. The level's
/// counters, on-screen controls and panels then keep the same layout at every window shape, all inside the game
/// view: what fits and does not overlap at 960 x 540 fits everywhere. Put it on a direct child of a canvas
/// (<see cref="Add"/>); applied when it starts and whenever the view or the window changes.
/// </summary>
public class GameViewFrame : Behaviour
{
    /// <summary>Size of the design rectangle, in canvas units: the headless window, 16:9.</summary>
    public static readonly Vector2 DesignSize = new(Screen.DefaultWidth, Screen.DefaultHeight);

    private RectTransform _rect;
    private Rect _appliedView;
    private Vector2 _appliedWindow;
    private float _appliedCanvasScale;

    /// <summary>Window pixels per design unit, as last applied.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Adds the game view's frame to <paramref name="canvas"/>; build the layout under the returned element.</summary>
    public static RectTransform Add(Canvas canvas, string name = "GameView")
    {
        var rt = UiBuilder.Rect(canvas, name);
        rt.GameObject.AddComponent<GameViewFrame>().Apply();
        return rt;
    }

    /// <summary>The game view's frame on <paramref name="canvas"/> (its first child with one), or the canvas's own rectangle.</summary>
    public static RectTransform In(Canvas canvas)
    {
        foreach (var child in canvas.Transform.Children)
            if (child.GameObject.GetComponent<GameViewFrame>() is not null) return RectTransform.Of(child.GameObject);
        return canvas.RectTransform ?? RectTransform.Of(canvas.GameObject);
    }

    protected override void Awake() => _rect = RectTransform.Of(GameObject);

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    protected override void Update()
    {
        var window = new Vector2(Screen.Width, Screen.Height);
        if (Screen.WorldViewport != _appliedView || window != _appliedWindow || CanvasScale() != _appliedCanvasScale) Apply();
    }

    private float CanvasScale()
    {
        var canvas = _rect?.Canvas;
        float scale = canvas != null ? canvas.ComputeScale(Screen.Width, Screen.Height) : 1f;
        return scale > 0 ? scale : 1f;
    }

    /// <summary>Places the frame on the current game view.</summary>
    public void Apply()
    {
        _rect ??= RectTransform.Of(GameObject);
        var view = Screen.WorldViewport;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        _appliedView = view;
        _appliedWindow = new Vector2(Screen.Width, Screen.Height);
        float canvasScale = CanvasScale();
        _appliedCanvasScale = canvasScale;
        PixelsPerUnit = Math.Min(view.Width / DesignSize.X, view.Height / DesignSize.Y);
        if (!(PixelsPerUnit > 0)) PixelsPerUnit = 1f;
        var centre = new Vector2((view.X + view.Width / 2f) / w, 1f - (view.Y + view.Height / 2f) / h);
        _rect.AnchorMin = centre;
        _rect.AnchorMax = centre;
        _rect.Pivot = new Vector2(0.5f, 0.5f);
        _rect.SizeDelta = DesignSize;
        _rect.AnchoredPosition = Vector2.Zero;
        float k = PixelsPerUnit / canvasScale;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
