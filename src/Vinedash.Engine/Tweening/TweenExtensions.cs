namespace Vinedash.Engine.Tweening;

/// <summary>Tweens of transforms and renderers; each tween targets the component, so it dies with it.</summary>
public static class TweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 position, float duration)
        => Tween.To(() => t.Position, v => t.Position = v, position, duration).SetTarget(t);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween MoveLocalTo(this Transform t, Vector3 localPosition, float duration)
        => Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, localPosition, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration)
        => Tween.To(() => t.LocalScale, v => t.LocalScale = v, scale, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector3(scale, scale, scale), duration);

    /// <summary>Rotates the local Euler angles to <paramref name="euler"/> (degrees, no wrapping: 0 to 360 turns once).</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration)
        => Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration).SetTarget(t);

    /// <summary>Fades the renderer's colour alpha.</summary>
    public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration)
        => Tween.To(() => r.Color.A, a => { var c = r.Color; r.Color = new Color(c.R, c.G, c.B, a); }, alpha, duration).SetTarget(r);

    public static Tween ColorTo(this SpriteRenderer r, Color color, float duration)
        => Tween.To(() => r.Color, c => r.Color = c, color, duration).SetTarget(r);

    /// <summary>Kills the tweens of this object's transform and renderer.</summary>
    public static int KillTweens(this Component c, bool complete = false)
    {
        int n = Tween.Kill(c.Transform, complete);
        var r = c.GetComponent<SpriteRenderer>();
        if (r is not null) n += Tween.Kill(r, complete);
        return n;
    }
}
