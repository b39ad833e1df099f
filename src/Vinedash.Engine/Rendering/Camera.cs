namespace Vinedash.Engine;

/// <summary>An orthographic camera: it shows <see cref="OrthographicSize"/> units above and below its position.</summary>
public sealed class Camera : Behaviour
{
    private static Camera _main;

    /// <summary>The camera the world is drawn through: the last enabled camera tagged "MainCamera", or any enabled one.</summary>
    public static Camera Main
    {
        get
        {
            if (_main is not null && _main.IsEnabledAndActive) return _main;
            _main = null;
            return null;
        }
    }

    /// <summary>Half the view's height in world units (7 shows 14 tiles).</summary>
    public float OrthographicSize { get; set; } = 7f;

    /// <summary>Width over height of the view; the backend sets it from the window unless <see cref="FixedAspect"/>.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>When true the view keeps <see cref="Aspect"/> in every window (a design view the window scales,
    /// with bars at the sides where it is wider), so what the game sees does not depend on the window's shape.</summary>
    public bool FixedAspect { get; set; }

    public Color BackgroundColor { get; set; } = new(0.25f, 0.65f, 0.96f, 1f);

    /// <summary>Darkness with lights drawn over the world (null: none). Window backends draw it; headless runs ignore it.</summary>
    public LightMask Lighting { get; set; }

    /// <summary>The world rectangle in view.</summary>
    public Rect ViewRect
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize, w = OrthographicSize * Aspect;
            return new Rect(p.X - w, p.Y - h, w * 2, h * 2);
        }
    }

    /// <summary>Converts a viewport point (0..1 on both axes, origin bottom-left) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = ViewRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>Converts a world point to a viewport point (0..1 inside the view, origin bottom-left).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var r = ViewRect;
        return new Vector3((world.X - r.X) / r.Width, (world.Y - r.Y) / r.Height, world.Z);
    }

    protected internal override void OnEnable()
    {
        if (_main is null || CompareTag("MainCamera")) _main = this;
    }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(_main, this)) _main = null;
    }

    internal static void ResetMain() => _main = null;
}
