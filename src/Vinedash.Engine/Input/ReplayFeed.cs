using System.Globalization;

namespace Vinedash.Engine;

/// <summary>
/// Feeds control buttons from a replay text: one event per line, <c>FRAME BUTTON down|up</c>
/// (the control buttons "left", "right", "jump", "fire", "pause" and the menu buttons "up", "down", "next",
/// "previous", "submit", "cancel"); blank lines and lines starting with '#' are ignored.
/// An event takes effect in the input step of frame FRAME.
/// </summary>
public sealed class ReplayFeed : IInputFeed
{
    private readonly List<(int frame, string button, bool down)> _events;
    private int _next;

    public ReplayFeed(IEnumerable<(int frame, string button, bool down)> events)
    {
        _events = events.OrderBy(e => e.frame).ToList();
    }

    /// <summary>Frame of the last event, or 0 without events.</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].frame;

    /// <summary>Reads a replay file; malformed lines are reported with their line number.</summary>
    public static ReplayFeed Load(string path) => Parse(File.ReadAllLines(path), path);

    public static ReplayFeed Parse(IEnumerable<string> lines, string sourceName = "replay")
    {
        var events = new List<(int, string, bool)>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new FormatException($"{sourceName}:{n}: expected 'FRAME BUTTON down|up', got '{line}'");
            string button = parts[1].ToLowerInvariant();
            if (Array.IndexOf(InputState.AllButtons, button) < 0)
                throw new FormatException($"{sourceName}:{n}: unknown button '{parts[1]}' (use {string.Join(", ", InputState.AllButtons)})");
            bool down = parts[2].ToLowerInvariant() switch
            {
                "down" => true,
                "up" => false,
                _ => throw new FormatException($"{sourceName}:{n}: expected 'down' or 'up', got '{parts[2]}'"),
            };
            events.Add((frame, button, down));
        }
        return new ReplayFeed(events);
    }

    public void Feed(int frame, InputState state)
    {
        while (_next < _events.Count && _events[_next].frame <= frame)
        {
            var e = _events[_next++];
            state.SetButton(e.button, e.down, InputSource.Replay);
        }
    }
}

/// <summary>Writes every control button press and release of a live session in the replay format.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter _writer;

    public InputRecorder(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        _writer.WriteLine("# Vinedash replay: FRAME BUTTON down|up");
        Input.ButtonChanged += OnChanged;
    }

    private void OnChanged(string button, bool down)
    {
        if (Array.IndexOf(InputState.AllButtons, button) < 0) return;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Time.FrameCount} {button} {(down ? "down" : "up")}"));
    }

    public void Dispose()
    {
        Input.ButtonChanged -= OnChanged;
        _writer.Dispose();
    }
}
