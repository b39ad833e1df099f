using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>
/// The colliders of a host in a uniform grid of tile-sized cells, with ray casts, overlap queries and trigger contacts.
/// <list type="bullet">
/// <item>A collider is binned into the cells its bounds cover (a unit tile on whole coordinates covers one cell);
/// queries widen their own reach by a small margin instead, so a ray running exactly along a tile edge still meets
/// the tile. Colliders are re-binned lazily, before the next query or trigger step, after their transform (or an
/// ancestor), shape, trigger flag or layer changed.</item>
/// <item>Boxes and slopes that have not moved since they were added live in a flat store of shape copies (one short
/// chain of entries per cell) that ray casts test without a virtual call; a collider that moves once is kept apart,
/// in per-cell lists of moving colliders, from then on.</item>
/// <item>The grid grows only to take in colliders as they are added (the level's tiles and objects) and never for
/// a collider that moves: one that moves out of it (a body falling out of the level) is kept in a short overflow
/// list that queries test only when they reach outside the grid. Colliders spanning very many cells live in a
/// short list every query tests.</item>
/// <item>A ray cast walks the columns (or rows) along the ray and stops as soon as the nearest hit so far lies
/// before the next one.</item>
/// <item>Trigger contacts are searched around the colliders that changed since the last step only; the result is
/// diffed against the last step's contacts for those colliders, raising exits, then enters. A contact of a collider
/// that is removed (disabled, its object deactivated or destroyed) ends with an exit at the next step, raised on the
/// objects that are still active, so that no behaviour keeps a contact that can never end. Changing the layer-pair
/// ignore switch rechecks every contact at the next step.</item>
/// </list>
/// The steady state (nothing added or removed) allocates nothing.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private const float FarDistance = 1e7f;

    private readonly List<Collider2D> _all = new(1024);
    private Collider2D[] _byId = new Collider2D[1024];
    private readonly Stack<int> _freeIds = new();
    private int _nextId;

    private readonly List<Collider2D> _dirty = new(64);
    private readonly List<Collider2D> _moved = new(64);
    private uint _recheckLayers; // layers whose colliders' contacts are checked afresh at the next step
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
        // Only pairs with one collider on each of the two layers can start or end touching.
        _recheckLayers |= (1u << a) | (1u << b);
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && _ignore[a * 32 + b];

    // ---- queries ------------------------------------------------------------------------------

    private bool Accepts(Collider2D c, int layerMask)
        => (layerMask & (1 << c.GameObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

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
        if (_recheckLayers != 0)
        {
            uint layers = _recheckLayers;
            _recheckLayers = 0;
            for (int i = 0; i < _all.Count; i++)
            {
                var c = _all[i];
                if ((layers & (1u << c.GameObject.Layer)) != 0 && !c.MovedSinceStep) { c.MovedSinceStep = true; _moved.Add(c); }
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
