using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>
/// The colliders of a host in a uniform grid of tile-sized cells, with ray casts, overlap queries and trigger contacts.
/// <list type="bullet">
/// <item>A collider is binned into every cell its bounds touch (edges included, so a ray running exactly along a
/// tile edge still meets the tile). Colliders that never move are binned once; a collider is re-binned when its
/// transform (or an ancestor) changes, or its shape, trigger flag or layer changes: the transform tells the world, and
/// the world re-bins the changed colliders lazily, before the next query or trigger step.</item>
/// <item>Colliders spanning very many cells, or lying beyond the largest grid, live in a short list every query tests.</item>
/// <item>A ray cast walks the cells along the ray (DDA) from its origin, tests the colliders of each cell once, and
/// stops as soon as the nearest hit so far lies before the next cell.</item>
/// <item>Trigger contacts are searched around the colliders that changed since the last step only; the result is
/// diffed against the last step's contacts for those colliders, raising exits, then enters. A contact of a collider
/// that is removed (disabled, its object deactivated or destroyed) ends with an exit at the next step, raised on the
/// objects that are still active, so that no behaviour keeps a contact that can never end. Changing the layer-pair
/// ignore switch rechecks every contact at the next step.</item>
/// </list>
/// The steady state (nothing added or removed) allocates nothing.
/// </summary>
internal sealed class PhysicsWorld
{
    /// <summary>Side of a grid cell in world units (one tile).</summary>
    public const float CellSize = 1f;
    private const int MaxGridCells = 1 << 21;
    private const int MaxCellsPerCollider = 256;
    private const float BinEpsilon = 1e-4f;
    private const float FarDistance = 1e7f;

    private readonly List<Collider2D> _all = new(1024);
    private Collider2D[] _byId = new Collider2D[1024];
    private readonly Stack<int> _freeIds = new();
    private int _nextId;

    private int _gx, _gy, _gw, _gh;
    private List<Collider2D>[] _cells = Array.Empty<List<Collider2D>>();
    private readonly List<Collider2D> _large = new();

    private readonly List<Collider2D> _dirty = new(64);
    private readonly List<Collider2D> _moved = new(64);
    private bool _recheckAll;
    private int _stamp;

    private readonly bool[] _ignore = new bool[32 * 32];
    private readonly HashSet<long> _contacts = new();
    private readonly HashSet<long> _found = new();
    private readonly List<long> _exitKeys = new();
    private readonly List<long> _enterKeys = new();
    private readonly List<long> _dropKeys = new();
    private readonly List<(Collider2D a, Collider2D b)> _exits = new();
    private readonly List<(Collider2D a, Collider2D b)> _enters = new();
    // Contacts ended by a removed collider, raised as exits at the next step.
    private readonly List<(Collider2D a, Collider2D b)> _removedExits = new();
    private readonly List<(Collider2D a, Collider2D b)> _removedExitsRaising = new();
    private readonly List<(Collider2D a, Collider2D b)> _stays = new();

    public bool QueriesStartInColliders { get; set; } = true;
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _all.Count;

    /// <summary>Every registered collider (the brute-force reference and tools walk this).</summary>
    public IReadOnlyList<Collider2D> Colliders => _all;

    public int ContactCount => _contacts.Count;

    // ---- registration -------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Collider2D c)
    {
        if (c.PhysicsId >= 0) return;
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _byId.Length) Array.Resize(ref _byId, _byId.Length * 2);
        _byId[id] = c;
        c.PhysicsId = id;
        c.Physics = this;
        c.BoundsVersion = -1;
        c.AllIndex = _all.Count;
        _all.Add(c);
        c.Transform.AddPhysicsCollider(c);
        MarkMoved(c);
    }

    public void Remove(Collider2D c)
    {
        if (c.PhysicsId < 0) return;
        Unbin(c);
        int last = _all.Count - 1;
        if (c.AllIndex != last)
        {
            _all[c.AllIndex] = _all[last];
            _all[c.AllIndex].AllIndex = c.AllIndex;
        }
        _all.RemoveAt(last);
        c.Transform?.RemovePhysicsCollider(c);
        DropContacts(c);
        _byId[c.PhysicsId] = null;
        _freeIds.Push(c.PhysicsId);
        c.PhysicsId = -1;
        c.AllIndex = -1;
        c.Physics = null;
        // Left in the change lists with a cleared id: skipped when the lists are drained.
    }

    /// <summary>The collider's bounds, trigger flag or layer may have changed: re-bin it and recheck its contacts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MarkMoved(Collider2D c)
    {
        if (c.PhysicsId < 0) return;
        if (!c.NeedsRebin) { c.NeedsRebin = true; _dirty.Add(c); }
        if (!c.MovedSinceStep) { c.MovedSinceStep = true; _moved.Add(c); }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0-31");
        if (_ignore[a * 32 + b] == ignore) return;
        _ignore[a * 32 + b] = ignore;
        _ignore[b * 32 + a] = ignore;
        _recheckAll = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && _ignore[a * 32 + b];

    // ---- grid ---------------------------------------------------------------------------------

    /// <summary>Re-bins every collider that changed since the last query.</summary>
    public void Sync()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.NeedsRebin = false;
            if (c.PhysicsId >= 0) Rebin(c);
        }
        _dirty.Clear();
    }

    private static void CellRange(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor((r.XMin - BinEpsilon) / CellSize);
        y0 = (int)MathF.Floor((r.YMin - BinEpsilon) / CellSize);
        x1 = (int)MathF.Floor((r.XMax + BinEpsilon) / CellSize);
        y1 = (int)MathF.Floor((r.YMax + BinEpsilon) / CellSize);
    }

    private void Rebin(Collider2D c)
    {
        var r = c.WorldRect;
        bool finite = float.IsFinite(r.XMin) && float.IsFinite(r.YMin) && float.IsFinite(r.XMax) && float.IsFinite(r.YMax)
                      && MathF.Abs(r.XMin) < 1e6f && MathF.Abs(r.YMin) < 1e6f && MathF.Abs(r.XMax) < 1e6f && MathF.Abs(r.YMax) < 1e6f;
        int x0 = 0, y0 = 0, x1 = -1, y1 = -1;
        bool large = !finite;
        if (finite)
        {
            CellRange(r, out x0, out y0, out x1, out y1);
            large = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider || !EnsureGridCovers(x0, y0, x1, y1);
        }
        if (large)
        {
            if (c.InLarge) return;
            Unbin(c);
            c.InLarge = true;
            _large.Add(c);
            return;
        }
        if (c.Binned && !c.InLarge && c.CellX0 == x0 && c.CellY0 == y0 && c.CellX1 == x1 && c.CellY1 == y1) return;
        Unbin(c);
        c.CellX0 = x0; c.CellY0 = y0; c.CellX1 = x1; c.CellY1 = y1;
        c.Binned = true;
        for (int y = y0; y <= y1; y++)
        {
            int row = (y - _gy) * _gw - _gx;
            for (int x = x0; x <= x1; x++)
                (_cells[row + x] ??= new List<Collider2D>(4)).Add(c);
        }
    }

    private void Unbin(Collider2D c)
    {
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
        }
        if (!c.Binned) return;
        for (int y = c.CellY0; y <= c.CellY1; y++)
        {
            int row = (y - _gy) * _gw - _gx;
            for (int x = c.CellX0; x <= c.CellX1; x++)
            {
                var cell = _cells[row + x];
                int i = cell.IndexOf(c);
                if (i < 0) continue;
                int last = cell.Count - 1;
                cell[i] = cell[last];
                cell.RemoveAt(last);
            }
        }
        c.Binned = false;
    }

    /// <summary>Grows the grid to cover the cell range; false when that would make it too large.</summary>
    private bool EnsureGridCovers(int x0, int y0, int x1, int y1)
    {
        if (_gw > 0 && x0 >= _gx && y0 >= _gy && x1 < _gx + _gw && y1 < _gy + _gh) return true;
        int nx0, ny0, nx1, ny1;
        if (_gw == 0) { nx0 = x0; ny0 = y0; nx1 = x1; ny1 = y1; }
        else
        {
            nx0 = Math.Min(x0, _gx); ny0 = Math.Min(y0, _gy);
            nx1 = Math.Max(x1, _gx + _gw - 1); ny1 = Math.Max(y1, _gy + _gh - 1);
        }
        int mx = Math.Max(16, (nx1 - nx0 + 1) / 2), my = Math.Max(16, (ny1 - ny0 + 1) / 2);
        // Grow towards the side that needed it, with room for more.
        if (x0 < _gx || _gw == 0) nx0 -= mx;
        if (x1 >= _gx + _gw || _gw == 0) nx1 += mx;
        if (y0 < _gy || _gw == 0) ny0 -= my;
        if (y1 >= _gy + _gh || _gw == 0) ny1 += my;
        long area = (long)(nx1 - nx0 + 1) * (ny1 - ny0 + 1);
        if (area > MaxGridCells)
        {
            // Try without the spare room.
            nx0 = Math.Min(x0, _gw == 0 ? x0 : _gx); ny0 = Math.Min(y0, _gw == 0 ? y0 : _gy);
            nx1 = Math.Max(x1, _gw == 0 ? x1 : _gx + _gw - 1); ny1 = Math.Max(y1, _gw == 0 ? y1 : _gy + _gh - 1);
            area = (long)(nx1 - nx0 + 1) * (ny1 - ny0 + 1);
            if (area > MaxGridCells) return false;
        }
        int nw = nx1 - nx0 + 1, nh = ny1 - ny0 + 1;
        var cells = new List<Collider2D>[nw * nh];
        for (int y = 0; y < _gh; y++)
            for (int x = 0; x < _gw; x++)
                cells[(y + _gy - ny0) * nw + (x + _gx - nx0)] = _cells[y * _gw + x];
        _cells = cells;
        _gx = nx0; _gy = ny0; _gw = nw; _gh = nh;
        return true;
    }

    // ---- queries ------------------------------------------------------------------------------

    private bool Accepts(Collider2D c, int layerMask)
        => (layerMask & (1 << c.GameObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var dir = direction.Normalized;
        if (dir.SqrMagnitude < 1e-12f || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        if (float.IsNaN(distance) || distance < 0) return default;
        if (layerMask == 0) return default; // an empty mask ("Nothing") hits nothing: dead enemies falling through the level cost no cell walk
        float maxD = float.IsInfinity(distance) || distance > FarDistance ? FarDistance : distance;
        Sync();
        int stamp = ++_stamp;
        RaycastHit2D best = default;
        float bestD = float.MaxValue;
        for (int i = 0; i < _large.Count; i++) TestRay(_large[i], stamp, origin, dir, maxD, layerMask, ref best, ref bestD);
        if (_gw == 0) return Finish(best, distance, maxD);

        // Clip the ray to the grid's rectangle.
        float gx0 = _gx * CellSize, gy0 = _gy * CellSize, gx1 = (_gx + _gw) * CellSize, gy1 = (_gy + _gh) * CellSize;
        float tEnter = 0, tExit = maxD;
        if (!Slab(origin.X, dir.X, gx0, gx1, ref tEnter, ref tExit) || !Slab(origin.Y, dir.Y, gy0, gy1, ref tEnter, ref tExit))
            return Finish(best, distance, maxD);
        if (tEnter > bestD) return Finish(best, distance, maxD);

        float px = origin.X + dir.X * tEnter, py = origin.Y + dir.Y * tEnter;
        int cx = Math.Clamp((int)MathF.Floor(px / CellSize), _gx, _gx + _gw - 1);
        int cy = Math.Clamp((int)MathF.Floor(py / CellSize), _gy, _gy + _gh - 1);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        float tMaxX = stepX > 0 ? ((cx + 1) * CellSize - origin.X) / dir.X : stepX < 0 ? (cx * CellSize - origin.X) / dir.X : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((cy + 1) * CellSize - origin.Y) / dir.Y : stepY < 0 ? (cy * CellSize - origin.Y) / dir.Y : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? CellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float tCell = tEnter;
        while (true)
        {
            var cell = _cells[(cy - _gy) * _gw + (cx - _gx)];
            if (cell is not null)
                for (int i = 0; i < cell.Count; i++) TestRay(cell[i], stamp, origin, dir, maxD, layerMask, ref best, ref bestD);
            if (tMaxX < tMaxY)
            {
                tCell = tMaxX;
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                tCell = tMaxY;
                cy += stepY;
                tMaxY += tDeltaY;
            }
            if (tCell > tExit || bestD <= tCell) break;
            if (cx < _gx || cx >= _gx + _gw || cy < _gy || cy >= _gy + _gh) break;
        }
        return Finish(best, distance, maxD);
    }

    private static RaycastHit2D Finish(RaycastHit2D hit, float distance, float maxD)
    {
        if (hit.Collider is not null) hit.Fraction = maxD > 0 && !float.IsInfinity(distance) ? hit.Distance / maxD : 0;
        return hit;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }

    private void TestRay(Collider2D c, int stamp, Vector2 o, Vector2 dir, float maxD, int mask, ref RaycastHit2D best, ref float bestD)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (!Accepts(c, mask)) return;
        if (!QueriesStartInColliders && c.OverlapPoint(o)) return;
        if (c.IntersectRay(o, dir, maxD, out float d, out Vector2 n) && d < bestD)
        {
            bestD = d;
            best = new RaycastHit2D { Collider = c, Distance = d, Point = o + dir * d, Normal = n };
        }
    }

    /// <summary>Calls <paramref name="visit"/> once for every collider binned in the cells the area touches (and the large ones).
    /// Returns early when it returns false.</summary>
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
        if (_gw == 0) return;
        CellRange(area, out int x0, out int y0, out int x1, out int y1);
        x0 = Math.Max(x0, _gx); y0 = Math.Max(y0, _gy);
        x1 = Math.Min(x1, _gx + _gw - 1); y1 = Math.Min(y1, _gy + _gh - 1);
        for (int y = y0; y <= y1; y++)
        {
            int row = (y - _gy) * _gw - _gx;
            for (int x = x0; x <= x1; x++)
            {
                var cell = _cells[row + x];
                if (cell is null) continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    var c = cell[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    if (!visit(c, ref state)) return;
                }
            }
        }
    }

    private delegate bool NearVisitor<TState>(Collider2D c, ref TState state);

    private struct BoxQuery
    {
        public PhysicsWorld World;
        public Rect Area;
        public int Mask;
        public Collider2D Except;
        public Collider2D First;
        public List<Collider2D> Results;
    }

    private static readonly NearVisitor<BoxQuery> _boxVisitor = static (Collider2D c, ref BoxQuery q) =>
    {
        if (ReferenceEquals(c, q.Except) || !q.World.Accepts(c, q.Mask) || !c.WorldRect.Overlaps(q.Area)) return true;
        if (q.Results is null) { q.First = c; return false; }
        q.Results.Add(c);
        return true;
    };

    public Collider2D OverlapBox(Rect area, int layerMask, Collider2D except = null)
    {
        Sync();
        var q = new BoxQuery { World = this, Area = area, Mask = layerMask, Except = except };
        ForEachNear(area, ref q, _boxVisitor);
        return q.First;
    }

    public void OverlapBoxAll(Rect area, int layerMask, List<Collider2D> results)
    {
        Sync();
        var q = new BoxQuery { World = this, Area = area, Mask = layerMask, Results = results };
        ForEachNear(area, ref q, _boxVisitor);
    }

    private struct PointQuery
    {
        public PhysicsWorld World;
        public Vector2 Point;
        public float Radius;
        public int Mask;
        public Collider2D First;
        public List<Collider2D> Results;
    }

    private static readonly NearVisitor<PointQuery> _circleVisitor = static (Collider2D c, ref PointQuery q) =>
    {
        if (!q.World.Accepts(c, q.Mask)) return true;
        bool hit = q.Radius <= 0 ? c.OverlapPoint(q.Point) : c.OverlapCircle(q.Point, q.Radius);
        if (!hit) return true;
        if (q.Results is null) { q.First = c; return false; }
        q.Results.Add(c);
        return true;
    };

    public Collider2D OverlapPoint(Vector2 p, int layerMask) => OverlapCircle(p, 0, layerMask);

    public Collider2D OverlapCircle(Vector2 center, float radius, int layerMask)
    {
        Sync();
        var q = new PointQuery { World = this, Point = center, Radius = radius, Mask = layerMask };
        float r = Math.Max(0, radius);
        ForEachNear(new Rect(center.X - r, center.Y - r, r * 2, r * 2), ref q, _circleVisitor);
        return q.First;
    }

    public void OverlapCircleAll(Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        Sync();
        var q = new PointQuery { World = this, Point = center, Radius = radius, Mask = layerMask, Results = results };
        float r = Math.Max(0, radius);
        ForEachNear(new Rect(center.X - r, center.Y - r, r * 2, r * 2), ref q, _circleVisitor);
    }

    // ---- triggers -----------------------------------------------------------------------------

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private struct TriggerQuery
    {
        public PhysicsWorld World;
        public Collider2D Self;
        public Rect Area;
    }

    private static readonly NearVisitor<TriggerQuery> _triggerVisitor = static (Collider2D b, ref TriggerQuery q) =>
    {
        var a = q.Self;
        if (ReferenceEquals(a, b) || (!a.IsTrigger && !b.IsTrigger)) return true;
        var w = q.World;
        if (w._ignore[a.GameObject.Layer * 32 + b.GameObject.Layer]) return true;
        if (!q.Area.Overlaps(b.WorldRect)) return true;
        w._found.Add(Key(a.PhysicsId, b.PhysicsId));
        return true;
    };

    /// <summary>Finds the trigger contacts of this step around the changed colliders and raises exits, then enters,
    /// then a stay call for every contact that lasts (only behaviours that listen for it are called).</summary>
    public void StepTriggers()
    {
        Sync();
        RaiseRemovedExits();
        StepContacts();
        RaiseStays();
    }

    private void RaiseStays()
    {
        if (_contacts.Count == 0) return;
        // Stay calls may end contacts (a collider switched off): walk a copy and skip pairs that left the world.
        foreach (long key in _contacts)
        {
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(key & 0xFFFFFFFF)];
            if (a.GameObject.HasTriggerStayListener || b.GameObject.HasTriggerStayListener) _stays.Add((a, b));
        }
        for (int i = 0; i < _stays.Count; i++)
        {
            var (a, b) = _stays[i];
            if (a.PhysicsId < 0 || b.PhysicsId < 0) continue;
            NotifyStay(a, b);
            if (a.PhysicsId < 0 || b.PhysicsId < 0) continue;
            NotifyStay(b, a);
        }
        _stays.Clear();
    }

    private static void NotifyStay(Collider2D self, Collider2D other)
    {
        var go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy || !go.HasTriggerStayListener) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsEnabledAndActive || !b.Callbacks.TriggerStay) continue;
            try { b.OnTriggerStay2D(other); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void StepContacts()
    {
        if (_recheckAll)
        {
            _recheckAll = false;
            for (int i = 0; i < _all.Count; i++)
            {
                var c = _all[i];
                if (!c.MovedSinceStep) { c.MovedSinceStep = true; _moved.Add(c); }
            }
        }
        if (_moved.Count == 0) return;
        _found.Clear();
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c.PhysicsId < 0) continue;
            var q = new TriggerQuery { World = this, Self = c, Area = c.WorldRect };
            ForEachNear(q.Area, ref q, _triggerVisitor);
        }
        _exitKeys.Clear();
        _enterKeys.Clear();
        foreach (long key in _contacts)
        {
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(key & 0xFFFFFFFF)];
            if (!a.MovedSinceStep && !b.MovedSinceStep) continue;
            if (!_found.Contains(key)) _exitKeys.Add(key);
        }
        foreach (long key in _found)
            if (!_contacts.Contains(key)) _enterKeys.Add(key);
        for (int i = 0; i < _moved.Count; i++) _moved[i].MovedSinceStep = false;
        _moved.Clear();
        if (_exitKeys.Count == 0 && _enterKeys.Count == 0) return;

        _exits.Clear();
        _enters.Clear();
        foreach (long key in _exitKeys)
        {
            _contacts.Remove(key);
            _exits.Add((_byId[(int)(key >> 32)], _byId[(int)(key & 0xFFFFFFFF)]));
        }
        foreach (long key in _enterKeys)
            _enters.Add((_byId[(int)(key >> 32)], _byId[(int)(key & 0xFFFFFFFF)]));
        for (int i = 0; i < _exits.Count; i++) { Notify(_exits[i].a, _exits[i].b, false); Notify(_exits[i].b, _exits[i].a, false); }
        for (int i = 0; i < _enters.Count; i++)
        {
            var (a, b) = _enters[i];
            // An exit or enter call before this one may have removed one of the pair: no contact then, and no calls.
            if (a.PhysicsId < 0 || b.PhysicsId < 0) continue;
            _contacts.Add(Key(a.PhysicsId, b.PhysicsId));
            Notify(a, b, true);
            Notify(b, a, true);
        }
        _exits.Clear();
        _enters.Clear();
    }

    /// <summary>Ends the contacts of a collider being removed; their exits are raised at the next step.</summary>
    private void DropContacts(Collider2D removed)
    {
        if (_contacts.Count == 0) return;
        int id = removed.PhysicsId;
        _dropKeys.Clear();
        foreach (long key in _contacts)
        {
            int a = (int)(key >> 32), b = (int)(key & 0xFFFFFFFF);
            if (a == id || b == id) _dropKeys.Add(key);
        }
        foreach (long key in _dropKeys)
        {
            _contacts.Remove(key);
            int a = (int)(key >> 32), b = (int)(key & 0xFFFFFFFF);
            _removedExits.Add((removed, _byId[a == id ? b : a]));
        }
        _dropKeys.Clear();
    }

    private void RaiseRemovedExits()
    {
        if (_removedExits.Count == 0) return;
        // Exit calls may remove further colliders; those are raised at the following step.
        _removedExitsRaising.AddRange(_removedExits);
        _removedExits.Clear();
        for (int i = 0; i < _removedExitsRaising.Count; i++)
        {
            var (removed, other) = _removedExitsRaising[i];
            Notify(other, removed, false);
            Notify(removed, other, false);
        }
        _removedExitsRaising.Clear();
    }

    /// <summary>Whether two colliders are in contact as of the last trigger step.</summary>
    public bool InContact(Collider2D a, Collider2D b)
        => a is not null && b is not null && a.PhysicsId >= 0 && b.PhysicsId >= 0 && _contacts.Contains(Key(a.PhysicsId, b.PhysicsId));

    /// <summary>Calls the trigger behaviours of <paramref name="self"/>'s object. Enters need both colliders in the world;
    /// exits only need an active object to tell, as the other collider may just have been removed.</summary>
    private static void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (self.GameObject is null || self.GameObject.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        if (enter && (self.PhysicsId < 0 || other.PhysicsId < 0)) return;
        var comps = self.GameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsEnabledAndActive || !b.Callbacks.Triggers) continue;
            try
            {
                if (enter) b.OnTriggerEnter2D(other);
                else b.OnTriggerExit2D(other);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
