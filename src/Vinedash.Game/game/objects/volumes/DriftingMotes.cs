using Vinedash.Engine;

namespace Vinedash.Game.Objects;

/// <summary>
/// Faint pictures drifting through an area and coming round again, to show that something moves there: streaks along
/// a current, motes rising in low gravity. They are spread evenly over the area (no random draw), turned to the way
/// they drift when <see cref="AlongDrift"/>, and fade in and out near the edges they enter and leave by. Drawing only.
/// </summary>
public sealed class DriftingMotes : Behaviour, IVolumePart
{
    /// <summary>The area, in world units.</summary>
    public Rect Area;
    /// <summary>How fast the pictures drift, units/s.</summary>
    public Vector2 Drift = new(0f, 0.6f);
    public Sprite Sprite;
    public int SortingOrder;
    public Color Color = new(1f, 1f, 1f, 0.35f);
    /// <summary>Pictures per tile of area.</summary>
    public float Density = 0.3f;
    public int MaxCount = 40;
    /// <summary>Turn each picture to the way it drifts (streaks); otherwise they sway a little as they go (motes).</summary>
    public bool AlongDrift;

    private const float FadeTiles = 0.75f;
    private Transform[] _items = Array.Empty<Transform>();
    private SpriteRenderer[] _renderers = Array.Empty<SpriteRenderer>();
    private Vector2[] _offsets = Array.Empty<Vector2>();
    private float _time;

    protected override void Start() => Build();

    /// <summary>Places the pictures afresh over <see cref="Area"/> (after the area changed).</summary>
    public void Build()
    {
        foreach (var t in _items)
            if (t != null) Destroy(t.GameObject);
        int count = Math.Clamp((int)MathF.Round(Area.Width * Area.Height * Density), 1, Math.Max(1, MaxCount));
        _items = new Transform[count];
        _renderers = new SpriteRenderer[count];
        _offsets = new Vector2[count];
        float angle = AlongDrift && Drift != Vector2.Zero ? MathF.Atan2(Drift.Y, Drift.X) * Mathf.Rad2Deg : 0f;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Mote");
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.Transform.EulerAngles = new Vector3(0f, 0f, angle);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite;
            r.SortingOrder = SortingOrder;
            r.Color = Color;
            _items[i] = go.Transform;
            _renderers[i] = r;
            // An even spread: a low-discrepancy sequence over the unit square.
            _offsets[i] = new Vector2(Fraction(0.5f + i * 0.618034f), Fraction(0.5f + i * 0.754878f));
        }
        Place();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (_items.Length == 0 || Area.Width <= 0 || Area.Height <= 0) return;
        float sx = Drift.X * _time / Area.Width, sy = Drift.Y * _time / Area.Height;
        for (int i = 0; i < _items.Length; i++)
        {
            float u = Fraction(_offsets[i].X + sx), v = Fraction(_offsets[i].Y + sy);
            float x = Area.X + u * Area.Width, y = Area.Y + v * Area.Height;
            if (!AlongDrift) x += 0.15f * MathF.Sin(_time * 1.7f + i * 2.1f);
            _items[i].Position = new Vector3(x, y, 0f);
            float edge = MathF.Min(EdgeShare(u, Drift.X, Area.Width), EdgeShare(v, Drift.Y, Area.Height));
            _renderers[i].Color = new Color(Color.R, Color.G, Color.B, Color.A * edge);
        }
    }

    // 1 inside, falling to 0 within FadeTiles of the edges the pictures cross.
    private static float EdgeShare(float t, float drift, float size)
    {
        if (drift == 0f || size <= 0f) return 1f;
        float distance = MathF.Min(t, 1f - t) * size;
        return Mathf.Clamp01(distance / FadeTiles);
    }

    private static float Fraction(float v) => v - MathF.Floor(v);
}
