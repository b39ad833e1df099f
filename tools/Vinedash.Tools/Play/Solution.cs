using System.Globalization;
using System.Text;
using Vinedash.Engine;

namespace Vinedash.Tools.Play;

/// <summary>One button change of a replay: in the input step of frame <see cref="Frame"/>.</summary>
public readonly record struct ReplayEvent(int Frame, string Button, bool Down)
{
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"{Frame} {Button} {(Down ? "down" : "up")}");
}

/// <summary>
/// A level's solution file: the replay format (<c>FRAME BUTTON down|up</c>) opened by the anchor line
/// <c>@level N</c>, so frames count from the frame the level became ready, and a comment line
/// <c># map sha256 HEX</c> naming the map the solution was made for.
/// </summary>
public sealed class Solution
{
    public const string HashPrefix = "# map sha256 ";

    public Solution(int level, IReadOnlyList<ReplayEvent> events, string mapHash = null, IReadOnlyList<string> notes = null)
    {
        Level = level;
        Events = events.OrderBy(e => e.Frame).ToList();
        MapHash = mapHash;
        Notes = notes ?? Array.Empty<string>();
    }

    public int Level { get; }
    public IReadOnlyList<ReplayEvent> Events { get; }
    /// <summary>The hash written in the file, or null when it has none.</summary>
    public string MapHash { get; }
    /// <summary>Further comment lines (without their '#').</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>Comment line prefixes of the facts a solution keeps about itself (read by level-stats without playing).</summary>
    public const string MarginNote = "margin ", SolverPlaysNote = "solver plays ";

    /// <summary>The value of the note <c># {prefix}VALUE</c>, or null.</summary>
    public string Note(string prefix)
        => Notes.FirstOrDefault(n => n.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..].Trim();

    /// <summary>A copy with the note <c># {prefix}{value}</c> in place of any earlier one (added at the end otherwise).</summary>
    public Solution WithNote(string prefix, string value)
    {
        var notes = Notes.ToList();
        int at = notes.FindIndex(n => n.StartsWith(prefix, StringComparison.Ordinal));
        if (at >= 0) notes[at] = prefix + value;
        else notes.Add(prefix + value);
        return new Solution(Level, Events, MapHash, notes);
    }

    /// <summary>A copy naming another map.</summary>
    public Solution WithMapHash(string hash) => new(Level, Events, hash, Notes);

    /// <summary>Frame of the last event (0 without events).</summary>
    public int LastFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    public static Solution Load(string path) => Parse(File.ReadAllLines(path), path);

    /// <summary>Reads a solution; a file without the anchor or with a malformed line raises a <see cref="FormatException"/>.</summary>
    public static Solution Parse(IEnumerable<string> lines, string source = "solution")
    {
        var all = lines.Select(l => l.Trim()).ToList();
        // The game's own replay reader checks the file first, so both agree on what a well-formed line is.
        var feed = ReplayFeed.Parse(all, source);
        if (feed.AnchorLevel is not int level) throw new FormatException($"{source}: no '@level N' anchor line");
        string hash = null;
        var notes = new List<string>();
        var events = new List<ReplayEvent>();
        foreach (var line in all)
        {
            if (line.Length == 0 || line[0] == '@') continue;
            if (line.StartsWith(HashPrefix, StringComparison.Ordinal)) hash = line[HashPrefix.Length..].Trim();
            else if (line[0] == '#') notes.Add(line[1..].Trim());
            else
            {
                var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
                events.Add(new ReplayEvent(int.Parse(parts[0], CultureInfo.InvariantCulture), parts[1].ToLowerInvariant(),
                    parts[2].Equals("down", StringComparison.OrdinalIgnoreCase)));
            }
        }
        return new Solution(level, events, hash, notes);
    }

    /// <summary>The file text: anchor, map hash, notes, then one event per line.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"@level {Level}\n");
        if (MapHash != null) sb.Append(HashPrefix).Append(MapHash).Append('\n');
        foreach (var note in Notes) sb.Append("# ").Append(note).Append('\n');
        foreach (var e in Events) sb.Append(e.ToString()).Append('\n');
        return sb.ToString();
    }

    public void Save(string path) => AtomicFile.WriteAllText(path, ToText());
}
