using System.Collections;
using Vinedash.Engine;

namespace Lodestar.Job;

/// <summary>What sequences and dependency groups share: hooking their members, the weighted progress, unhooking.</summary>
internal static class CompositeJobSupport
{
    /// <summary>
    /// Makes <paramref name="member"/> report to its composite: the composite's start listeners as they stand now
    /// hear the member's start too, and the composite's handlers follow the member's own progress and finish listeners.
    /// </summary>
    public static void Subscribe(Job composite, Job member, Action<Job, float> onProgressed, Action<Job> onFinished)
    {
        if (composite.OnWillStart != null) member.OnWillStart += composite.OnWillStart;
        member.OnProgressed += onProgressed;
        member.OnFinished += onFinished;
    }

    /// <summary>Takes the composite's start listeners and its two handlers out of <paramref name="member"/>'s events.</summary>
    public static void Unsubscribe(Job composite, Job member, Action<Job, float> onProgressed, Action<Job> onFinished)
    {
        if (composite.OnWillStart != null)
        {
            foreach (var listener in composite.OnWillStart.GetInvocationList())
                member.OnWillStart -= (Action<Job>)listener;
        }
        member.OnProgressed -= onProgressed;
        member.OnFinished -= onFinished;
    }

    /// <summary>Sum of <c>Progress × Weight</c> over the members, divided by the total weight.</summary>
    public static float WeightedProgress(List<Job> members, float totalWeight)
    {
        float sum = 0f;
        for (int i = 0; i < members.Count; i++) sum += members[i].Progress * members[i].Weight;
        return totalWeight > 0f ? sum / totalWeight : 1f;
    }

    /// <summary>
    /// The progress routine of a composite: once now and then at the end of every frame, recomputes the composite's
    /// progress if a member reported progress since the last pass.
    /// </summary>
    public static IEnumerator UpdateProgress(Func<bool> takeUpdateFlag, Action recompute)
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            if (takeUpdateFlag()) recompute();
            yield return endOfFrame;
        }
    }
}
