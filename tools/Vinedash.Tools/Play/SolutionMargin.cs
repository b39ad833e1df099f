using System.Globalization;

namespace Vinedash.Tools.Play;

/// <summary>How far a solution's timing may stray: see <see cref="SolutionMargin"/>.</summary>
public sealed class MarginResult
{
    /// <summary>The largest k (up to <see cref="SolutionMargin.Most"/>) such that moving any one event up to k frames
    /// either way still clears with 3 stars.</summary>
    public int Margin { get; init; }
    /// <summary>The first move found to fail (the one that sets the margin), or null when none did.</summary>
    public string Failure { get; init; }
    /// <summary>Plays of moved events run.</summary>
    public int Plays { get; init; }
    /// <summary>Solution frames those plays ran.</summary>
    public long Frames { get; init; }
    /// <summary>The failing move: the event's index, the signed frames it moved, the frame its play failed at (-1, 0, 0 when none).</summary>
    public int Event { get; init; } = -1;
    public int Shift { get; init; }
    public int FailFrame { get; init; }
}

/// <summary>
/// A solution's human margin: the largest k, up to <see cref="Most"/>, such that the level still clears with 3 stars
/// when any one of its events (a press or a release) is moved k frames earlier or k frames later, each move tried
/// alone (and so every smaller move too). A move stops a frame short of the same button's neighbouring events (a
/// press stays before its release) and never goes before frame 1. The moved plays share what they have in common
/// with the solution: each one resumes from a moment of the solution's own play saved shortly before the moved
/// event, so only the frames after it are played again.
/// </summary>
public static class SolutionMargin
{
    public const int Most = 6;
    /// <summary>A moment is saved again only when the last one lies further back than this many frames (a save costs
    /// about as much as playing a few hundred frames).</summary>
    private const int MomentSpacing = 150;

    /// <summary>The events with event <paramref name="index"/> moved by <paramref name="shift"/> frames (kept short of
    /// its button's neighbouring events and at frame 1 or later).</summary>
    public static List<ReplayEvent> Moved(IReadOnlyList<ReplayEvent> events, int index, int shift, out int frame)
    {
        frame = MovedFrame(events, index, shift);
        var moved = new List<ReplayEvent>(events.Count);
        for (int i = 0; i < events.Count; i++) moved.Add(i == index ? events[i] with { Frame = frame } : events[i]);
        // Stable: the moved event keeps its place among events of its new frame.
        return moved.OrderBy(e => e.Frame).ToList();
    }

    public static int MovedFrame(IReadOnlyList<ReplayEvent> events, int index, int shift)
    {
        var e = events[index];
        int lo = 1, hi = int.MaxValue;
        for (int i = index - 1; i >= 0; i--)
            if (events[i].Button == e.Button) { lo = Math.Max(lo, events[i].Frame + 1); break; }
        for (int i = index + 1; i < events.Count; i++)
            if (events[i].Button == e.Button) { hi = events[i].Frame - 1; break; }
        return Math.Clamp(e.Frame + shift, Math.Min(lo, e.Frame), Math.Max(hi, e.Frame));
    }

    /// <summary>
    /// Measures the margin of <paramref name="events"/> on a session standing at its level's ready frame. The
    /// solution's own play is <paramref name="solution"/> (already run: its clear frame and time left bound the moved
    /// plays). Each moved play stops at its first death, or once it can no longer clear with 3 stars.
    /// </summary>
    public static MarginResult Measure(PlaySession session, IReadOnlyList<ReplayEvent> events, PlayResult solution, int most = Most)
    {
        if (!solution.Cleared || events.Count == 0) return new MarginResult { Margin = 0, Failure = solution.Cleared ? null : "the solution does not clear" };
        events = events.OrderBy(e => e.Frame).ToList();
        // The last frame a clear still earns 3 stars: the time left at the solution's clear, less the quarter kept.
        int lastClear = solution.ClearFrame + (int)MathF.Floor((solution.TimeLeft - 0.75f * solution.TimeMax) * 60f);
        // A solution that lives through a death is not held to dying nowhere.
        var limits = new PlayRequest { MaxFrames = Math.Max(solution.ClearFrame, lastClear), StopAtDeath = solution.Deaths.Count == 0, WaitForResult = false };

        // Where each event's moves first differ from the solution, and the moments to resume them from.
        var diverge = new int[events.Count];
        for (int i = 0; i < events.Count; i++) diverge[i] = Math.Min(events[i].Frame, MovedFrame(events, i, -most));
        var moments = new List<PlayMoment>();
        session.SetEvents(events);
        foreach (int need in diverge.Select(d => Math.Max(0, d - 1)).Distinct().Order())
        {
            if (moments.Count > 0 && need - moments[^1].Frame <= MomentSpacing) continue;
            session.Run(limits, need);
            if (session.Ended) break;
            moments.Add(session.Save());
        }

        int plays = 0;
        long frames = 0;
        var tried = new HashSet<(int, int)>();
        for (int k = 1; k <= most; k++)
        {
            for (int i = 0; i < events.Count; i++)
                foreach (int shift in new[] { -k, k })
                {
                    var moved = Moved(events, i, shift, out int frame);
                    // A move held back by a neighbouring event plays as a smaller one already tried.
                    if (frame == events[i].Frame || !tried.Add((i, frame))) continue;
                    int from = Math.Min(frame, events[i].Frame) - 1;
                    var moment = moments.LastOrDefault(m => m.Frame <= from) ?? throw new InvalidOperationException("no saved moment before the move");
                    session.Restore(moment);
                    session.SetEvents(moved);
                    var r = session.Run(limits);
                    plays++;
                    frames += r.Frames - moment.Frame;
                    int stars = r.Cleared ? LevelPlay.StarsOf(r.TimeLeft, r.TimeMax) : 0;
                    if (stars == 3) continue;
                    string what = r.Cleared ? $"cleared with {stars} stars at frame {r.ClearFrame}"
                        : r.Deaths.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $"died at x {r.Deaths[0].X:0.0}, y {r.Deaths[0].Y:0.0} at frame {r.Deaths[0].Frame}")
                        : string.Create(CultureInfo.InvariantCulture, $"not cleared by frame {limits.MaxFrames} (at x {r.Last.X:0.0}, y {r.Last.Y:0.0})");
                    return new MarginResult
                    {
                        Margin = k - 1,
                        Failure = $"'{events[i]}' moved {Math.Abs(frame - events[i].Frame)} frame{(Math.Abs(frame - events[i].Frame) == 1 ? "" : "s")} {(frame < events[i].Frame ? "earlier" : "later")}: {what}",
                        Plays = plays,
                        Frames = frames,
                        Event = i,
                        Shift = frame - events[i].Frame,
                        FailFrame = r.Deaths.Count > 0 ? r.Deaths[0].Frame : r.Cleared ? r.ClearFrame : r.Frames,
                    };
                }
        }
        return new MarginResult { Margin = most, Plays = plays, Frames = frames };
    }
}
