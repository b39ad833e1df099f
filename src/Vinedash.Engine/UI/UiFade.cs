using System.Collections;

namespace Vinedash.Engine.UI;

/// <summary>Fades of canvas groups, as frame routines: <c>group.StartCoroutine(group.FadeTo(0f, 0.3f))</c>.</summary>
public static class UiFade
{
    /// <summary>
    /// Changes the group's opacity linearly to <paramref name="alpha"/> over <paramref name="seconds"/>, one step per
    /// frame. Real time by default, so fades also run while a modal layer has stopped game time.
    /// </summary>
    public static IEnumerator FadeTo(this CanvasGroup group, float alpha, float seconds, bool realTime = true)
    {
        if (group is null) throw new ArgumentNullException(nameof(group));
        float from = group.Alpha, elapsed = 0f;
        alpha = Mathf.Clamp01(alpha);
        while (seconds > 0 && elapsed < seconds)
        {
            group.Alpha = from + (alpha - from) * (elapsed / seconds);
            yield return null;
            if (group == null) yield break;
            elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        group.Alpha = alpha;
    }
}
