/*
 * Carries a play's result across the pipe between a worker process and the pool that started it.
 * The worker's loop writes each result with ToJson, and the pool reads that line back with
 * FromJson. Both go through a private Dto, which flattens points to number arrays and the grounded
 * flags to a string of digits. A value survives the trip only if the Dto declares it, its
 * constructor fills it and FromJson copies it back.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vinedash.Tools.Play;

/// <summary>The one-line JSON form of a <see cref="PlayResult"/> that a play in a child process prints.</summary>
public static class PlayJson
{
    /// <summary>
    /// Shared by both directions, since names are matched case-sensitively on reading. Named
    /// literals are needed because BestX and BestGroundX start at negative infinity, which plain
    /// JSON numbers cannot hold and the serializer would otherwise reject.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        IncludeFields = true,
    };

    /// <summary>
    /// The output stays on one line because indenting is off and line breaks inside strings are
    /// escaped; the pool reads exactly one line per play.
    /// </summary>
    public static string ToJson(PlayResult result) => JsonSerializer.Serialize(new Dto(result), Options);

    public static PlayResult FromJson(string json)
    {
        // The JSON text "null" gives the FormatException, while malformed text throws
        // JsonException; the pool catches both.
        var d = JsonSerializer.Deserialize<Dto>(json, Options) ?? throw new FormatException("empty play result");
        var r = new PlayResult
        {
            Level = d.Level,
            Cleared = d.Cleared,
            Stars = d.Stars,
            ClearFrame = d.ClearFrame,
            Frames = d.Frames,
            Coins = d.Coins,
            BestX = d.BestX,
            BestGroundX = d.BestGroundX,
            BestXFrame = d.BestXFrame,
            Failure = d.Failure,
            EngineFrames = d.EngineFrames,
            Seconds = d.Seconds,
            ReadyFrame = d.ReadyFrame,
            TimeMax = d.TimeMax,
            TimeLeft = d.TimeLeft,
            Last = Point(d.Last),
            Margin = d.Margin,
            BestY = d.BestY,
            MarginEvent = d.MarginEvent,
            MarginShift = d.MarginShift,
            MarginFailFrame = d.MarginFailFrame,
            MarginFailure = d.MarginFailure,
            MarginPlays = d.MarginPlays,
            Stepped = d.Stepped,
            Saves = d.Saves,
            SnapshotSeconds = d.SnapshotSeconds,
        };
        // The lists have private setters, so they are filled in place; a missing list leaves the
        // result's own one empty.
        foreach (var p in d.Deaths ?? new()) r.Deaths.Add(Point(p));
        foreach (var p in d.Path ?? new()) r.Path.Add(Point(p));
        foreach (char c in d.Grounded ?? "") r.Grounded.Add(c == '1');
        return r;
    }

    /// <summary>
    /// An absent array, or one not of length 3, becomes the default point (frame 0 at 0, 0).
    /// </summary>
    private static PathPoint Point(float[] p) => p is { Length: 3 } ? new PathPoint((int)p[0], p[1], p[2]) : default;
    /// <summary>
    /// The frame is widened to float to share the array, which is exact up to 16,777,216.
    /// </summary>
    private static float[] Array(PathPoint p) => new[] { p.Frame, p.X, p.Y };

    private sealed class Dto
    {
        /// <summary>
        /// The deserializer picks this constructor and then sets the properties.
        /// </summary>
        public Dto() { }

        public Dto(PlayResult r)
        {
            Level = r.Level; Cleared = r.Cleared; Stars = r.Stars; ClearFrame = r.ClearFrame; Frames = r.Frames;
            Coins = r.Coins; BestX = r.BestX; BestGroundX = r.BestGroundX; BestXFrame = r.BestXFrame; Failure = r.Failure;
            EngineFrames = r.EngineFrames; Seconds = r.Seconds; ReadyFrame = r.ReadyFrame; TimeMax = r.TimeMax; TimeLeft = r.TimeLeft; Last = Array(r.Last);
            Margin = r.Margin; MarginFailure = r.MarginFailure; MarginPlays = r.MarginPlays; BestY = r.BestY;
            MarginEvent = r.MarginEvent; MarginShift = r.MarginShift; MarginFailFrame = r.MarginFailFrame;
            Stepped = r.Stepped; Saves = r.Saves; SnapshotSeconds = r.SnapshotSeconds;
            // One digit per frame keeps long paths short: true, true, false becomes "110". No
            // frames gives null, which reads back as an empty list.
            Grounded = r.Grounded.Count == 0 ? null : string.Concat(r.Grounded.Select(g => g ? '1' : '0'));
            Deaths = r.Deaths.Select(Array).ToList();
            Path = r.Path.Select(Array).ToList();
        }

        public int Level { get; set; }
        public bool Cleared { get; set; }
        public int Stars { get; set; }
        public int ClearFrame { get; set; }
        public int Frames { get; set; }
        public int Coins { get; set; }
        public float BestX { get; set; }
        public float BestGroundX { get; set; }
        public int BestXFrame { get; set; }
        public string Failure { get; set; }
        public int EngineFrames { get; set; }
        public int ReadyFrame { get; set; }
        public double Seconds { get; set; }
        public float TimeMax { get; set; }
        public float TimeLeft { get; set; }
        public float[] Last { get; set; }
        /// <summary>
        /// Stays -1, meaning not measured, when the JSON lacks the property.
        /// </summary>
        public int Margin { get; set; } = -1;
        public string MarginFailure { get; set; }
        public int MarginPlays { get; set; }
        public float BestY { get; set; }
        public int MarginEvent { get; set; } = -1;
        public int MarginShift { get; set; }
        public int MarginFailFrame { get; set; }
        public string Grounded { get; set; }
        public int Stepped { get; set; }
        public int Saves { get; set; }
        public double SnapshotSeconds { get; set; }
        public List<float[]> Deaths { get; set; }
        public List<float[]> Path { get; set; }
    }
}
