using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

// The grid: where each collider is kept, and the walk over the cells an area touches.
internal sealed partial class PhysicsWorld
{
    /// <summary>Side of a grid cell in world units (one tile).</summary>
    public const float CellSize = 1f;
    private const int MaxGridCells = 1 << 21;
    private const int MaxCellsPerCollider = 256;
    /// <summary>Reach added around every query so that shapes only touching it on a cell edge are still tested.</summary>
    private const float Reach = 1e-4f;

    /// <summary>A shape copy in the flat store: one per cell the collider covers, chained per cell.</summary>
    internal struct StaticEntry
    {
        public Rect Box;
        public int LayerBit;
        public int Next;
        public ShapeKind Kind;
        public bool IsTrigger;
    }

    internal enum ShapeKind : byte { Box, SlopeRisingRight, SlopeRisingLeft }

    /// <summary>What a walk reads of a cell, side by side: the first entry of its chain in the flat store (or -1) and
    /// the layers of its moving colliders (one bit per layer, 0 when it has none).</summary>
    internal struct Cell
    {
        public int Head;
        public int MovingLayers;
    }

    private static readonly Cell EmptyCell = new() { Head = -1 };

    private int _gx, _gy, _gw, _gh;
    // Per cell: its chain and moving layers, and the colliders that have moved since they were added (or null).
    private Cell[] _cells = Array.Empty<Cell>();
    private List<Collider2D>[] _moving = Array.Empty<List<Collider2D>>();
    private StaticEntry[] _entries = new StaticEntry[1024];
    private Collider2D[] _entryColliders = new Collider2D[1024];
    private int _entryCount, _freeEntry = -1, _liveEntries;
    private readonly List<Collider2D> _large = new();
    private readonly List<Collider2D> _overflow = new();

    /// <summary>Cells of the grid (width x height).</summary>
    internal int GridCellCount => _gw * _gh;

    /// <summary>The grid's rectangle in world units.</summary>
    internal Rect GridRect => new(_gx * CellSize, _gy * CellSize, _gw * CellSize, _gh * CellSize);

    /// <summary>Colliders kept outside the grid, wholly or in part.</summary>
    internal int OverflowCount => _overflow.Count;

    /// <summary>Shape copies in the flat store.</summary>
    internal int StaticEntryCount => _liveEntries;

    /// <summary>Re-bins every collider that changed since the last query.</summary>
    public void Sync()
    {
        if (_dirty.Count == 0) return;
        // Growing the grid re-queues the overflow colliders, which may extend the list while it is walked.
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.NeedsRebin = false;
            if (c.PhysicsId >= 0) Rebin(c);
        }
        _dirty.Clear();
    }

    private static int FloorToCell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>The cells a rectangle covers: a shape lying exactly on a cell edge stays on its own side of it.</summary>
    private static void CoveredCells(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = FloorToCell(r.XMin);
        y0 = FloorToCell(r.YMin);
        x1 = Math.Max(x0, (int)MathF.Ceiling(r.XMax / CellSize) - 1);
        y1 = Math.Max(y0, (int)MathF.Ceiling(r.YMax / CellSize) - 1);
    }

    /// <summary>The cells a query over a rectangle must look at: the covered cells widened by the query reach.</summary>
    private static void ReachedCells(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = FloorToCell(r.XMin - Reach);
        y0 = FloorToCell(r.YMin - Reach);
        x1 = FloorToCell(r.XMax + Reach);
        y1 = FloorToCell(r.YMax + Reach);
    }

    private static bool IsFlatStoreShape(Collider2D c) => c is BoxCollider2D or SlopeCollider2D;

    private void Rebin(Collider2D c)
    {
        var r = c.WorldRect;
        // A collider that was binned somewhere and now has other bounds is moving: it is kept apart from now on.
        if (!c.Moving && (c.Binned || c.InLarge || c.InOverflow) && r != c.BinnedRect) c.Moving = true;
        bool finite = float.IsFinite(r.XMin) && float.IsFinite(r.YMin) && float.IsFinite(r.XMax) && float.IsFinite(r.YMax)
                      && MathF.Abs(r.XMin) < 1e6f && MathF.Abs(r.YMin) < 1e6f && MathF.Abs(r.XMax) < 1e6f && MathF.Abs(r.YMax) < 1e6f;
        Unbin(c);
        c.BinnedRect = r;
        if (!finite)
        {
            c.InOverflow = true;
            _overflow.Add(c);
            return;
        }
        CoveredCells(r, out int x0, out int y0, out int x1, out int y1);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider)
        {
            c.InLarge = true;
            _large.Add(c);
            return;
        }
        // Only a collider being added may grow the grid: the level's own colliders set its size.
        if (!c.Moving) EnsureGridCovers(x0, y0, x1, y1);
        int gx1 = _gx + _gw - 1, gy1 = _gy + _gh - 1;
        if (_gw == 0 || x0 < _gx || y0 < _gy || x1 > gx1 || y1 > gy1)
        {
            c.InOverflow = true;
            _overflow.Add(c);
            // The part inside the grid is binned as well, so that queries within the grid still find it.
            x0 = Math.Max(x0, _gx); y0 = Math.Max(y0, _gy);
            x1 = Math.Min(x1, gx1); y1 = Math.Min(y1, gy1);
            if (_gw == 0 || x0 > x1 || y0 > y1) return;
        }
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        c.Binned = true;
        c.InFlatStore = !c.Moving && IsFlatStoreShape(c);
        if (c.InFlatStore)
        {
            var entry = new StaticEntry { Box = r, LayerBit = 1 << c.GameObject.Layer, IsTrigger = c.IsTrigger };
            if (c is SlopeCollider2D slope) entry.Kind = slope.WorldRisesToRight ? ShapeKind.SlopeRisingRight : ShapeKind.SlopeRisingLeft;
            for (int y = y0; y <= y1; y++)
            {
                int row = (y - _gy) * _gw - _gx;
                for (int x = x0; x <= x1; x++)
                {
                    int e = NewEntry();
                    entry.Next = _cells[row + x].Head;
                    _entries[e] = entry;
                    _entryColliders[e] = c;
                    _cells[row + x].Head = e;
                }
            }
            return;
        }
        int layerBit = 1 << c.GameObject.Layer;
        for (int y = y0; y <= y1; y++)
        {
            int row = (y - _gy) * _gw - _gx;
            for (int x = x0; x <= x1; x++)
            {
                (_moving[row + x] ??= new List<Collider2D>(4)).Add(c);
                _cells[row + x].MovingLayers |= layerBit;
            }
        }
    }

    private int NewEntry()
    {
        _liveEntries++;
        if (_freeEntry >= 0)
        {
            int e = _freeEntry;
            _freeEntry = _entries[e].Next;
            return e;
        }
        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _entryColliders, _entries.Length);
        }
        return _entryCount++;
    }

    private void Unbin(Collider2D c)
    {
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
        }
        if (c.InOverflow)
        {
            _overflow.Remove(c);
            c.InOverflow = false;
        }
        if (!c.Binned) return;
        for (int y = c.CellY0; y <= c.CellY1; y++)
        {
            int row = (y - _gy) * _gw - _gx;
            for (int x = c.CellX0; x <= c.CellX1; x++)
            {
                int index = row + x;
                if (c.InFlatStore) UnlinkEntry(index, c);
                else
                {
                    var list = _moving[index];
                    int i = list.IndexOf(c);
                    if (i < 0) continue;
                    int last = list.Count - 1;
                    list[i] = list[last];
                    list.RemoveAt(last);
                    int layers = 0;
                    for (int k = 0; k < last; k++) layers |= 1 << list[k].GameObject.Layer;
                    _cells[index].MovingLayers = layers;
                }
            }
        }
        c.Binned = false;
        c.InFlatStore = false;
    }

    private void UnlinkEntry(int index, Collider2D c)
    {
        int prev = -1;
        for (int e = _cells[index].Head; e >= 0; prev = e, e = _entries[e].Next)
        {
            if (!ReferenceEquals(_entryColliders[e], c)) continue;
            int next = _entries[e].Next;
            if (prev < 0) _cells[index].Head = next;
            else _entries[prev].Next = next;
            _entries[e] = new StaticEntry { Next = _freeEntry };
            _entryColliders[e] = null;
            _freeEntry = e;
            _liveEntries--;
            return;
        }
    }

    /// <summary>Grows the grid to cover the cell range, with room to spare, unless that makes it too large.</summary>
    private void EnsureGridCovers(int x0, int y0, int x1, int y1)
    {
        if (_gw > 0 && x0 >= _gx && y0 >= _gy && x1 < _gx + _gw && y1 < _gy + _gh) return;
        int nx0, ny0, nx1, ny1;
        if (_gw == 0) { nx0 = x0; ny0 = y0; nx1 = x1; ny1 = y1; }
        else
        {
            nx0 = Math.Min(x0, _gx); ny0 = Math.Min(y0, _gy);
            nx1 = Math.Max(x1, _gx + _gw - 1); ny1 = Math.Max(y1, _gy + _gh - 1);
        }
        int mx = Math.Max(16, (nx1 - nx0 + 1) / 2), my = Math.Max(16, (ny1 - ny0 + 1) / 2);
        int sx0 = nx0, sy0 = ny0, sx1 = nx1, sy1 = ny1;
        // Grow towards the side that needed it, with room for more.
        if (x0 < _gx || _gw == 0) sx0 -= mx;
        if (x1 >= _gx + _gw || _gw == 0) sx1 += mx;
        if (y0 < _gy || _gw == 0) sy0 -= my;
        if (y1 >= _gy + _gh || _gw == 0) sy1 += my;
        if ((long)(sx1 - sx0 + 1) * (sy1 - sy0 + 1) <= MaxGridCells) { nx0 = sx0; ny0 = sy0; nx1 = sx1; ny1 = sy1; }
        else if ((long)(nx1 - nx0 + 1) * (ny1 - ny0 + 1) > MaxGridCells) return;
        int nw = nx1 - nx0 + 1, nh = ny1 - ny0 + 1;
        var cells = new Cell[nw * nh];
        var moving = new List<Collider2D>[nw * nh];
        cells.AsSpan().Fill(EmptyCell);
        for (int y = 0; y < _gh; y++)
        {
            int from = y * _gw, to = (y + _gy - ny0) * nw + (_gx - nx0);
            _cells.AsSpan(from, _gw).CopyTo(cells.AsSpan(to, _gw));
            _moving.AsSpan(from, _gw).CopyTo(moving.AsSpan(to, _gw));
        }
        _cells = cells;
        _moving = moving;
        _gx = nx0; _gy = ny0; _gw = nw; _gh = nh;
        // Colliders kept outside the old grid may now fit.
        for (int i = 0; i < _overflow.Count; i++)
        {
            var o = _overflow[i];
            if (!o.NeedsRebin) { o.NeedsRebin = true; _dirty.Add(o); }
        }
    }

    /// <summary>Whether the rectangle lies inside the grid, so that nothing kept outside it can touch it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InsideGrid(float xMin, float yMin, float xMax, float yMax)
        => _gw > 0 && xMin - Reach >= _gx * CellSize && yMin - Reach >= _gy * CellSize
           && xMax + Reach < (_gx + _gw) * CellSize && yMax + Reach < (_gy + _gh) * CellSize;

    /// <summary>Calls <paramref name="visit"/> once for every collider that may touch the area: those in the cells it
    /// reaches, the large ones, and those kept outside the grid when the area reaches outside it. Returns early when
    /// <paramref name="visit"/> returns false.</summary>
    private void ForEachNear<TState>(Rect area, ref TState state, NearVisitor<TState> visit)
    {
        int stamp = ++_stamp;
        for (int i = 0; i < _large.Count; i++)
        {
            var c = _large[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            if (!visit(c, ref state)) return;
        }
        if (!InsideGrid(area.XMin, area.YMin, area.XMax, area.YMax))
            for (int i = 0; i < _overflow.Count; i++)
            {
                var c = _overflow[i];
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                if (!visit(c, ref state)) return;
            }
        if (_gw == 0) return;
        ReachedCells(area, out int x0, out int y0, out int x1, out int y1);
        x0 = Math.Max(x0, _gx); y0 = Math.Max(y0, _gy);
        x1 = Math.Min(x1, _gx + _gw - 1); y1 = Math.Min(y1, _gy + _gh - 1);
        for (int y = y0; y <= y1; y++)
        {
            int row = (y - _gy) * _gw - _gx;
            for (int x = x0; x <= x1; x++)
            {
                for (int e = _cells[row + x].Head; e >= 0; e = _entries[e].Next)
                {
                    var c = _entryColliders[e];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    if (!visit(c, ref state)) return;
                }
                var list = _moving[row + x];
                if (list is null) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    if (!visit(c, ref state)) return;
                }
            }
        }
    }
}
