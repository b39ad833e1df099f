using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Game.Actors.Enemies;

/// <summary>
/// One wall of a boss arena: a column of gate tiles, one tile wide, standing on the arena's floor up to its top.
/// Lowered it lies under the ground, drawn behind it, and stops nothing; <see cref="Raise"/> slides it up out of the
/// ground in <see cref="Seconds"/>, solid from the first moment, and <see cref="Lower"/> sinks it again.
/// </summary>
public class ArenaGate : Behaviour
{
    /// <summary>Sorting order of the gate's tiles: in front of the scenery, behind the ground it rises out of.</summary>
    public const int GATE_ORDER = LevelTemplates.TILE_ORDER - 5;

    /// <summary>Seconds a rise or a fall takes.</summary>
    public float Seconds = 0.5f;

    private float _floorY;
    private int _tiles;
    private float _from, _to, _t = 1f;
    private BoxCollider2D _box;
    private readonly List<SpriteRenderer> _renderers = new();

    /// <summary>True while the gate is up (or rising).</summary>
    public bool IsRaised { get; private set; }

    /// <summary>True while the gate moves.</summary>
    public bool IsMoving => _t < 1f;

    /// <summary>Number of tiles of the column.</summary>
    public int Tiles => _tiles;

    /// <summary>A lowered gate at column <paramref name="x"/>, <paramref name="tiles"/> tiles tall over the floor at
    /// <paramref name="floorY"/>, drawn with <paramref name="sprite"/>.</summary>
    public static ArenaGate Create(Transform parent, string name, float x, float floorY, int tiles, Sprite sprite)
    {
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer("Platforms") };
        go.Transform.SetParent(parent, worldPositionStays: false);
        var gate = go.AddComponent<ArenaGate>();
        gate._floorY = floorY;
        gate._tiles = Math.Max(1, tiles);
        for (int i = 0; i < gate._tiles; i++)
        {
            var tile = new GameObject("GateTile") { Layer = go.Layer };
            tile.Transform.SetParent(go.Transform, worldPositionStays: false);
            tile.Transform.LocalPosition = new Vector3(0f, i + 0.5f, 0f);
            var renderer = tile.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = GATE_ORDER;
            gate._renderers.Add(renderer);
        }
        gate._box = go.AddComponent<BoxCollider2D>();
        gate._box.Size = new Vector2(1f, gate._tiles);
        gate._box.Offset = new Vector2(0f, gate._tiles / 2f);
        gate.Place(x, gate.LoweredY, raised: false);
        return gate;
    }

    private float LoweredY => _floorY - _tiles;

    /// <summary>Slides the gate up to stand on the floor.</summary>
    public void Raise() => Move(_floorY, raised: true);

    /// <summary>Sinks the gate under the ground.</summary>
    public void Lower() => Move(LoweredY, raised: false);

    /// <summary>Puts the gate under the ground at once.</summary>
    public void LowerAtOnce()
    {
        _t = 1f;
        Place(Transform.Position.X, LoweredY, raised: false);
    }

    private void Move(float to, bool raised)
    {
        _from = Transform.Position.Y;
        _to = to;
        _t = Seconds > 0f ? 0f : 1f;
        IsRaised = raised;
        SetVisible(true);
        _box.Enabled = true;
        if (_t >= 1f) Place(Transform.Position.X, to, raised);
    }

    protected override void Update()
    {
        if (_t >= 1f) return;
        _t = Math.Min(1f, _t + Time.DeltaTime / Seconds);
        float y = _from + (_to - _from) * _t;
        if (_t >= 1f) Place(Transform.Position.X, _to, IsRaised);
        else Transform.Position = new Vector3(Transform.Position.X, y, 0f);
    }

    private void Place(float x, float y, bool raised)
    {
        Transform.Position = new Vector3(x, y, 0f);
        IsRaised = raised;
        SetVisible(raised);
        _box.Enabled = raised;
    }

    private void SetVisible(bool visible)
    {
        foreach (var r in _renderers) r.Enabled = visible;
    }
}
