using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>
/// Shrinks an object on screens narrower than 16:9 by the ratio of their shapes, so a layout made for 16:9 keeps
/// all of its width; on 16:9 and wider screens the scale is left alone. Applied on start and again when the window
/// changes shape (a resizable window), going back to the scale it started with on wide screens.
/// </summary>
public class TransformScaler : Behaviour
{
    /// <summary>16 divided by 9.</summary>
    public const float DESIGN_RATIO = 1.7777778f;

    private float _appliedAspect = -1f;
    private Vector3 _baseScale;
    private bool _hasBase;

    protected override void Start() => UpdateScale();

    protected override void Update()
    {
        if (ScreenAspect.Current != _appliedAspect) UpdateScale();
    }

    /// <summary>The scale factor for a screen of aspect <paramref name="aspect"/>, or null when the scale stays.</summary>
    public static float? ScaleFor(float aspect) => aspect < DESIGN_RATIO ? aspect / DESIGN_RATIO : null;

    public void UpdateScale()
    {
        if (!_hasBase) { _baseScale = Transform.LocalScale; _hasBase = true; }
        _appliedAspect = ScreenAspect.Current;
        float? s = ScaleFor(_appliedAspect);
        Transform.LocalScale = s is float f ? new Vector3(f, f, f) : _baseScale;
    }
}
