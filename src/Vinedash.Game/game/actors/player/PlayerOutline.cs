using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The player's high-contrast outline (<see cref="Vinedash.Game.UI.GameOptions.PlayerOutline"/>): four dark copies of
/// the player's sprite, one art pixel out to each side, drawn just behind it. They follow the sprite, its flips and
/// whether it shows in every frame, and are made the first time the outline is switched on.
/// </summary>
public sealed class PlayerOutline : Behaviour
{
    public const string OBJECT_NAME = "Outline";
    public static readonly Color Ink = new(0.05f, 0.05f, 0.08f, 1f);
    private const float Pixel = 1f / 16f;

    private SpriteRenderer _source;
    private SpriteRenderer[] _copies;

    /// <summary>True while the outline is drawn.</summary>
    public bool Shown { get; private set; }

    protected override void LateUpdate()
    {
        _source ??= GetComponentInChildren<SpriteRenderer>();
        if (_source == null) return;
        bool on = Vinedash.Game.UI.GameOptions.PlayerOutline;
        if (!on && _copies == null) return;
        if (_copies == null) Make();
        bool show = on && _source.IsActiveAndEnabled && _source.Sprite != null;
        Shown = show;
        for (int i = 0; i < _copies.Length; i++)
        {
            var copy = _copies[i];
            copy.Enabled = show;
            if (!show) continue;
            copy.Sprite = _source.Sprite;
            copy.FlipX = _source.FlipX;
            copy.FlipY = _source.FlipY;
            copy.SortingOrder = _source.SortingOrder - 1;
        }
    }

    private void Make()
    {
        var offsets = new[] { new Vector2(Pixel, 0), new Vector2(-Pixel, 0), new Vector2(0, Pixel), new Vector2(0, -Pixel) };
        _copies = new SpriteRenderer[offsets.Length];
        for (int i = 0; i < offsets.Length; i++)
        {
            var go = new GameObject(OBJECT_NAME + i);
            go.Transform.SetParent(_source.Transform, false);
            go.Transform.LocalPosition = new Vector3(offsets[i].X, offsets[i].Y, 0.01f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Color = Ink;
            _copies[i] = r;
        }
    }
}
