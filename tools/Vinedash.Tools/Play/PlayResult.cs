namespace Vinedash.Tools.Play;

/// <summary>Where the player was at a solution frame.</summary>
public readonly record struct PathPoint(int Frame, float X, float Y);

/// <summary>How one play of a level ended.</summary>
public sealed class PlayResult
{
    public int Level { get; init; }
    /// <summary>True once the castle gate's level clear was recorded.</summary>
    public bool Cleared { get; set; }
    /// <summary>Stars of the clear (1 to 3), 0 when not cleared.</summary>
    public int Stars { get; set; }
    /// <summary>Solution frame (counted from the level's start) at which the level was cleared; 0 when not.</summary>
    public int ClearFrame { get; set; }
    /// <summary>Solution frames run in the level.</summary>
    public int Frames { get; set; }
    /// <summary>Coins taken in the level.</summary>
    public int Coins { get; set; }
    /// <summary>Where every death happened.</summary>
    public List<PathPoint> Deaths { get; private set; } = new();
    /// <summary>The player's position every frame (only when asked for).</summary>
    public List<PathPoint> Path { get; private set; } = new();
    /// <summary>Whether the player stood on ground, every frame of <see cref="Path"/>.</summary>
    public List<bool> Grounded { get; private set; } = new();
    /// <summary>The rightmost x the living player reached (at height <see cref="BestY"/>), and the last frame it gained a quarter tile or more.</summary>
    public float BestX { get; set; } = float.NegativeInfinity;
    public float BestY { get; set; }
    public int BestXFrame { get; set; }
    /// <summary>The rightmost x the living player stood on ground at (a flight into a pit does not count).</summary>
    public float BestGroundX { get; set; } = float.NegativeInfinity;
    /// <summary>The player's last position.</summary>
    public PathPoint Last { get; set; }
    /// <summary>Why the play failed (level not built, game over, out of frames), or null when cleared.</summary>
    public string Failure { get; set; }
    /// <summary>The engine frame in which the level became ready: solution frame F is engine frame ReadyFrame + F.</summary>
    public int ReadyFrame { get; set; }
    /// <summary>Engine frames run in all, start-up included.</summary>
    public int EngineFrames { get; set; }
    /// <summary>Seconds the play took, start-up included.</summary>
    public double Seconds { get; set; }
    /// <summary>Seconds the level's timer allows, and seconds left at the clear.</summary>
    public float TimeMax { get; set; }
    public float TimeLeft { get; set; }
    /// <summary>The solution's human margin (see <see cref="SolutionMargin"/>), -1 when not measured.</summary>
    public int Margin { get; set; } = -1;
    /// <summary>The move that set the margin, or null.</summary>
    public string MarginFailure { get; set; }
    /// <summary>Plays of moved events the margin took.</summary>
    public int MarginPlays { get; set; }
    /// <summary>The move that set the margin: the event's index in the solution, the frames it was moved by (signed),
    /// and the frame the moved play failed at; index -1 when no move failed.</summary>
    public int MarginEvent { get; set; } = -1;
    public int MarginShift { get; set; }
    public int MarginFailFrame { get; set; }

    /// <summary>Solution frames the worker stepped for this play (from the moment it resumed at, so the frames that
    /// caught up with where the play differs count too), moments it saved on the way, and seconds spent saving and
    /// restoring them (for the solver's cost report).</summary>
    public int Stepped { get; set; }
    public int Saves { get; set; }
    public double SnapshotSeconds { get; set; }

    /// <summary>A copy that later frames of the same session (or a restore) leave as it is.</summary>
    public PlayResult Copy()
    {
        var copy = (PlayResult)MemberwiseClone();
        copy.Deaths = new List<PathPoint>(Deaths);
        copy.Path = new List<PathPoint>(Path);
        copy.Grounded = new List<bool>(Grounded);
        return copy;
    }
}
