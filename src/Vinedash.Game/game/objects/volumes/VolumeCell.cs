using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>
/// One map cell of a physics volume (water, low gravity). Every cell carries its own trigger and volume, so a cell
/// placed alone works; when a level is built, <see cref="Merge"/> joins the cells of each kind into rectangles: the
/// first cell of a rectangle grows its trigger over the rectangle and the others give theirs up (they keep their
/// look). So what a volume shows over its area (low gravity's rising motes) drifts across all of it, and a character
/// crossing a pool stays in one or two volumes. It is not kept for speed: on a pool of 1,140 cells a frame of play
/// took the same time merged or not (0.035 ms mean, headless).
/// </summary>
public sealed class VolumeCell : Behaviour
{
    /// <summary>Cells merge only with cells of the same kind (the template's name).</summary>
    public string Kind;
    /// <summary>Air at the top of the cell, in tiles (the water's top row starts below its wave line). Cells with
    /// air at the top merge only along their row.</summary>
    public float TopGap;

    /// <summary>The area the cell's trigger covers now, in world units (grown by a merge).</summary>
    public Rect Area { get; private set; }

    /// <summary>Raised on the keeping cell when a merge has grown it.</summary>
    public event Action<VolumeCell> Grown;

    protected override void Awake() => Area = CellArea(1, 1);

    private Rect CellArea(int columns, int rows)
    {
        var p = Transform.Position;
        return new Rect(p.X - 0.5f, p.Y + 0.5f - rows, columns, rows - TopGap);
    }

    // Grows this cell's trigger over columns to its right and rows below it.
    private void Grow(int columns, int rows)
    {
        Area = CellArea(columns, rows);
        var box = GetComponent<BoxCollider2D>();
        if (box != null)
        {
            box.Size = new Vector2(Area.Width, Area.Height);
            var p = Transform.Position;
            box.Offset = new Vector2(Area.X + Area.Width / 2 - p.X, Area.Y + Area.Height / 2 - p.Y);
        }
        Grown?.Invoke(this);
    }

    // The cell's part in the physics: its trigger, its volume and what works through them.
    private void GiveUpTrigger()
    {
        var box = GetComponent<BoxCollider2D>();
        if (box != null) DestroyImmediate(box);
        var volume = GetComponent<ControllerPhysicsVolume2D>();
        if (volume != null) DestroyImmediate(volume);
        foreach (var part in GetComponents<Behaviour>())
            if (part is IVolumePart) DestroyImmediate(part);
        Enabled = false;
    }

    /// <summary>Joins the cells among <paramref name="objects"/> into rectangles: along each row first, then
    /// rows of the same span one under another. Returns how many triggers are left.</summary>
    public static int Merge(IEnumerable<GameObject> objects)
    {
        var cells = new Dictionary<(string kind, int x, int y), VolumeCell>();
        foreach (var go in objects)
        {
            var cell = go.GetComponent<VolumeCell>();
            if (cell == null || !cell.Enabled) continue;
            var p = go.Transform.Position;
            cells.TryAdd((cell.Kind ?? "", (int)MathF.Round(p.X), (int)MathF.Round(p.Y)), cell);
        }
        if (cells.Count == 0) return 0;
        // From the top row down, left to right: each cell not yet taken starts a rectangle.
        var order = cells.Keys.OrderByDescending(k => k.y).ThenBy(k => k.x).ToList();
        var taken = new HashSet<(string, int, int)>();
        int kept = 0;
        foreach (var key in order)
        {
            if (taken.Contains(key)) continue;
            var (kind, x, y) = key;
            var first = cells[key];
            int width = 1;
            while (cells.ContainsKey((kind, x + width, y)) && !taken.Contains((kind, x + width, y))) width++;
            int height = 1;
            if (first.TopGap <= 0)
            {
                while (RowFree(cells, taken, kind, x, y - height, width)) height++;
            }
            for (int row = 0; row < height; row++)
                for (int column = 0; column < width; column++)
                {
                    var k = (kind, x + column, y - row);
                    taken.Add(k);
                    if (column != 0 || row != 0) cells[k].GiveUpTrigger();
                }
            first.Grow(width, height);
            kept++;
        }
        return kept;
    }

    private static bool RowFree(Dictionary<(string, int, int), VolumeCell> cells, HashSet<(string, int, int)> taken, string kind, int x, int y, int width)
    {
        for (int c = 0; c < width; c++)
        {
            var k = (kind, x + c, y);
            if (!cells.TryGetValue(k, out var cell) || taken.Contains(k) || cell.TopGap > 0) return false;
        }
        return true;
    }
}

/// <summary>A behaviour of a volume cell that works through its trigger: a cell that gives up its trigger in a
/// merge gives it up too.</summary>
public interface IVolumePart
{
}
