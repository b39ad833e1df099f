using System.Collections;
using Vinedash.Engine;

namespace Lodestar.Sys;

/// <summary>Colour flicker of a sprite or an interface image, as frame routines run by the caller. The target always ends in the colour it had.</summary>
public static partial class CommonImage
{
    /// <summary>
    /// Alternates the renderer's tint between its current colour and <paramref name="flickerColor"/>, each held
    /// <paramref name="flickerSpeed"/> seconds, for <paramref name="flickerDuration"/> seconds of game time.
    /// The renderer's own tint is used rather than its material's colour: materials are shared between sprites, so
    /// tinting one would flicker every sprite drawn with it.
    /// </summary>
    public static IEnumerator Flicker(SpriteRenderer renderer, Color flickerColor, float flickerSpeed, float flickerDuration)
    {
        if (renderer == null) return Empty();
        return FlickerColor(() => renderer.Color, c => { if (renderer != null) renderer.Color = c; }, flickerColor, flickerSpeed, flickerDuration);
    }

    private static IEnumerator FlickerColor(Func<Color> read, Action<Color> write, Color flickerColor, float flickerSpeed, float flickerDuration, bool steady = false)
    {
        Color initial = read();
        float stopTime = Time.CurrentTime + flickerDuration;
        if (steady)
        {
            write(SteadyTint(initial, flickerColor));
            yield return new WaitForSeconds(flickerDuration);
            write(initial);
            yield break;
        }
        var wait = new WaitForSeconds(flickerSpeed);
        while (true)
        {
            write(initial);
            if (Time.CurrentTime >= stopTime - Time.WaitTolerance) yield break;
            yield return wait;
            write(flickerColor);
            yield return wait;
        }
    }

    /// <summary>The tint held in place of a flicker between <paramref name="from"/> and <paramref name="flicker"/>
    /// (for players who can not take flashing): halfway between the two, held still.</summary>
    public static Color SteadyTint(Color from, Color flicker) => new(
        from.R + (flicker.R - from.R) * 0.5f, from.G + (flicker.G - from.G) * 0.5f,
        from.B + (flicker.B - from.B) * 0.5f, from.A + (flicker.A - from.A) * 0.5f);

    private static IEnumerator Empty()
    {
        yield break;
    }
}
