using System.Globalization;

namespace Vinedash.Engine;

/// <summary>
/// Feeds control buttons from a replay text: one event per line, <c>FRAME BUTTON down|up</c>
/// (the control buttons "left", "right", "jump", "fire", "pause" and the menu buttons "up", "down", "next",
/// "previous", "submit", "cancel"); blank lines and lines starting with '#' are ignored.
/// An event takes effect in the input step of frame FRAME. An optional first line <c>@level N</c> anchors the
/// file to a level: frames then count from the frame in which level N became ready (frame 1 is the frame after
/// it), and nothing is fed until the game reports that frame through <see cref="Anchor"/>.
/// </summary>
public sealed class ReplayFeed : IInputFeed
{
    public const string LevelAnchorPrefix = "@level";

    private readonly List<(int frame, string button, bool down)> _events;
    private int _next;
    private int _offset;

    public ReplayFeed(IEnumerable<(int frame, string button, bool down)> events, int? anchorLevel = null)
    {
        _events = events.OrderBy(e => e.frame).ToList();
        AnchorLevel = anchorLevel;
    }

    /// <summary>The level the frames count from (the file's <c>@level N</c> line), or null when they count from the first frame.</summary>
    public int? AnchorLevel { get; }

    /// <summary>True once frames are being counted: at once without an anchor, otherwise after <see cref="Anchor"/>.</summary>
    public bool IsAnchored => AnchorLevel is null || _anchored;
    private bool _anchored;

    /// <summary>Frame in which the anchor level became ready (0 without an anchor or before it).</summary>
    public int AnchorFrame => _offset;

    /// <summary>Starts counting: level <paramref name="level"/> became ready in frame <paramref name="frame"/>.
    /// Only the first report of the anchor level counts; other levels are ignored.</summary>
    public void Anchor(int level, int frame)
    {
        if (AnchorLevel != level || _anchored) return;
        _anchored = true;
        _offset = frame;
    }

    /// <summary>Frame of the last event, or 0 without events.</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].frame;

    /// <summary>Reads a replay file (a pipe too); malformed lines are reported with their line number. A file that is
    /// missing or over <see cref="Limits.MaxReplayFileBytes"/> raises an <see cref="IOException"/> saying so.</summary>
    public static ReplayFeed Load(string path)
    {
        var read = BoundedFile.Read(path, Limits.MaxReplayFileBytes, anyKind: true);
        if (read.Status == BoundedReadStatus.Missing) throw new FileNotFoundException($"{path} does not exist", path);
        if (!read.IsRead) throw new IOException(read.Problem);
        string text = new System.Text.UTF8Encoding(false).GetString(read.Bytes).TrimStart('\uFEFF');
        return Parse(text.Split('\n').Select(l => l.TrimEnd('\r')), path);
    }

    public static ReplayFeed Parse(IEnumerable<string> lines, string sourceName = "replay")
    {
        var events = new List<(int, string, bool)>();
        int? anchor = null;
        bool first = true;
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '@')
            {
                var words = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
                if (!first)
                    throw new FormatException($"{sourceName}:{n}: '{LevelAnchorPrefix} N' must come before every event");
                if (words.Length != 2 || !string.Equals(words[0], LevelAnchorPrefix, StringComparison.OrdinalIgnoreCase)
                    || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1 || level > Limits.MaxLevel)
                    throw new FormatException($"{sourceName}:{n}: expected '{LevelAnchorPrefix} N' with a level number N from 1 to {Limits.MaxLevel}, got '{Echo.Of(line)}'");
                anchor = level;
                first = false;
                continue;
            }
            first = false;
            var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new FormatException($"{sourceName}:{n}: expected 'FRAME BUTTON down|up', got '{Echo.Of(line)}'");
            string button = parts[1].ToLowerInvariant();
            if (Array.IndexOf(InputState.AllButtons, button) < 0)
                throw new FormatException($"{sourceName}:{n}: unknown button '{Echo.Of(parts[1])}' (use {string.Join(", ", InputState.AllButtons)})");
            bool down = parts[2].ToLowerInvariant() switch
            {
                "down" => true,
                "up" => false,
                _ => throw new FormatException($"{sourceName}:{n}: expected 'down' or 'up', got '{Echo.Of(parts[2])}'"),
            };
            events.Add((frame, button, down));
        }
        return new ReplayFeed(events, anchor);
    }

    public void Feed(int frame, InputState state)
    {
        if (!IsAnchored) return;
        while (_next < _events.Count && _events[_next].frame + _offset <= frame)
        {
            var e = _events[_next++];
            state.SetButton(e.button, e.down, InputSource.Replay);
        }
    }
}

/// <summary>
/// Writes every control button press and release of a live session in the replay format. Once a level becomes
/// ready (reported through <see cref="AnchorAtLevel"/>), the file is anchored to it: it starts with <c>@level N</c>,
/// buttons held at that moment are written as frame 0 and later frames count from that frame, so the recording does
/// not depend on how long start-up took. Presses before the anchor are kept back until it comes; a session that
/// never reaches a level writes them with frames counted from the first frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private const string Header = "# Vinedash replay: FRAME BUTTON down|up";
    private readonly string _path;
    private readonly List<string> _pending = new();
    private StreamWriter _writer;
    private int _offset;
    private bool _anchored;

    /// <summary>Starts the recording in <paramref name="path"/> (its folder must exist) and writes its first line;
    /// throws when the file cannot be written. A write that fails later (a full disk) ends the recording with one
    /// warning; the session goes on.</summary>
    public InputRecorder(string path)
    {
        _path = path;
        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        try { _writer.WriteLine(Header); }
        catch
        {
            _writer.BaseStream.Dispose();
            throw;
        }
        Input.ButtonChanged += OnChanged;
    }

    /// <summary>Level the recording is anchored to, or null before one became ready.</summary>
    public int? Level { get; private set; }

    /// <summary>Anchors the recording to <paramref name="level"/>, which became ready in frame
    /// <paramref name="frame"/>; <paramref name="heldButtons"/> are the control buttons held at that moment.
    /// Only the first level counts.</summary>
    public void AnchorAtLevel(int level, int frame, IEnumerable<string> heldButtons)
    {
        if (_anchored || _writer is null) return;
        _anchored = true;
        _offset = frame;
        Level = level;
        _pending.Clear();
        Write(() =>
        {
            // The anchor has to be the first line: the file is started again.
            _writer.Dispose();
            _writer = new StreamWriter(_path, append: false) { AutoFlush = true };
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ReplayFeed.LevelAnchorPrefix} {level}"));
            _writer.WriteLine(Header + " (frames count from the frame the level became ready)");
            foreach (var button in heldButtons)
                if (Array.IndexOf(InputState.ControlButtons, button) >= 0) _writer.WriteLine($"0 {button} down");
        });
    }

    private void OnChanged(string button, bool down)
    {
        if (Array.IndexOf(InputState.AllButtons, button) < 0 || _writer is null) return;
        string line = string.Create(CultureInfo.InvariantCulture, $"{Time.FrameCount - _offset} {button} {(down ? "down" : "up")}");
        if (_anchored) Write(() => _writer.WriteLine(line));
        else _pending.Add(line);
    }

    // A failed write ends the recording (one warning) instead of the session.
    private void Write(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot write the recording {_path}: {e.Message}; the recording stops here");
            Input.ButtonChanged -= OnChanged;
            try { _writer?.BaseStream.Dispose(); } catch (IOException) { }
            _writer = null;
        }
    }

    public void Dispose()
    {
        Input.ButtonChanged -= OnChanged;
        if (_writer is null) return;
        Write(() =>
        {
            foreach (var line in _pending) _writer.WriteLine(line);
            _writer.Dispose();
        });
        _pending.Clear();
        _writer = null;
    }
}
