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

    private static IEnumerator FlickerColor(Func<Color> read, Action<Color> write, Color flickerColor, float flickerSpeed, float flickerDuration)
    {
        Color initial = read();
        float stopTime = Time.CurrentTime + flickerDuration;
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

    private static IEnumerator Empty()
    {
        yield break;
    }
}
