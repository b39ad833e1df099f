using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Game.UI;

/// <summary>
/// Scales an interface picture up by how far the screen's shape is from the shape it was drawn for (never below 1),
/// so it still covers the screen. Applied on start and again when the window changes shape.
/// </summary>
public class ImageScaler : Behaviour
{
    /// <summary>Width divided by height of the artwork.</summary>
    public const float DESIGN_RATIO = 1.6911644f;

    private float _appliedAspect = -1f;

    protected override void Start() => UpdateScale();

    protected override void Update()
    {
        if (ScreenAspect.Current != _appliedAspect) UpdateScale();
    }

    /// <summary>The scale for a screen of aspect <paramref name="aspect"/>.</summary>
    public static float ScaleFor(float aspect) => aspect >= DESIGN_RATIO ? aspect / DESIGN_RATIO : DESIGN_RATIO / aspect;

    public void UpdateScale()
    {
        _appliedAspect = ScreenAspect.Current;
        float s = ScaleFor(_appliedAspect);
        Transform.LocalScale = new Vector3(s, s, s);
        var image = GameObject.GetComponent<Image>();
        if (image != null) image.PreserveAspect = true;
    }
}
