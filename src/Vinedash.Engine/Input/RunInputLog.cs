using System.Globalization;
using System.Text;

namespace Vinedash.Engine;

/// <summary>
/// The button presses and releases of one run of a level, kept in memory with frames counted from the frame the
/// level became ready (the buttons held at that moment are frame 0), and written out as an anchored replay text:
/// <c>@level N</c>, then <c>FRAME BUTTON down|up</c> lines, the form <see cref="ReplayFeed"/> reads back.
/// </summary>
public sealed class RunInputLog
{
    private readonly List<(int frame, string button, bool down)> _events = new();

    /// <summary>Level of the run, or null before <see cref="Start"/>.</summary>
    public int? Level { get; private set; }

    /// <summary>Frame in which the run's level became ready.</summary>
    public int AnchorFrame { get; private set; }

    public int Count => _events.Count;

    /// <summary>Starts a run of <paramref name="level"/>, ready in <paramref name="frame"/>, with
    /// <paramref name="heldButtons"/> held at that moment (control buttons only count); earlier events are dropped.</summary>
    public void Start(int level, int frame, IEnumerable<string> heldButtons)
    {
        _events.Clear();
        Level = level;
        AnchorFrame = frame;
        foreach (var button in heldButtons)
            if (Array.IndexOf(InputState.ControlButtons, button) >= 0) _events.Add((0, button, true));
    }

    /// <summary>Adds a press or release seen in <paramref name="frame"/>; ignored before <see cref="Start"/> and for
    /// names that are not buttons of the replay format.</summary>
    public void Add(string button, bool down, int frame)
    {
        if (Level is null || Array.IndexOf(InputState.AllButtons, button) < 0) return;
        _events.Add((Math.Max(0, frame - AnchorFrame), button, down));
    }

    /// <summary>The run as an anchored replay text; <paramref name="comment"/> lines follow the anchor as '#' lines.</summary>
    public string ToReplayText(params string[] comment)
    {
        if (Level is null) throw new InvalidOperationException("the run has not started");
        var text = new StringBuilder();
        text.Append(ReplayFeed.LevelAnchorPrefix).Append(' ').Append(Level.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var line in comment) text.Append("# ").Append(line).Append('\n');
        foreach (var (frame, button, down) in _events)
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(button).Append(down ? " down\n" : " up\n");
        return text.ToString();
    }
}
