/*
 * Computes eased values from a source, a destination and a step, keeping no state between calls.
 * Interpolate picks a curve by enumeration value and forwards its arguments; the curve functions
 * can also be called directly. Apart from Absolute, they scale the distance dst - src by a curve
 * of the step and offset it from src, so a destination below the source works as well. In the
 * polynomial families the ease-in raises the step to a power, the ease-out mirrors that curve, and
 * the in-out form joins a half-size copy of each at step 0.5.
 */
namespace Lodestar.Sys;

/// <summary>
/// Easing functions: each maps a step (not clamped; 0 at the source, 1 at the destination) to a value between
/// <c>src</c> and <c>dst</c>. Note that the sine pair is named the other way round from the polynomial families:
/// <see cref="EaseInSin"/> starts fast, <see cref="EaseOutSin"/> starts slow.
/// </summary>
public static class Tween
{
    /// <summary>Selects an easing function for <see cref="Interpolate"/>.</summary>
    public enum TWEEN_FUNCTION
    {
        /// <summary>
        /// Interpolate matches these members by name; a new member without an arm there eases
        /// linearly.
        /// </summary>
        TWEEN_FUNCTION_LINEAR = 0,
        TWEEN_FUNCTION_SIN_EASE_IN = 1,
        TWEEN_FUNCTION_SIN_EASE_OUT = 2,
        TWEEN_FUNCTION_SIN_EASE_IN_OUT = 3,
        TWEEN_FUNCTION_SIN_PI = 4,
        TWEEN_FUNCTION_QUAD_EASE_IN = 5,
        TWEEN_FUNCTION_QUAD_EASE_OUT = 6,
        TWEEN_FUNCTION_QUAD_EASE_IN_OUT = 7,
        TWEEN_FUNCTION_CUBIC_EASE_IN = 8,
        TWEEN_FUNCTION_CUBIC_EASE_OUT = 9,
        TWEEN_FUNCTION_CUBIC_EASE_IN_OUT = 10,
        TWEEN_FUNCTION_QUART_EASE_IN = 11,
        TWEEN_FUNCTION_QUART_EASE_OUT = 12,
        TWEEN_FUNCTION_QUART_EASE_IN_OUT = 13,
        TWEEN_FUNCTION_QUINT_EASE_IN = 14,
        TWEEN_FUNCTION_QUINT_EASE_OUT = 15,
        TWEEN_FUNCTION_QUINT_EASE_IN_OUT = 16,
        TWEEN_FUNCTION_ABSOLUTE = 17,
    }

    /// <summary>
    /// Radians: over steps 0 to 1, PI sweeps half a wave and HALF_PI a quarter, which takes the
    /// sine from 0 to 1.
    /// </summary>
    private const float PI = 3.1415927f;
    private const float HALF_PI = 1.5707964f;

    /// <summary>Applies the selected function; a value outside the enumeration eases linearly.</summary>
    public static float Interpolate(TWEEN_FUNCTION function, float src, float dst, float step) => function switch
    {
        TWEEN_FUNCTION.TWEEN_FUNCTION_LINEAR => Linear(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_SIN_EASE_IN => EaseInSin(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_SIN_EASE_OUT => EaseOutSin(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_SIN_EASE_IN_OUT => EaseInOutSin(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_SIN_PI => SinPi(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUAD_EASE_IN => EaseInQuad(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUAD_EASE_OUT => EaseOutQuad(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUAD_EASE_IN_OUT => EaseInOutQuad(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_CUBIC_EASE_IN => EaseInCubic(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_CUBIC_EASE_OUT => EaseOutCubic(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_CUBIC_EASE_IN_OUT => EaseInOutCubic(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUART_EASE_IN => EaseInQuart(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUART_EASE_OUT => EaseOutQuart(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUART_EASE_IN_OUT => EaseInOutQuart(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUINT_EASE_IN => EaseInQuint(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUINT_EASE_OUT => EaseOutQuint(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_QUINT_EASE_IN_OUT => EaseInOutQuint(src, dst, step),
        TWEEN_FUNCTION.TWEEN_FUNCTION_ABSOLUTE => Absolute(src, dst, step),
        _ => Linear(src, dst, step),
    };

    /// <summary>
    /// Steps outside 0 to 1 extrapolate: from 10 to 20, step 1.5 gives 25.
    /// </summary>
    public static float Linear(float src, float dst, float step) => src + (dst - src) * step;

    /// <summary>Fast start: src + d·sin(π/2·s).</summary>
    public static float EaseInSin(float src, float dst, float step) => src + (dst - src) * MathF.Sin(HALF_PI * step);

    /// <summary>Slow start: src + d·(1 − cos(π/2·s)).</summary>
    public static float EaseOutSin(float src, float dst, float step) => src + (dst - src) * (1f - MathF.Cos(HALF_PI * step));

    /// <summary>
    /// The cosine falls from 1 to -1, so the bracket runs from 0 to 2 and is halved; step 0.25
    /// covers about 0.146 of the distance.
    /// </summary>
    public static float EaseInOutSin(float src, float dst, float step) => src + (dst - src) * (1f - MathF.Cos(PI * step)) / 2f;

    /// <summary>Rises to dst at step 0.5 and returns to src at 1.</summary>
    public static float SinPi(float src, float dst, float step) => src + (dst - src) * MathF.Sin(PI * step);

    /// <summary>
    /// Squaring drops the sign, so a step of -0.5 moves a quarter of the way towards dst, not away
    /// from it.
    /// </summary>
    public static float EaseInQuad(float src, float dst, float step) => src + (dst - src) * step * step;

    /// <summary>
    /// The product is negative between 0 and 1, hence the subtraction: step 0.5 gives -0.75, three
    /// quarters of the way. Past step 1 the value turns back towards src.
    /// </summary>
    public static float EaseOutQuad(float src, float dst, float step) => src - (dst - src) * step * (step - 2f);

    public static float EaseInOutQuad(float src, float dst, float step)
    {
        float d = dst - src;
        float u = step * 2f;
        // Doubling the step lets each half run its own curve over a full unit and cover d / 2.
        if (u < 1f) return src + d / 2f * u * u;
        // At u = 1 the bracket is -1, which meets the first half at the midpoint; at u = 2 it is
        // -2, giving dst.
        return src - d / 2f * ((u - 1f) * (u - 3f) - 1f);
    }

    public static float EaseInCubic(float src, float dst, float step) => src + (dst - src) * step * step * step;

    public static float EaseOutCubic(float src, float dst, float step)
    {
        // Shifted to run from -1 to 0, so the cube plus 1 rises from 0 to 1; step 0.5 gives 0.875.
        float s = step - 1f;
        return src + (dst - src) * (s * s * s + 1f);
    }

    public static float EaseInOutCubic(float src, float dst, float step)
    {
        float d = dst - src;
        float u = step * 2f;
        if (u < 1f) return src + d / 2f * u * u * u;
        // Now -1 to 0: the bracket below goes from 1 at the midpoint to 2 at dst.
        u -= 2f;
        return src + d / 2f * (u * u * u + 2f);
    }

    public static float EaseInQuart(float src, float dst, float step) => src + (dst - src) * step * step * step * step;

    public static float EaseOutQuart(float src, float dst, float step)
    {
        float s = step - 1f;
        // An even power loses the sign of s, so this subtracts where the cubic adds; step 0.5
        // gives 0.9375 of the distance.
        return src - (dst - src) * (s * s * s * s - 1f);
    }

    public static float EaseInOutQuart(float src, float dst, float step)
    {
        float d = dst - src;
        float u = step * 2f;
        if (u < 1f) return src + d / 2f * u * u * u * u;
        u -= 2f;
        // The bracket runs from -1 at the midpoint to -2 at dst, hence the minus sign.
        return src - d / 2f * (u * u * u * u - 2f);
    }

    public static float EaseInQuint(float src, float dst, float step) => src + (dst - src) * step * step * step * step * step;

    public static float EaseOutQuint(float src, float dst, float step)
    {
        float s = step - 1f;
        // The odd power keeps s negative, as in the cubic; step 0.5 gives 0.96875.
        return src + (dst - src) * (s * s * s * s * s + 1f);
    }

    public static float EaseInOutQuint(float src, float dst, float step)
    {
        float d = dst - src;
        float u = step * 2f;
        // Step 0.25 makes u 0.5 and covers only 0.015625 of the distance.
        if (u < 1f) return src + d / 2f * u * u * u * u * u;
        u -= 2f;
        return src + d / 2f * (u * u * u * u * u + 2f);
    }

    /// <summary>Jumps straight to dst.</summary>
    public static float Absolute(float src, float dst, float step) => dst;
}
