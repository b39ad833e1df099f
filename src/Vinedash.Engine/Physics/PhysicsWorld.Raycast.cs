using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

// Ray casts: a walk over the grid's columns (or rows, for a steep ray) along the ray, or for a ray along an axis over
// the one or two lines of cells along it.
internal sealed partial class PhysicsWorld
{
    private struct RayState
    {
        public Vector2 Origin, Dir;
        public float MaxD;
        public int Mask, Stamp;
        public bool StartInside, HitTriggers;
        public Collider2D Best;
        public float BestD;
        public Vector2 BestN;
    }

    /// <summary>The nearest collider on the ray within <paramref name="distance"/> among the layers of the mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        // A unit axis direction (a character controller's probes) is its own normal form.
        if (direction.X == 0 ? MathF.Abs(direction.Y) == 1 : direction.Y == 0 && MathF.Abs(direction.X) == 1)
            return Cast(origin, direction, distance, layerMask);
        var dir = direction.Normalized;
        return dir.SqrMagnitude < 1e-12f ? default : Cast(origin, dir, distance, layerMask);
    }

    /// <summary>A ray cast along the unit direction <paramref name="dir"/>. A ray along an axis walks only the one or
    /// two lines of cells its reach touches; any other ray walks the columns (or rows) it crosses.</summary>
    private RaycastHit2D Cast(Vector2 origin, Vector2 dir, float distance, int layerMask)
    {
        if (layerMask == 0) return default; // "Nothing": dead enemies falling through the level cost no cell walk
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance) || distance < 0) return default;
        float maxD = float.IsInfinity(distance) || distance > FarDistance ? FarDistance : distance;
        if (_dirty.Count != 0) Sync();
        var ray = NewRay(origin, dir, maxD, layerMask);
        TestOutsideCells(ref ray);
        if (_gw > 0)
        {
            if (dir.X == 0) WalkAxis<AlongY>(ref ray);
            else if (dir.Y == 0) WalkAxis<AlongX>(ref ray);
            else Walk(ref ray);
        }
        return Hit(ref ray, distance);
    }

    private RayState NewRay(Vector2 origin, Vector2 dir, float maxD, int layerMask) => new()
    {
        Origin = origin,
        Dir = dir,
        MaxD = maxD,
        Mask = layerMask,
        Stamp = ++_stamp,
        StartInside = QueriesStartInColliders,
        HitTriggers = QueriesHitTriggers,
        BestD = float.MaxValue,
    };

    private static RaycastHit2D Hit(ref RayState ray, float distance)
    {
        if (ray.Best is null) return default;
        return new RaycastHit2D
        {
            Collider = ray.Best,
            Distance = ray.BestD,
            Point = ray.Origin + ray.Dir * ray.BestD,
            Normal = ray.BestN,
            Fraction = ray.MaxD > 0 && !float.IsInfinity(distance) ? ray.BestD / ray.MaxD : 0,
        };
    }

    /// <summary>Tests the colliders kept out of the cells: the large ones, and those outside the grid when the ray
    /// reaches outside it.</summary>
    private void TestOutsideCells(ref RayState ray)
    {
        for (int i = 0; i < _large.Count; i++) TestCollider(ref ray, _large[i]);
        if (_overflow.Count == 0) return;
        float ex = ray.Origin.X + ray.Dir.X * ray.MaxD, ey = ray.Origin.Y + ray.Dir.Y * ray.MaxD;
        if (!InsideGrid(MathF.Min(ray.Origin.X, ex), MathF.Min(ray.Origin.Y, ey), MathF.Max(ray.Origin.X, ex), MathF.Max(ray.Origin.Y, ey)))
            for (int i = 0; i < _overflow.Count; i++) TestCollider(ref ray, _overflow[i]);
    }

    /// <summary>Cell coordinate of a world coordinate, kept within a range where the walk's arithmetic cannot overflow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float v) => v < -1e9f ? -1_000_000_000 : v > 1e9f ? 1_000_000_000 : (int)MathF.Floor(v / CellSize);

    /// <summary>
    /// Walks the columns the ray crosses (rows when it is steeper than 45 degrees), testing in each column the cells
    /// the ray passes, widened by the query reach so that shapes only touching the ray on a cell edge are tested.
    /// Stops after the column in which the nearest hit so far lies: no shape in a later column can be nearer.
    /// </summary>
    private void Walk(ref RayState ray)
    {
        bool xMajor = MathF.Abs(ray.Dir.X) >= MathF.Abs(ray.Dir.Y);
        float oa, da, ob, db;
        int aLo, aHi, bLo, bHi, aStride, bStride;
        if (xMajor)
        {
            oa = ray.Origin.X; da = ray.Dir.X; ob = ray.Origin.Y; db = ray.Dir.Y;
            aLo = _gx; aHi = _gx + _gw - 1; bLo = _gy; bHi = _gy + _gh - 1; aStride = 1; bStride = _gw;
        }
        else
        {
            oa = ray.Origin.Y; da = ray.Dir.Y; ob = ray.Origin.X; db = ray.Dir.X;
            aLo = _gy; aHi = _gy + _gh - 1; bLo = _gx; bHi = _gx + _gw - 1; aStride = _gw; bStride = 1;
        }
        int origin = -_gx - _gy * _gw;
        float maxD = ray.MaxD;
        float ea = oa + da * maxD;
        int step, c, cEnd;
        if (da > 0)
        {
            step = 1;
            c = Math.Max(CellOf(oa - Reach), aLo);
            cEnd = Math.Min(CellOf(ea + Reach), aHi);
            if (c > cEnd) return;
        }
        else
        {
            step = -1;
            c = Math.Min(CellOf(oa + Reach), aHi);
            cEnd = Math.Max(CellOf(ea - Reach), aLo);
            if (c < cEnd) return;
        }
        float inv = 1f / da;
        var cells = _cells;
        while (true)
        {
            float near = (step > 0 ? c : c + 1) * CellSize, far = (step > 0 ? c + 1 : c) * CellSize;
            float tNear = (near - oa) * inv, tFar = (far - oa) * inv;
            if (tNear < 0) tNear = 0;
            if (tFar > maxD) tFar = maxD;
            if (tFar < tNear) tFar = tNear;
            float b0 = ob + db * tNear, b1 = ob + db * tFar;
            if (b0 > b1) (b0, b1) = (b1, b0);
            int r0 = Math.Max(CellOf(b0 - Reach), bLo), r1 = Math.Min(CellOf(b1 + Reach), bHi);
            int column = origin + c * aStride;
            for (int r = r0; r <= r1; r++)
            {
                int index = column + r * bStride;
                ref var cell = ref cells[index];
                if (cell.Head >= 0) TestEntries(ref ray, cell.Head);
                if ((cell.MovingLayers & ray.Mask) != 0) TestMoving(ref ray, index);
            }
            if (ray.BestD <= tFar || c == cEnd) return;
            c += step;
        }
    }

    /// <summary>The axis of a ray along one, as a type: <see cref="WalkAxis{TAxis}"/> is compiled for each.</summary>
    private interface IAxis
    {
        /// <summary>Along y (up or down).</summary>
        static abstract bool Vertical { get; }
    }

    private struct AlongX : IAxis { public static bool Vertical => false; }
    private struct AlongY : IAxis { public static bool Vertical => true; }

    /// <summary>
    /// <see cref="Walk"/> for a ray along an axis, testing every kind of collider: the cells along it in the one or two
    /// lines of cells its reach touches, nearest first, stopping after the line holding the nearest hit so far. A box
    /// is met on its near face at the difference of the two coordinates (the distance the general box test computes
    /// for such a ray, without its slab arithmetic), with the normal against the ray.
    /// </summary>
    private void WalkAxis<TAxis>(ref RayState ray) where TAxis : struct, IAxis
    {
        bool vertical = TAxis.Vertical;
        float oa = vertical ? ray.Origin.Y : ray.Origin.X, ob = vertical ? ray.Origin.X : ray.Origin.Y;
        bool forward = (vertical ? ray.Dir.Y : ray.Dir.X) > 0;
        int aLo, aHi, bLo, bHi, aStride, bStride;
        if (vertical) { aLo = _gy; aHi = _gy + _gh - 1; bLo = _gx; bHi = _gx + _gw - 1; aStride = _gw; bStride = 1; }
        else { aLo = _gx; aHi = _gx + _gw - 1; bLo = _gy; bHi = _gy + _gh - 1; aStride = 1; bStride = _gw; }
        int b0 = Math.Max(CellOf(ob - Reach), bLo), b1 = Math.Min(CellOf(ob + Reach), bHi);
        if (b0 > b1) return;
        float maxD = ray.MaxD;
        int a, aEnd;
        if (forward)
        {
            a = Math.Max(CellOf(oa - Reach), aLo);
            aEnd = Math.Min(CellOf(oa + maxD + Reach), aHi);
            if (a > aEnd) return;
        }
        else
        {
            a = Math.Min(CellOf(oa + Reach), aHi);
            aEnd = Math.Max(CellOf(oa - maxD - Reach), aLo);
            if (a < aEnd) return;
        }
        int origin = -_gx - _gy * _gw;
        var cells = _cells;
        var entries = _entries;
        float bestD = ray.BestD;
        while (true)
        {
            int line = origin + a * aStride;
            for (int b = b0; b <= b1; b++)
            {
                int index = line + b * bStride;
                for (int e = cells[index].Head; e >= 0;)
                {
                    int current = e;
                    ref var s = ref entries[e];
                    e = s.Next;
                    if ((s.LayerBit & ray.Mask) == 0 || (s.IsTrigger && !ray.HitTriggers)) continue;
                    float d;
                    Vector2 n;
                    if (s.Kind == ShapeKind.Box)
                    {
                        float x0 = s.Box.X, y0 = s.Box.Y, x1 = x0 + s.Box.Width, y1 = y0 + s.Box.Height;
                        float cMin = vertical ? x0 : y0, cMax = vertical ? x1 : y1;
                        if (ob < cMin || ob > cMax) continue;
                        float lMin = vertical ? y0 : x0, lMax = vertical ? y1 : x1;
                        if (oa >= lMin && oa <= lMax) d = 0; // starts inside
                        else
                        {
                            d = forward ? lMin - oa : oa - lMax;
                            if (d < 0 || d > maxD) continue;
                        }
                        n = -ray.Dir;
                    }
                    else if (!SlopeCollider2D.IntersectTriangle(s.Box, s.Kind == ShapeKind.SlopeRisingRight, ray.Origin, ray.Dir, maxD, out d, out n)) continue;
                    if (d >= bestD) continue;
                    var collider = _entryColliders[current];
                    if (!ray.StartInside && collider.OverlapPoint(ray.Origin)) continue;
                    ray.Best = collider;
                    ray.BestD = bestD = d;
                    ray.BestN = n;
                }
                if ((cells[index].MovingLayers & ray.Mask) != 0)
                {
                    TestMoving(ref ray, index);
                    bestD = ray.BestD;
                }
            }
            // Distance to the far side of this line of cells: nothing beyond it can be nearer than a hit before it.
            float far = forward ? (a + 1) * CellSize - oa : oa - a * CellSize;
            if (bestD <= far || a == aEnd) return;
            a += forward ? 1 : -1;
        }
    }

    /// <summary>Tests a cell's chain of shape copies: the same arithmetic as the colliders' own ray tests.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestEntries(ref RayState ray, int e)
    {
        var entries = _entries;
        do
        {
            int current = e;
            ref var s = ref entries[e];
            e = s.Next;
            if ((s.LayerBit & ray.Mask) == 0 || (s.IsTrigger && !ray.HitTriggers)) continue;
            bool hit = s.Kind == ShapeKind.Box
                ? RayMath.RayBox(s.Box, ray.Origin, ray.Dir, ray.MaxD, out float d, out Vector2 n)
                : SlopeCollider2D.IntersectTriangle(s.Box, s.Kind == ShapeKind.SlopeRisingRight, ray.Origin, ray.Dir, ray.MaxD, out d, out n);
            if (!hit || d >= ray.BestD) continue;
            var collider = _entryColliders[current];
            if (!ray.StartInside && collider.OverlapPoint(ray.Origin)) continue;
            ray.Best = collider;
            ray.BestD = d;
            ray.BestN = n;
        } while (e >= 0);
    }

    private void TestMoving(ref RayState ray, int index)
    {
        var moving = _moving[index];
        for (int i = 0; i < moving.Count; i++) TestCollider(ref ray, moving[i]);
    }

    private void TestCollider(ref RayState ray, Collider2D c)
    {
        if (c.QueryStamp == ray.Stamp) return;
        c.QueryStamp = ray.Stamp;
        if ((ray.Mask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !ray.HitTriggers)) return;
        if (!ray.StartInside && c.OverlapPoint(ray.Origin)) return;
        if (c.IntersectRay(ray.Origin, ray.Dir, ray.MaxD, out float d, out Vector2 n) && d < ray.BestD)
        {
            ray.Best = c;
            ray.BestD = d;
            ray.BestN = n;
        }
    }
}
