using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

// Ray casts: a walk over the grid's columns (or rows, for a steep ray) along the ray.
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
        // Unit axis directions (a character controller's probes) are their own normal form and take the axis walk.
        if (direction.X == 0)
        {
            if (MathF.Abs(direction.Y) == 1) return RaycastAxis<AlongY>(origin, direction, distance, layerMask);
        }
        else if (direction.Y == 0 && MathF.Abs(direction.X) == 1) return RaycastAxis<AlongX>(origin, direction, distance, layerMask);
        return RaycastNormalised(origin, direction, distance, layerMask);
    }

    private RaycastHit2D RaycastNormalised(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (layerMask == 0) return default;
        var dir = direction.Normalized;
        if (dir.SqrMagnitude < 1e-12f) return default;
        // An axis direction of another length: now a unit one.
        if (dir.X == 0 || dir.Y == 0) return RaycastAxisRest(origin, dir, distance, layerMask, false);
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance) || distance < 0) return default;
        float maxD = float.IsInfinity(distance) || distance > FarDistance ? FarDistance : distance;
        if (_dirty.Count != 0) Sync();
        var ray = NewRay(origin, dir, maxD, layerMask);
        TestOutsideCells(ref ray);
        if (_gw > 0) Walk(ref ray);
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

    /// <summary><see cref="CellOf"/> for a coordinate known to lie well within the range it clamps to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PlainCellOf(float v) => float.ConvertToIntegerNative<int>(MathF.Floor(v / CellSize));

    /// <summary>Distance along the ray's axis from <paramref name="oa"/> to the tile filling line <paramref name="a"/>
    /// of cells (0 when the ray starts inside it); false when the tile lies behind the ray or beyond <paramref name="maxD"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PlainTileDistance(int a, float oa, bool forward, float maxD, out float d)
    {
        float tMin = a * CellSize, tMax = (a + 1) * CellSize;
        if (oa >= tMin && oa <= tMax)
        {
            d = 0; // starts inside
            return true;
        }
        d = forward ? tMin - oa : oa - tMax;
        return !(d < 0 || d > maxD);
    }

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

    /// <summary>One of the four unit axis directions, as a type: each walk along an axis is compiled for each.</summary>
    private interface IAxis
    {
        /// <summary>Along y (up or down).</summary>
        static abstract bool Vertical { get; }
        /// <summary>Towards growing coordinates (up or right).</summary>
        static abstract bool Forward { get; }
    }

    private struct Up : IAxis { public static bool Vertical => true; public static bool Forward => true; }
    private struct Down : IAxis { public static bool Vertical => true; public static bool Forward => false; }
    private struct Right : IAxis { public static bool Vertical => false; public static bool Forward => true; }
    private struct Left : IAxis { public static bool Vertical => false; public static bool Forward => false; }
    // Either way along an axis (walks that take the direction's sign as a number, not from the type).
    private struct AlongX : IAxis { public static bool Vertical => false; public static bool Forward => true; }
    private struct AlongY : IAxis { public static bool Vertical => true; public static bool Forward => true; }

    /// <summary>Largest coordinate magnitude for which the cells of an axis walk, up to the farthest ray length on
    /// either side, are found by a plain floor (<see cref="CellOf"/> clamps only beyond a thousand times this).</summary>
    private const float PlainCellRange = 1e6f;
    private static readonly uint PlainCellRangeBits = BitConverter.SingleToUInt32Bits(PlainCellRange), FarDistanceBits = BitConverter.SingleToUInt32Bits(FarDistance);

    /// <summary>
    /// A ray cast along an axis (<paramref name="dir"/> a unit axis vector, along x or y as <typeparamref name="TLine"/>
    /// says). The common case, a character controller's probe meeting plain tiles only, is answered by
    /// <see cref="NearestAxisTile{TLine}"/>, compiled into the caller, which hands back no more than the tile's entry and
    /// its distance; the hit is made here, where the caller may need only part of it. Anything else goes on to
    /// <see cref="RaycastAxisRest"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private RaycastHit2D RaycastAxis<TLine>(Vector2 origin, Vector2 dir, float distance, int layerMask) where TLine : struct, IAxis
    {
        // The vectors go in as separate numbers: a packed pair costs a stall at every call.
        var box = NearestAxisTile<TLine>(origin.X, origin.Y, (TLine.Vertical ? dir.Y : dir.X) > 0, distance, layerMask);
        if (box.Entry >= 0) return AxisHit(box, origin, dir, distance);
        return box.Entry == AxisBox.None ? default : RaycastAxisRest(origin, dir, distance, layerMask, box.Entry == AxisBox.NeedsCompleteWalk);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private RaycastHit2D AxisHit(AxisBox box, Vector2 origin, Vector2 dir, float distance)
    {
        float d = box.Distance;
        return new RaycastHit2D
        {
            Collider = _entryColliders[box.Entry],
            Distance = d,
            Point = new Vector2(origin.X + dir.X * d, origin.Y + dir.Y * d),
            Normal = new Vector2(-dir.X, -dir.Y),
            Fraction = distance > 0 ? d / distance : 0,
        };
    }

    /// <summary>An axis ray cast that is not answered by plain tiles alone: by <see cref="NearestAxisBox{TAxis}"/> when
    /// it meets only boxes of the flat store, else (or at once when <paramref name="complete"/>: the tile walk met what
    /// the box walk would give up on as well) by the walk that tests every kind of collider.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private RaycastHit2D RaycastAxisRest(Vector2 origin, Vector2 dir, float distance, int layerMask, bool complete)
    {
        if (complete) return RaycastAxisComplete(origin, dir, distance, layerMask);
        var box = dir.X == 0
            ? dir.Y > 0 ? NearestAxisBox<Up>(origin.X, origin.Y, distance, layerMask) : NearestAxisBox<Down>(origin.X, origin.Y, distance, layerMask)
            : dir.X > 0 ? NearestAxisBox<Right>(origin.X, origin.Y, distance, layerMask) : NearestAxisBox<Left>(origin.X, origin.Y, distance, layerMask);
        if (box.Entry >= 0) return AxisHit(box, origin, dir, distance);
        return box.Entry == AxisBox.None ? default : RaycastAxisComplete(origin, dir, distance, layerMask);
    }

    /// <summary>What <see cref="NearestAxisBox{TAxis}"/> found: an entry of the flat store and its distance, no hit, or
    /// a ray that needs the complete walk (or, from <see cref="NearestAxisTile{TLine}"/>, the box walk). Both halves
    /// share one 64-bit number, so that it comes back in a register (two separate fields would be put together in
    /// memory, which stalls the read that follows).</summary>
    private readonly struct AxisBox
    {
        public const int None = -1, NeedsCompleteWalk = -2, NeedsBoxWalk = -3;
        private readonly ulong _bits;
        public AxisBox(int entry, float distance) => _bits = (uint)entry | ((ulong)BitConverter.SingleToUInt32Bits(distance) << 32);
        public int Entry => (int)_bits;
        public float Distance => BitConverter.UInt32BitsToSingle((uint)(_bits >> 32));
    }

    /// <summary>
    /// <see cref="NearestAxisBox{TAxis}"/> for rays that meet plain tiles only (and cells holding nothing or only moving
    /// colliders of other layers): short enough to be compiled into the caller. It gives up on anything else, leaving the
    /// ray to <see cref="NearestAxisBox{TAxis}"/>; what it answers, it answers with the same arithmetic in the same order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private AxisBox NearestAxisTile<TLine>(float ox, float oy, bool forward, float distance, int layerMask) where TLine : struct, IAxis
    {
        bool vertical = TLine.Vertical;
        float oa = vertical ? oy : ox, ob = vertical ? ox : oy;
        // As bits, a number's magnitude orders as the number does, and a number not a number lies above infinity; a
        // length's sign bit makes it larger than any non-negative one.
        if ((BitConverter.SingleToUInt32Bits(oa) & 0x7FFF_FFFF) >= PlainCellRangeBits || (BitConverter.SingleToUInt32Bits(ob) & 0x7FFF_FFFF) >= PlainCellRangeBits
            || BitConverter.SingleToUInt32Bits(distance) > FarDistanceBits
            || layerMask == 0 || _dirty.Count != 0 || _large.Count + _overflow.Count != 0 || !QueriesStartInColliders || _gw == 0)
            return new AxisBox(AxisBox.NeedsBoxWalk, 0); // which syncs, or answers these, or gives up on them
        int aLo = vertical ? _gy : _gx, aHi = aLo + (vertical ? _gh : _gw) - 1;
        int bLo = vertical ? _gx : _gy, bHi = bLo + (vertical ? _gw : _gh) - 1;
        int aStride = vertical ? _gw : 1, bStride = vertical ? 1 : _gw;
        int b0 = Math.Max(PlainCellOf(ob - Reach), bLo), b1 = Math.Min(PlainCellOf(ob + Reach), bHi);
        int a = forward ? Math.Max(PlainCellOf(oa - Reach), aLo) : Math.Min(PlainCellOf(oa + Reach), aHi);
        int aEnd = forward ? Math.Min(PlainCellOf(oa + distance + Reach), aHi) : Math.Max(PlainCellOf(oa - distance - Reach), aLo);
        if (b0 > b1 || (forward ? a > aEnd : a < aEnd)) return new AxisBox(AxisBox.None, 0);
        var kinds = _kinds;
        int bestTile = -1;
        float bestD = float.MaxValue;
        while (true)
        {
            for (int b = b0; b <= b1; b++)
            {
                int index = (a - aLo) * aStride + (b - bLo) * bStride;
                int kind = kinds[index];
                if (kind == EmptyKind) continue;
                if (kind == MixedCell)
                {
                    // A moving collider of the mask's layers: the box walk would give up here as well.
                    if ((_cells[index].MovingLayers & layerMask) != 0) return new AxisBox(AxisBox.NeedsCompleteWalk, 0);
                    if (_cells[index].Head < 0) continue;
                    return new AxisBox(AxisBox.NeedsBoxWalk, 0);
                }
                // One plain tile, filling the cell: the box test on the cell's own edges.
                if ((layerMask & (1 << (kind - 1))) == 0 || ob < b * CellSize || ob > (b + 1) * CellSize) continue;
                if (!PlainTileDistance(a, oa, forward, distance, out float d) || d >= bestD) continue;
                bestTile = index;
                bestD = d;
            }
            // Distance to the far side of this line of cells: nothing beyond it can be nearer than a hit before it.
            if (bestD <= (forward ? (a + 1) * CellSize - oa : oa - a * CellSize) || a == aEnd) break;
            a += forward ? 1 : -1;
        }
        return bestTile < 0 ? new AxisBox(AxisBox.None, 0) : new AxisBox(_cells[bestTile].Head, bestD);
    }

    /// <summary>
    /// The nearest box on a ray along an axis, for the common case of a character controller's probe: only boxes of
    /// the flat store on the way. It walks the cells along the ray in the one or two lines of cells its reach touches,
    /// nearest first, and stops after the line holding the nearest hit so far. A box is met on its near face at the
    /// distance the box test computes for such a ray (the difference of the two coordinates, with the normal against
    /// the ray), so boxes are tested here without the general slab arithmetic. The walk calls nothing and keeps its
    /// state in registers; as soon as it meets anything else (a slope, a moving collider of the mask's layers,
    /// colliders kept out of the cells, a ray that must skip the collider it starts in, coordinates or a length out of
    /// the ordinary) it gives up and the ray is cast again by <see cref="WalkAxis{TAxis}"/>, which tests everything in
    /// the same order with the same arithmetic, so the answer is always the complete walk's. Compiled once per
    /// direction.
    /// </summary>
    [SkipLocalsInit]
    private AxisBox NearestAxisBox<TAxis>(float ox, float oy, float distance, int layerMask) where TAxis : struct, IAxis
    {
        var none = new AxisBox(AxisBox.None, 0);
        if (layerMask == 0) return none; // an empty mask ("Nothing") hits nothing: dead enemies falling through the level cost no cell walk
        bool vertical = TAxis.Vertical, forward = TAxis.Forward;
        float oa = vertical ? oy : ox, ob = vertical ? ox : oy;
        // An origin out of range or not a number and a length that is infinite, negative or not a number go to the
        // complete walk (which answers them as ever).
        if (!(MathF.Abs(oa) < PlainCellRange && MathF.Abs(ob) < PlainCellRange && distance >= 0 && distance <= FarDistance)) goto Complete;
        float maxD = distance;
        if (_dirty.Count != 0) Sync();
        if (_large.Count + _overflow.Count != 0 || !QueriesStartInColliders) goto Complete;
        if (_gw == 0) return none;
        int aLo, aHi, bLo, bHi, aStride, bStride;
        if (vertical) { aLo = _gy; aHi = _gy + _gh - 1; bLo = _gx; bHi = _gx + _gw - 1; aStride = _gw; bStride = 1; }
        else { aLo = _gx; aHi = _gx + _gw - 1; bLo = _gy; bHi = _gy + _gh - 1; aStride = 1; bStride = _gw; }
        int b0 = Math.Max(PlainCellOf(ob - Reach), bLo), b1 = Math.Min(PlainCellOf(ob + Reach), bHi);
        if (b0 > b1) return none;
        int a, aEnd;
        if (forward)
        {
            a = Math.Max(PlainCellOf(oa - Reach), aLo);
            aEnd = Math.Min(PlainCellOf(oa + maxD + Reach), aHi);
            if (a > aEnd) return none;
        }
        else
        {
            a = Math.Min(PlainCellOf(oa + Reach), aHi);
            aEnd = Math.Max(PlainCellOf(oa - maxD - Reach), aLo);
            if (a < aEnd) return none;
        }
        int gridOrigin = -_gx - _gy * _gw;
        var kinds = _kinds;
        var cells = _cells;
        var entries = _entries;
        bool hitTriggers = QueriesHitTriggers;
        int best = AxisBox.None, bestTile = -1;
        float bestD = float.MaxValue;
        while (true)
        {
            int line = gridOrigin + a * aStride;
            for (int b = b0; b <= b1; b++)
            {
                int index = line + b * bStride;
                int kind = kinds[index];
                if (kind == EmptyKind) continue;
                if (kind != MixedCell)
                {
                    // One plain tile, filling the cell: the box test below on the cell's own edges.
                    if ((layerMask & (1 << (kind - 1))) == 0) continue;
                    if (ob < b * CellSize || ob > (b + 1) * CellSize) continue;
                    if (!PlainTileDistance(a, oa, forward, maxD, out float td) || td >= bestD) continue;
                    bestTile = index;
                    bestD = td;
                    continue;
                }
                ref var cell = ref cells[index];
                if ((cell.MovingLayers & layerMask) != 0) goto Complete;
                for (int e = cell.Head; e >= 0;)
                {
                    int current = e;
                    ref var s = ref entries[e];
                    e = s.Next;
                    if ((s.LayerBit & layerMask) == 0 || (s.IsTrigger && !hitTriggers)) continue;
                    if (s.Kind != ShapeKind.Box) goto Complete;
                    float x0 = s.Box.X, y0 = s.Box.Y, x1 = x0 + s.Box.Width, y1 = y0 + s.Box.Height;
                    float cMin = vertical ? x0 : y0, cMax = vertical ? x1 : y1;
                    if (ob < cMin || ob > cMax) continue;
                    float lMin = vertical ? y0 : x0, lMax = vertical ? y1 : x1;
                    float d;
                    if (oa >= lMin && oa <= lMax) d = 0; // starts inside
                    else
                    {
                        d = forward ? lMin - oa : oa - lMax;
                        if (d < 0 || d > maxD) continue;
                    }
                    if (d >= bestD) continue;
                    best = current;
                    bestTile = -1;
                    bestD = d;
                }
            }
            // Distance to the far side of this line of cells: nothing beyond it can be nearer than a hit before it.
            float far = forward ? (a + 1) * CellSize - oa : oa - a * CellSize;
            if (bestD <= far || a == aEnd) break;
            a += forward ? 1 : -1;
        }
        if (bestTile >= 0) best = cells[bestTile].Head;
        return new AxisBox(best, bestD);

    Complete:
        return new AxisBox(AxisBox.NeedsCompleteWalk, 0);
    }

    /// <summary>An axis ray cast by the walk that tests every kind of collider.</summary>
    private RaycastHit2D RaycastAxisComplete(Vector2 origin, Vector2 dir, float distance, int layerMask)
    {
        if (layerMask == 0) return default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance) || distance < 0) return default;
        float maxD = float.IsInfinity(distance) || distance > FarDistance ? FarDistance : distance;
        if (_dirty.Count != 0) Sync();
        var ray = NewRay(origin, dir, maxD, layerMask);
        TestOutsideCells(ref ray);
        if (_gw > 0)
        {
            if (dir.X == 0) WalkAxis<AlongY>(ref ray);
            else WalkAxis<AlongX>(ref ray);
        }
        return Hit(ref ray, distance);
    }

    /// <summary>
    /// <see cref="Walk"/> for a ray along an axis, testing every kind of collider: the cells along it in the one or two
    /// lines of cells its reach touches. Boxes are tested as in <see cref="RaycastAxis{TAxis}"/>.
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
