using Vinedash.Tools.Play;

namespace Vinedash.Tools.Solve;

/// <summary>One event of a plan moved by some frames: a play a person could make instead of the plan's.</summary>
public readonly record struct Move(ReplayEvent Event, int Shift)
{
    public override string ToString() => $"'{Event}' {(Shift < 0 ? "" : "+")}{Shift}";
}

/// <summary>Event lists of plans, and the plays that differ from a plan by one moved event.</summary>
public static class PlanMoves
{
    /// <summary>The first frame at which two event lists differ (int.MaxValue when they are the same).</summary>
    public static int FirstDifference(IReadOnlyList<ReplayEvent> a, IReadOnlyList<ReplayEvent> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return Math.Min(a[i].Frame, b[i].Frame);
        return a.Count == b.Count ? int.MaxValue : n < a.Count ? a[n].Frame : b[n].Frame;
    }

    /// <summary>The events of <paramref name="after"/> that <paramref name="before"/> does not have.</summary>
    public static List<ReplayEvent> Added(IReadOnlyList<ReplayEvent> before, IReadOnlyList<ReplayEvent> after)
    {
        var old = new HashSet<ReplayEvent>(before);
        return after.Where(e => !old.Contains(e)).ToList();
    }

    /// <summary>The events with <paramref name="move"/> applied (as the margin moves them), and the first frame they
    /// differ from <paramref name="events"/>; null when the plan has no such event or the move changes nothing.</summary>
    public static List<ReplayEvent> Apply(IReadOnlyList<ReplayEvent> events, Move move, out int diverge)
    {
        diverge = 0;
        int index = -1;
        for (int i = 0; i < events.Count; i++)
            if (events[i] == move.Event) { index = i; break; }
        if (index < 0) return null;
        var moved = SolutionMargin.Moved(events, index, move.Shift, out int frame);
        if (frame == move.Event.Frame) return null;
        diverge = Math.Min(frame, move.Event.Frame);
        return moved;
    }
}
