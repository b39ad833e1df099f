namespace Vinedash.Engine.UI;

/// <summary>
/// Keeps its rectangle on the window's safe area (<see cref="Screen.SafeArea"/>): the anchors follow the safe area
/// as fractions of the window, with no offsets. Put it on a direct child of a canvas and build the layout under it.
/// Acts again whenever the window size or the safe area changes.
/// </summary>
public sealed class SafeAreaFitter : Behaviour
{
    private int _appliedVersion = -1;
    private Rect _applied;

    protected internal override void Awake() => RectTransform.Of(GameObject).Fitter = this;

    protected internal override void OnDestroy()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is not null && ReferenceEquals(rt.Fitter, this)) rt.Fitter = null;
    }

    protected internal override void OnEnable() => _appliedVersion = -1;

    internal void Apply(ScreenState screen)
    {
        var area = screen.SafeArea;
        if (_appliedVersion == screen.Version && area == _applied) return;
        _appliedVersion = screen.Version;
        _applied = area;
        var rt = GameObject.GetComponent<RectTransform>();
        float w = screen.Width, h = screen.Height;
        rt.AnchorMin = new Vector2(area.X / w, area.Y / h);
        rt.AnchorMax = new Vector2(area.XMax / w, area.YMax / h);
        rt.SetOffsets(Vector2.Zero, Vector2.Zero);
    }
}
