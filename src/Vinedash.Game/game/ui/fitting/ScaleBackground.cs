using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>
/// Stretches a background sprite over the main camera's view with a small margin, so no edge shows; a sprite whose
/// pivot is not its centre is moved so the picture still centres on the object. Applied on start and again when
/// the view changes shape (a resized window).
/// </summary>
public class ScaleBackground : Behaviour
{
    /// <summary>Extra scale added on both axes.</summary>
    public float delta = 0.1f;

    private float _appliedAspect = -1f;
    private Sprite _appliedSprite;

    protected override void Start() => Resize();

    protected override void Update()
    {
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        if (ScreenAspect.Current != _appliedAspect || (renderer != null && !ReferenceEquals(renderer.Sprite, _appliedSprite))) Resize();
    }

    /// <summary>Scales the sprite to the camera view of the current window.</summary>
    public void Resize()
    {
        _appliedAspect = ScreenAspect.Current;
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        _appliedSprite = renderer.Sprite;
        Transform.LocalScale = Vector3.One;
        var sprite = renderer.Sprite;
        var camera = Camera.Main;
        if (sprite == null || camera == null) return;
        var size = sprite.WorldSize;
        if (size.X <= 0 || size.Y <= 0) return;
        float c = camera.OrthographicSize;
        float x = 2f * c * _appliedAspect / size.X + delta;
        float y = 2f * c / size.Y + delta;
        Transform.LocalScale = new Vector3(x, y, Transform.LocalScale.Z);
        var p = Transform.LocalPosition;
        // The pivot sits on the object: shift the object by the pivot's distance from the picture's centre.
        Transform.LocalPosition = new Vector3((sprite.Pivot.X - 0.5f) * size.X * x, (sprite.Pivot.Y - 0.5f) * size.Y * y, p.Z);
    }
}
