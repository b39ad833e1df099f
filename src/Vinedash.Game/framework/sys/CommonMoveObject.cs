using System.Collections;
using Vinedash.Engine;

namespace Lodestar.Sys;

/// <summary>Timed straight-line motion of a transform, as frame routines run by the caller on a component of its own.</summary>
public static class CommonMoveObject
{
    /// <summary>
    /// Moves from <paramref name="start"/> to <paramref name="end"/> over <paramref name="time"/> seconds of game time,
    /// one step per frame starting in the frame the routine starts; then enables the object's 2D collider, if it has one.
    /// A time of 0 or less reaches the end in the first frame.
    /// </summary>
    public static IEnumerator MoveObject(Transform transform, Vector3 start, Vector3 end, float time)
    {
        yield return Move(transform, start, end, time);
        if (transform == null) yield break;
        var collider = transform.GameObject.GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = true;
    }

    /// <summary>Moves from <paramref name="start"/> to <paramref name="end"/> and back, each way over <paramref name="time"/> seconds.</summary>
    public static IEnumerator BounceObject(Transform transform, Vector3 start, Vector3 end, float time)
    {
        yield return Move(transform, start, end, time);
        yield return Move(transform, end, start, time);
    }

    // Ends at the start of the first frame in which the motion has reached its end; the caller resumes in that frame.
    private static IEnumerator Move(Transform transform, Vector3 start, Vector3 end, float time)
    {
        float rate = time > 0f ? 1f / time : float.PositiveInfinity;
        float t = 0f;
        while (t < 1f)
        {
            if (transform == null) yield break;
            t = float.IsPositiveInfinity(rate) ? 1f : t + Time.DeltaTime * rate;
            transform.Position = start + (end - start) * Mathf.Clamp01(t);
            yield return null;
        }
    }
}
