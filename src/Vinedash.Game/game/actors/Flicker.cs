using System.Collections;
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>Colour flickers of sprite renderers (form changes, shield, hits) and the physics-layer switch of the grace
/// period. With flashes switched off (<see cref="Steady"/>) each flicker is a steady tint for as long instead.</summary>
public static class Flicker
{
    public const int PlayerLayer = 9;
    public const int EnemiesLayer = 12;
    public const int EnemiesShellLayer = 13;

    /// <summary>Translucent white of a form change.</summary>
    public static readonly Color TransitionColor = Color32(255, 255, 255, 50);
    /// <summary>Opaque red of the shield and of hits.</summary>
    public static readonly Color HitColor = Color32(255, 20, 20, 255);

    public static Color Color32(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Alternates the renderer's material colour with <paramref name="flickerColor"/> every <paramref name="interval"/>
    /// seconds for <paramref name="duration"/> seconds, always ending on the colour it had at the start.
    /// A flicker started while another one runs on the same renderer returns to the colour the first one found,
    /// so overlapping flickers never leave the renderer tinted.</summary>
    public static IEnumerator Routine(SpriteRenderer renderer, Color flickerColor, float interval, float duration)
    {
        var material = MaterialOf(renderer);
        var state = _running.GetValue(material, static _ => new RunningFlicker());
        float now = Time.CurrentTime;
        if (now >= state.BusyUntil) state.BaseColor = material.Color;
        var original = state.BaseColor;
        float end = now + duration;
        state.BusyUntil = MathF.Max(state.BusyUntil, end + 2 * interval);
        if (Steady)
        {
            material.Color = Lodestar.Sys.CommonImage.SteadyTint(original, flickerColor);
            yield return new WaitForSeconds(duration);
            material.Color = original;
            yield break;
        }
        while (true)
        {
            material.Color = original;
            if (Time.CurrentTime >= end - Time.WaitTolerance) yield break;
            yield return new WaitForSeconds(interval);
            material.Color = flickerColor;
            yield return new WaitForSeconds(interval);
        }
    }

    /// <summary>True when flicker is switched off for a steady tint (<see cref="Vinedash.Game.UI.GameOptions.ReduceFlashing"/>).</summary>
    public static bool Steady => Vinedash.Game.UI.GameOptions.ReduceFlashing;

    private sealed class RunningFlicker
    {
        public Color BaseColor;
        public float BusyUntil = float.NegativeInfinity;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, RunningFlicker> _running = new();

    /// <summary>Makes the flickers' shared state (the colours and the table of running flickers) and, when given,
    /// the <paramref name="renderer"/>'s own material and its entry in that table now: a few tenths of a millisecond
    /// that would otherwise fall in the frame of the first hit. Called when the player is made.</summary>
    public static void Prepare(SpriteRenderer renderer = null)
    {
        if (renderer is not null) _running.GetValue(MaterialOf(renderer), static _ => new RunningFlicker());
        else _ = _running;
    }

    /// <summary>The renderer's material, given its own one first so that tinting it never tints other objects.</summary>
    public static Material MaterialOf(SpriteRenderer renderer)
    {
        renderer.Material ??= new Material(renderer.Name + " material");
        return renderer.Material;
    }

    /// <summary>The hit blink of enemies: ten times the material colour <paramref name="initialColor"/>, then
    /// <paramref name="flickerColor"/>, each for <paramref name="flickerSpeed"/> seconds, ending on <paramref name="initialColor"/>.</summary>
    public static IEnumerator HitBlink(Material material, Color initialColor, Color flickerColor, float flickerSpeed)
    {
        if (Steady)
        {
            material.Color = Lodestar.Sys.CommonImage.SteadyTint(initialColor, flickerColor);
            yield return new WaitForSeconds(20 * flickerSpeed);
            material.Color = initialColor;
            yield break;
        }
        for (int i = 0; i < 10; i++)
        {
            material.Color = initialColor;
            yield return new WaitForSeconds(flickerSpeed);
            material.Color = flickerColor;
            yield return new WaitForSeconds(flickerSpeed);
        }
        material.Color = initialColor;
    }

    /// <summary>Turns contacts between the player's layer and the two enemy layers off (true) or back on (false).</summary>
    public static void IgnorePlayerEnemyContacts(bool ignore)
    {
        Physics2D.IgnoreLayerCollision(PlayerLayer, EnemiesLayer, ignore);
        Physics2D.IgnoreLayerCollision(PlayerLayer, EnemiesShellLayer, ignore);
    }
}
