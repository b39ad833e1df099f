/*
 * Holds the six varying entries of a 3x3 matrix whose bottom row is implied as 0 0 1. Transforms
 * start from FromTrs or Identity, combine through the product operator and are undone by Inverse;
 * each step returns a new value.
 */
using System.Runtime.CompilerServices;
namespace Vinedash.Engine;

/// <summary>A 2D affine transform: x' = A*x + C*y + Tx, y' = B*x + D*y + Ty.</summary>
public readonly struct Affine2D
{
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2D(float a, float b, float c, float d, float tx, float ty) { A = a; B = b; C = c; D = d; Tx = tx; Ty = ty; }

    public static Affine2D Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>Translation * rotation about z * scale. Rotations of 180 degrees about x or y act as mirror flips.</summary>
    public static Affine2D FromTrs(Vector3 position, Vector3 eulerDegrees, Vector3 scale)
    {
        float sx = scale.X * MathF.Cos(eulerDegrees.Y * Mathf.Deg2Rad);
        float sy = scale.Y * MathF.Cos(eulerDegrees.X * Mathf.Deg2Rad);
        float rz = eulerDegrees.Z * Mathf.Deg2Rad;
        float cos = MathF.Cos(rz), sin = MathF.Sin(rz);
        // Float trigonometry misses exact zeros: the cosine of 90 degrees comes out near -4.4e-8.
        // Snapping keeps quarter turns free of tiny skew terms.
        if (MathF.Abs(cos) < 1e-7f) cos = 0;
        if (MathF.Abs(sin) < 1e-7f) sin = 0;
        return new Affine2D(cos * sx, sin * sx, -sin * sy, cos * sy, position.X, position.Y);
    }

    /// <summary>
    /// The right operand acts first: m * n maps a point through n, then m.
    /// </summary>
    public static Affine2D operator *(Affine2D m, Affine2D n) => new(
        m.A * n.A + m.C * n.B,
        m.B * n.A + m.D * n.B,
        m.A * n.C + m.C * n.D,
        m.B * n.C + m.D * n.D,
        m.A * n.Tx + m.C * n.Ty + m.Tx,
        m.B * n.Tx + m.D * n.Ty + m.Ty);

    public Vector2 TransformPoint(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    public Vector2 TransformVector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    public Affine2D Inverse()
    {
        float det = A * D - B * C;
        // A zero scale on either axis collapses the determinant, so Identity is returned instead
        // of dividing by almost nothing.
        if (MathF.Abs(det) < 1e-12f) return Identity;
        float inv = 1f / det;
        float a = D * inv, b = -B * inv, c = -C * inv, d = A * inv;
        return new Affine2D(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
    }
}
