/*
 * Finds where a ray o + t * d first enters a shape, returning t as the distance, so distances are
 * in units of d's length. RayBox narrows one entry/exit interval axis by axis, while RayTriangle
 * first asks PointInTriangle about the origin and then lets TestEdge keep the nearest crossing
 * over the three edges. SlopeCollider2D supplies its corners to RayTriangle. Nothing is stored
 * between calls.
 */
namespace Vinedash.Engine;

/// <summary>Ray intersection tests against boxes and triangles.</summary>
internal static class RayMath
{
    /// <summary>Ray against an axis-aligned box. A ray starting inside hits at distance 0 with the normal against the ray.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool RayBox(Rect r, Vector2 o, Vector2 d, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        if (o.X >= r.XMin && o.X <= r.XMax && o.Y >= r.YMin && o.Y <= r.YMax)
        {
            normal = -d;
            return true;
        }
        // Starting tMin at 0 rejects boxes behind the origin, whose exit distance is negative.
        float tMin = 0, tMax = maxDistance;
        Vector2 n = default;
        // A ray parallel to this axis would divide by nearly zero; it can only hit if its origin
        // already lies between the two sides.
        if (MathF.Abs(d.X) < 1e-12f)
        {
            if (o.X < r.XMin || o.X > r.XMax) return false;
        }
        else
        {
            float inv = 1f / d.X;
            float t1 = (r.XMin - o.X) * inv, t2 = (r.XMax - o.X) * inv;
            Vector2 n1 = new(-1, 0);
            // With d.X negative the right side is met first: box X 0 to 2, o.X 5, d.X -1 gives 5
            // and 3, swapped to 3 and 5.
            if (t1 > t2) { (t1, t2) = (t2, t1); n1 = new(1, 0); }
            if (t1 > tMin) { tMin = t1; n = n1; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (MathF.Abs(d.Y) < 1e-12f)
        {
            if (o.Y < r.YMin || o.Y > r.YMax) return false;
        }
        else
        {
            float inv = 1f / d.Y;
            float t1 = (r.YMin - o.Y) * inv, t2 = (r.YMax - o.Y) * inv;
            Vector2 n1 = new(0, -1);
            if (t1 > t2) { (t1, t2) = (t2, t1); n1 = new(0, 1); }
            // The strict comparison keeps the X normal when both axes are entered at the same
            // distance, as at a corner.
            if (t1 > tMin) { tMin = t1; n = n1; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        normal = n;
        return true;
    }

    /// <summary>Ray against a triangle given counter-clockwise: the nearest edge crossing, with that edge's outward normal.</summary>
    public static bool RayTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 o, Vector2 d, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        if (PointInTriangle(o, a, b, c))
        {
            normal = -d;
            return true;
        }
        float best = float.MaxValue;
        Vector2 bestN = default;
        TestEdge(a, b, o, d, ref best, ref bestN);
        TestEdge(b, c, o, d, ref best, ref bestN);
        TestEdge(c, a, o, d, ref best, ref bestN);
        if (best > maxDistance) return false;
        distance = best;
        normal = bestN;
        return true;
    }

    /// <summary>
    /// Solves o + t * d = p + s * e with cross products; s runs from 0 at p to 1 at q.
    /// </summary>
    private static void TestEdge(Vector2 p, Vector2 q, Vector2 o, Vector2 d, ref float best, ref Vector2 bestN)
    {
        Vector2 e = q - p;
        float denom = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(denom) < 1e-12f) return;
        Vector2 w = p - o;
        float t = (w.X * e.Y - w.Y * e.X) / denom;
        float s = (w.X * d.Y - w.Y * d.X) / denom;
        // The small margin on s keeps a ray aimed at a shared corner from slipping between two
        // edges.
        if (t < 0 || s < -1e-6f || s > 1 + 1e-6f) return;
        // Outward normal of a counter-clockwise edge; only faces the ray meets from outside count.
        var n = new Vector2(e.Y, -e.X).Normalized;
        if (Vector2.Dot(n, d) >= 0) return;
        if (t < best) { best = t; bestN = n; }
    }

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Cross(Vector2 u, Vector2 v, Vector2 w) => (v.X - u.X) * (w.Y - u.Y) - (v.Y - u.Y) * (w.X - u.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        // Strict tests leave a point on an edge outside, so TestEdge handles it; clockwise corners
        // would never pass.
        return d1 > 0 && d2 > 0 && d3 > 0;
    }
}
