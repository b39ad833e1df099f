using Vinedash.Engine;

namespace Vinedash.Game.Objects;

/// <summary>
/// A short-lived effect: its child pieces fly off with their own velocities under gravity, and the whole effect is
/// removed after <see cref="Lifetime"/> seconds. Used for block break pieces, the dust of a released item and the
/// sparkle of a taken coin.
/// </summary>
public class Debris : Behaviour
{
    public float Lifetime = 0.8f;
    public float Gravity = -30f;
    /// <summary>Starting velocity of each child piece, in child order.</summary>
    public Vector2[] Velocities = Array.Empty<Vector2>();
    /// <summary>Degrees per second each piece spins.</summary>
    public float Spin = 360f;

    private Vector2[] _velocities;

    protected override void Start()
    {
        _velocities = (Vector2[])Velocities.Clone();
        Destroy(GameObject, Lifetime);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        int n = Math.Min(Transform.ChildCount, _velocities.Length);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref _velocities[i];
            v.Y += Gravity * dt;
            var piece = Transform.GetChild(i);
            piece.Translate(new Vector3(v.X * dt, v.Y * dt, 0f));
            if (Spin != 0f) piece.Rotate(new Vector3(0f, 0f, (v.X >= 0 ? -Spin : Spin) * dt));
        }
    }

    /// <summary>Builds an effect of pieces showing <paramref name="sprites"/> (cycled) starting at <paramref name="origin"/>
    /// relative to the effect, one per velocity.</summary>
    public static void Build(GameObject go, Sprite[] sprites, Vector2 origin, Vector2[] velocities, float lifetime, float gravity, float spin)
    {
        var debris = go.AddComponent<Debris>();
        debris.Velocities = velocities;
        debris.Lifetime = lifetime;
        debris.Gravity = gravity;
        debris.Spin = spin;
        for (int i = 0; i < velocities.Length; i++)
        {
            var piece = new GameObject("Piece" + i);
            piece.Transform.SetParent(go.Transform, worldPositionStays: false);
            piece.Transform.LocalPosition = new Vector3(origin.X, origin.Y, 0f);
            var renderer = piece.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprites.Length > 0 ? sprites[i % sprites.Length] : null;
            renderer.SortingOrder = Vinedash.Game.Actors.Enemies.TemplateArt.EFFECT_ORDER;
        }
    }
}
