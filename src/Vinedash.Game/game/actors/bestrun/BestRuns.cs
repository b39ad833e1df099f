using System.Globalization;
using System.Text;
using Vinedash.Engine;

namespace Vinedash.Game.Actors;

/// <summary>
/// The best clear of each level (fewest frames from the level becoming ready to its clear), kept in the data folder
/// as <c>Best/Level{n}.replay</c>: an anchored replay whose second line says <c># best clear of level N: frame F</c>,
/// so <c>--replay</c> plays it back to the same clear. Beside it <c>Best/Level{n}.ghost</c> holds where the player
/// was drawn in every frame of that run (<see cref="GhostTrace"/>), for the ghost. Files are read once per level and
/// written behind the frame.
/// </summary>
public static class BestRuns
{
    public const string FOLDER = "Best";
    private const string ClearPrefix = "best clear of level ";
    private static readonly Dictionary<string, int?> Known = new();
    private static readonly object Gate = new();

    public static string Folder => Path.Combine(Application.PersistentDataPath, FOLDER);
    public static string ReplayPath(int level) => Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"Level{level}.replay"));
    public static string GhostPath(int level) => Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"Level{level}.ghost"));

    /// <summary>Frames of the best clear of <paramref name="level"/>, or null when it has none (or its file cannot
    /// be read as one).</summary>
    public static int? BestFrames(int level)
    {
        string path = ReplayPath(level);
        lock (Gate)
            if (Known.TryGetValue(path, out var known)) return known;
        int? frames = ReadFrames(path, level);
        lock (Gate) Known[path] = frames;
        return frames;
    }

    /// <summary>Keeps the run when it beats the level's best (or the level has none); true when it was kept.</summary>
    public static bool Offer(int level, int frames, RunInputLog inputs, GhostTrace trace)
    {
        if (frames <= 0 || inputs.Level != level) return false;
        int? best = BestFrames(level);
        if (best is int b && b <= frames) return false;
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot keep the best run of level {level}: {e.Message}");
            return false;
        }
        string text = inputs.ToReplayText(string.Create(CultureInfo.InvariantCulture, $"{ClearPrefix}{level}: frame {frames}"),
            "Vinedash replay: FRAME BUTTON down|up (frames count from the frame the level became ready)");
        // The ghost goes first: a replay newer than its ghost is told apart by the frame count the ghost carries.
        if (trace != null) WriteBehind.Write(GhostPath(level), trace.ToBytes());
        WriteBehind.Write(ReplayPath(level), new UTF8Encoding(false).GetBytes(text));
        lock (Gate) Known[ReplayPath(level)] = frames;
        return true;
    }

    /// <summary>The ghost of the level's best clear, or null when there is none that matches it.</summary>
    public static GhostTrace Ghost(int level)
    {
        if (BestFrames(level) is not int frames) return null;
        var read = BoundedFile.Read(GhostPath(level), GhostTrace.MaxBytes);
        if (!read.IsRead) return null;
        var trace = GhostTrace.FromBytes(read.Bytes);
        return trace != null && trace.ClearFrame == frames ? trace : null;
    }

    /// <summary>A run's time as the level select shows it, "m:ss.ss" at 60 frames a second.</summary>
    public static string FormatTime(int frames)
    {
        int hundredths = (int)Math.Round(Math.Max(0, frames) * 100.0 / 60.0);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>Forgets what was read (a new data folder, a test).</summary>
    public static void Forget()
    {
        lock (Gate) Known.Clear();
    }

    private static int? ReadFrames(string path, int level)
    {
        var read = BoundedFile.Read(path, Limits.MaxReplayFileBytes);
        if (!read.IsRead) return null;
        string text = new UTF8Encoding(false).GetString(read.Bytes);
        string wanted = "# " + ClearPrefix + level.ToString(CultureInfo.InvariantCulture) + ": frame ";
        foreach (var raw in text.Split('\n').Take(4))
        {
            string line = raw.Trim();
            if (line.StartsWith(wanted, StringComparison.Ordinal)
                && int.TryParse(line.AsSpan(wanted.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0)
                return frames;
        }
        return null;
    }
}
