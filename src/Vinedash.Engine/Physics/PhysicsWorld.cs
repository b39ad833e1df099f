namespace Vinedash.Engine;

/// <summary>
/// The colliders of a host: ray casts, overlap queries, and trigger contacts found once per fixed step.
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider2D> _colliders = new(1024);
    private readonly bool[] _ignore = new bool[32 * 32];
    private HashSet<(int, int)> _contacts = new();
    private HashSet<(int, int)> _nextContacts = new();
    private readonly Dictionary<int, Collider2D> _byId = new();
    private readonly List<(Collider2D a, Collider2D b)> _exits = new();
    private readonly List<(Collider2D a, Collider2D b)> _enters = new();
    private int _nextId;

    public bool QueriesStartInColliders { get; set; } = true;
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    public void Add(Collider2D c)
    {
        if (c.PhysicsId >= 0) return;
        c.PhysicsId = _nextId++;
        c.BoundsVersion = -1;
        _colliders.Add(c);
        _byId[c.PhysicsId] = c;
    }

    public void Remove(Collider2D c)
    {
        if (c.PhysicsId < 0) return;
        _colliders.Remove(c);
        _byId.Remove(c.PhysicsId);
        c.PhysicsId = -1;
    }

    public void MarkMoved(Collider2D c) { }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        _ignore[a * 32 + b] = ignore;
        _ignore[b * 32 + a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _ignore[a * 32 + b];

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var dir = direction.Normalized;
        if (dir.SqrMagnitude < 1e-12f) return default;
        if (float.IsInfinity(distance)) distance = 1e6f;
        RaycastHit2D best = default;
        float bestD = float.MaxValue;
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.IsTrigger && !QueriesHitTriggers) continue;
            if (!QueriesStartInColliders && c.OverlapPoint(origin)) continue;
            if (c.IntersectRay(origin, dir, distance, out float d, out Vector2 n) && d < bestD)
            {
                bestD = d;
                best = new RaycastHit2D { Collider = c, Distance = d, Point = origin + dir * d, Normal = n, Fraction = distance > 0 ? d / distance : 0 };
            }
        }
        return best;
    }

    public Collider2D OverlapBox(Rect area, int layerMask, Collider2D except = null)
    {
        foreach (var c in _colliders)
        {
            if (ReferenceEquals(c, except) || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.WorldRect.Overlaps(area)) return c;
        }
        return null;
    }

    public void OverlapBoxAll(Rect area, int layerMask, List<Collider2D> results)
    {
        foreach (var c in _colliders)
            if ((layerMask & (1 << c.GameObject.Layer)) != 0 && c.WorldRect.Overlaps(area)) results.Add(c);
    }

    public Collider2D OverlapPoint(Vector2 p, int layerMask)
    {
        foreach (var c in _colliders)
            if ((layerMask & (1 << c.GameObject.Layer)) != 0 && c.OverlapPoint(p)) return c;
        return null;
    }

    /// <summary>Finds the trigger contacts of this step and raises exits, then enters.</summary>
    public void StepTriggers()
    {
        _nextContacts.Clear();
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a.IsTrigger) continue;
            var ra = a.WorldRect;
            for (int j = 0; j < n; j++)
            {
                if (i == j) continue;
                var b = _colliders[j];
                if (b.IsTrigger && j < i) continue;
                if (_ignore[a.GameObject.Layer * 32 + b.GameObject.Layer]) continue;
                if (!ra.Overlaps(b.WorldRect)) continue;
                int x = a.PhysicsId, y = b.PhysicsId;
                _nextContacts.Add(x < y ? (x, y) : (y, x));
            }
        }
        _exits.Clear();
        _enters.Clear();
        foreach (var pair in _contacts)
        {
            if (_nextContacts.Contains(pair)) continue;
            _byId.TryGetValue(pair.Item1, out var a);
            _byId.TryGetValue(pair.Item2, out var b);
            if (a is not null && b is not null) _exits.Add((a, b));
        }
        foreach (var pair in _nextContacts)
            if (!_contacts.Contains(pair)) _enters.Add((_byId[pair.Item1], _byId[pair.Item2]));
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        foreach (var (a, b) in _exits) { Notify(a, b, enter: false); Notify(b, a, enter: false); }
        foreach (var (a, b) in _enters) { Notify(a, b, enter: true); Notify(b, a, enter: true); }
    }

    private static void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (self.IsDestroyed || self.GameObject is null) return;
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
