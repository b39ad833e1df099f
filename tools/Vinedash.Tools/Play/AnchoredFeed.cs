using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Tools.Play;

/// <summary>
/// Feeds solution events counted from the level's start: the first input step that sees the level ready is
/// frame 1 of the solution. Before that every button stays released.
/// </summary>
internal sealed class AnchoredFeed : IInputFeed
{
    private readonly IReadOnlyList<ReplayEvent> _events;
    private int _next;

    public AnchoredFeed(IReadOnlyList<ReplayEvent> events) => _events = events;

    /// <summary>The engine frame that is the solution's frame 1, once the level is ready; null before.</summary>
    public int? FirstFrame { get; private set; }

    /// <summary>The solution frame of engine frame <paramref name="frame"/> (0 before the level is ready).</summary>
    public int LevelFrame(int frame) => FirstFrame is int first ? frame - first + 1 : 0;

    public void Feed(int frame, InputState state)
    {
        if (FirstFrame == null)
        {
            var loader = LevelLoader._instance;
            if (loader == null || !loader.LevelReady) return;
            FirstFrame = frame;
        }
        int levelFrame = LevelFrame(frame);
        while (_next < _events.Count && _events[_next].Frame <= levelFrame)
        {
            var e = _events[_next++];
            state.SetButton(e.Button, e.Down, InputSource.Replay);
        }
    }
}
