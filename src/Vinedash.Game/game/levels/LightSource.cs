using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>
/// Sheds light of <see cref="Radius"/> tiles in a dark level (a glowing crystal, a bonus block): centred on its
/// <see cref="Picture"/> when it has one (scenery stands on its cell, its picture reaches above), else on its object.
/// The world's look gives the templates that carry one ("lights" in assets/tiles/world{n}.json).
/// </summary>
public sealed class LightSource : Behaviour
{
    private static readonly List<LightSource> _enabled = new();
    private EngineHost _host;

    /// <summary>Radius of the light in tiles.</summary>
    public float Radius = 1.5f;

    /// <summary>The picture the light sits on (null: the object's position).</summary>
    public SpriteRenderer Picture;

    /// <summary>The centre of the light in the world.</summary>
    public Vector2 Centre
    {
        get
        {
            if (Picture != null && Picture.Sprite != null) return Picture.WorldRect.Center;
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The enabled light sources of <paramref name="host"/> (those a finished host left behind are dropped).</summary>
    public static List<LightSource> EnabledIn(EngineHost host)
    {
        for (int i = _enabled.Count - 1; i >= 0; i--)
            if (!ReferenceEquals(_enabled[i]._host, host)) _enabled.RemoveAt(i);
        return _enabled;
    }

    protected override void OnEnable()
    {
        _host = EngineHost.Current;
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);
}
