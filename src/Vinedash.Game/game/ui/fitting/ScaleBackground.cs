using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>Stretches a background sprite over the main camera's view with a small margin, so no edge shows.</summary>
public class ScaleBackground : Behaviour
{
    /// <summary>Extra scale added on both axes.</summary>
    public float delta = 0.1f;

    protected override void Start() => Resize();

    /// <summary>Scales the sprite to the camera view of the current window.</summary>
    public void Resize()
    {
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        Transform.LocalScale = Vector3.One;
        var sprite = renderer.Sprite;
        var camera = Camera.Main;
        if (sprite == null || camera == null) return;
        var size = sprite.WorldSize;
        if (size.X <= 0 || size.Y <= 0) return;
        float c = camera.OrthographicSize;
        float aspect = ScreenAspect.Current;
        float x = 2f * c * aspect / size.X + delta;
        float y = 2f * c / size.Y + delta;
        Transform.LocalScale = new Vector3(x, y, Transform.LocalScale.Z);
    }
}
