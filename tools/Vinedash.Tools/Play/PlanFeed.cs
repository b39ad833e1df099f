using Vinedash.Engine;

namespace Vinedash.Tools.Play;

/// <summary>Marks a type whose objects a <see cref="GameSnapshot"/> leaves as they are (state of the caller that
/// must survive a restore).</summary>
internal interface IKeptThroughRestore;

/// <summary>
/// Feeds a play's events, frames counted from the level's ready frame, exactly as the game's replay feed does for an
/// anchored replay (events of frame 0 or earlier come with frame 1's). Unlike the replay feed it keeps no position:
/// what it feeds depends on the frame alone, so after a <see cref="GameSnapshot.Restore"/> the events still to come
/// can be replaced (<see cref="SetEvents"/>) and the play goes on another way.
/// </summary>
internal sealed class PlanFeed : IInputFeed, IKeptThroughRestore
{
    private IReadOnlyList<ReplayEvent> _events = Array.Empty<ReplayEvent>();
    private int _anchorFrame = -1;

    /// <summary>Engine frame in which the level became ready (-1 before).</summary>
    public int AnchorFrame => _anchorFrame;
    public bool IsAnchored => _anchorFrame >= 0;

    public void Anchor(int engineFrame)
    {
        if (_anchorFrame < 0) _anchorFrame = engineFrame;
    }

    /// <summary>The events of the play (sorted by frame, order kept within a frame).</summary>
    public void SetEvents(IEnumerable<ReplayEvent> events) => _events = events.OrderBy(e => e.Frame).ToList();

    public void Feed(int frame, InputState state)
    {
        if (_anchorFrame < 0) return;
        int f = frame - _anchorFrame;
        if (f < 1) return;
        // The first event of frame f (or of any frame up to 1 on frame 1).
        int lo = 0, hi = _events.Count;
        int from = f == 1 ? int.MinValue : f;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_events[mid].Frame < from) lo = mid + 1;
            else hi = mid;
        }
        for (int i = lo; i < _events.Count && _events[i].Frame <= f; i++)
            state.SetButton(_events[i].Button, _events[i].Down, InputSource.Replay);
    }
}
