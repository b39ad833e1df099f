/*
 * Checks the easing functions in two ways. EasingValues compares Tween.Interpolate with worked
 * numbers, and the Named table then pairs each enum value with its own method to show that
 * Interpolate gives the same result as a direct call. Start, end and step are passed in that order
 * throughout, with step as the fraction of the way.
 */
using Lodestar.Sys;
using static Lodestar.Sys.Tween.TWEEN_FUNCTION;

namespace Vinedash.Game.Tests.Framework;

public class TweenTests
{
    // Easing from 10 to 20 (d = 10).
    [Theory]
    [InlineData(TWEEN_FUNCTION_LINEAR, 0.25f, 12.5f)]
    [InlineData(TWEEN_FUNCTION_SIN_EASE_IN, 0.5f, 17.0710678f)]
    [InlineData(TWEEN_FUNCTION_SIN_EASE_OUT, 0.5f, 12.9289322f)]
    [InlineData(TWEEN_FUNCTION_SIN_EASE_IN_OUT, 0.25f, 11.4644661f)]
    [InlineData(TWEEN_FUNCTION_SIN_PI, 0.5f, 20f)]
    [InlineData(TWEEN_FUNCTION_SIN_PI, 1f, 10f)]
    [InlineData(TWEEN_FUNCTION_QUAD_EASE_IN, 0.5f, 12.5f)]
    [InlineData(TWEEN_FUNCTION_QUAD_EASE_OUT, 0.5f, 17.5f)]
    [InlineData(TWEEN_FUNCTION_QUAD_EASE_IN_OUT, 0.25f, 11.25f)]
    [InlineData(TWEEN_FUNCTION_QUAD_EASE_IN_OUT, 0.75f, 18.75f)]
    [InlineData(TWEEN_FUNCTION_CUBIC_EASE_IN, 0.5f, 11.25f)]
    [InlineData(TWEEN_FUNCTION_CUBIC_EASE_OUT, 0.5f, 18.75f)]
    [InlineData(TWEEN_FUNCTION_CUBIC_EASE_IN_OUT, 0.25f, 10.625f)]
    [InlineData(TWEEN_FUNCTION_CUBIC_EASE_IN_OUT, 0.75f, 19.375f)]
    [InlineData(TWEEN_FUNCTION_QUART_EASE_IN, 0.5f, 10.625f)]
    [InlineData(TWEEN_FUNCTION_QUART_EASE_OUT, 0.5f, 19.375f)]
    [InlineData(TWEEN_FUNCTION_QUART_EASE_IN_OUT, 0.25f, 10.3125f)]
    [InlineData(TWEEN_FUNCTION_QUART_EASE_IN_OUT, 0.75f, 19.6875f)]
    [InlineData(TWEEN_FUNCTION_QUINT_EASE_IN, 0.5f, 10.3125f)]
    [InlineData(TWEEN_FUNCTION_QUINT_EASE_OUT, 0.5f, 19.6875f)]
    [InlineData(TWEEN_FUNCTION_QUINT_EASE_IN_OUT, 0.25f, 10.15625f)]
    [InlineData(TWEEN_FUNCTION_QUINT_EASE_IN_OUT, 0.75f, 19.84375f)]
    [InlineData(TWEEN_FUNCTION_ABSOLUTE, 0f, 20f)]
    [InlineData(TWEEN_FUNCTION_ABSOLUTE, 0.3f, 20f)]
    [InlineData((Tween.TWEEN_FUNCTION)99, 0.25f, 12.5f)]
    public void EasingValues(Tween.TWEEN_FUNCTION function, float step, float expected)
    {
        // Quadratic ease-in at 0.5 gives 10 + 10 * 0.25 = 12.5, and cubic in-out at 0.25 gives 10
        // + 5 * 0.125 = 10.625. SIN_EASE_IN at 0.5 is 10 + 10 * sin(45°) = 17.07, so it lies above
        // the midpoint where the power ease-ins lie below it. SIN_PI peaks at the end value
        // halfway and is back at the start for step 1. ABSOLUTE gives the end value whatever the
        // step, and an undefined enum value such as 99 falls back to linear.
        Assert.Equal(expected, Tween.Interpolate(function, 10f, 20f, step), 4);
    }

    /// <summary>
    /// Must stay public and static for MemberData to read it. A function without a row here is not
    /// covered by the dispatch test.
    /// </summary>
    public static TheoryData<Tween.TWEEN_FUNCTION, Func<float, float, float, float>> Named => new()
    {
        { TWEEN_FUNCTION_LINEAR, Tween.Linear },
        { TWEEN_FUNCTION_SIN_EASE_IN, Tween.EaseInSin },
        { TWEEN_FUNCTION_SIN_EASE_OUT, Tween.EaseOutSin },
        { TWEEN_FUNCTION_SIN_EASE_IN_OUT, Tween.EaseInOutSin },
        { TWEEN_FUNCTION_SIN_PI, Tween.SinPi },
        { TWEEN_FUNCTION_QUAD_EASE_IN, Tween.EaseInQuad },
        { TWEEN_FUNCTION_QUAD_EASE_OUT, Tween.EaseOutQuad },
        { TWEEN_FUNCTION_QUAD_EASE_IN_OUT, Tween.EaseInOutQuad },
        { TWEEN_FUNCTION_CUBIC_EASE_IN, Tween.EaseInCubic },
        { TWEEN_FUNCTION_CUBIC_EASE_OUT, Tween.EaseOutCubic },
        { TWEEN_FUNCTION_CUBIC_EASE_IN_OUT, Tween.EaseInOutCubic },
        { TWEEN_FUNCTION_QUART_EASE_IN, Tween.EaseInQuart },
        { TWEEN_FUNCTION_QUART_EASE_OUT, Tween.EaseOutQuart },
        { TWEEN_FUNCTION_QUART_EASE_IN_OUT, Tween.EaseInOutQuart },
        { TWEEN_FUNCTION_QUINT_EASE_IN, Tween.EaseInQuint },
        { TWEEN_FUNCTION_QUINT_EASE_OUT, Tween.EaseOutQuint },
        { TWEEN_FUNCTION_QUINT_EASE_IN_OUT, Tween.EaseInOutQuint },
        { TWEEN_FUNCTION_ABSOLUTE, Tween.Absolute },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void InterpolateDispatchesToTheNamedFunctionAndCurvesMeetTheirEnds(Tween.TWEEN_FUNCTION function, Func<float, float, float, float> named)
    {
        // Steps below 0 and above 1 are included so that both routes must also agree outside the
        // normal range. The comparison has no tolerance, as both should do the same arithmetic.
        foreach (float step in new[] { -0.5f, 0f, 0.1f, 0.5f, 0.9f, 1f, 1.5f })
            Assert.Equal(named(-3f, 7f, step), Tween.Interpolate(function, -3f, 7f, step));
        // This curve returns to its start, so at step 1 it gives -3 rather than 7 and would fail
        // the end check.
        if (function is TWEEN_FUNCTION_SIN_PI) return;
        Assert.Equal(7f, named(-3f, 7f, 1f), 4);
        // ABSOLUTE already gives 7 at step 0, so only its end is checked.
        if (function is not TWEEN_FUNCTION_ABSOLUTE) Assert.Equal(-3f, named(-3f, 7f, 0f), 4);
    }
}
