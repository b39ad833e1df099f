namespace Vinedash.Engine;

/// <summary>
/// Frame timing. Game time (<see cref="CurrentTime"/>, <see cref="DeltaTime"/>) follows <see cref="TimeScale"/>;
/// real time does not. Inside a fixed step <see cref="DeltaTime"/> is the fixed step's length.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Timed waits (routines, delayed destroys) end this much before their exact time, so that a wait
    /// falling on a frame's time ends in that frame whatever the rounding of the clock's value at that moment: the
    /// same wait then takes the same frames whenever it starts (a level replays the same after a longer start-up).</summary>
    public const float WaitTolerance = 1e-4f;

    /// <summary>Game seconds since start (scaled).</summary>
    public static float CurrentTime { get; internal set; }

    /// <summary>Scaled seconds of the current frame (or of the fixed step while fixed steps run).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since the application started, unaffected by the time scale.
    /// Driven by the host's clock, so headless runs are deterministic.</summary>
    public static float RealtimeSinceStartup { get; internal set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public static float FixedTime { get; internal set; }

    /// <summary>Length of one fixed physics step in game seconds (0.02 by default).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplier of game time; 0 stops it (modal panels), 1 is normal.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>How fast game time runs against real time, apart from the stops of <see cref="TimeScale"/>: 1 is full
    /// speed, 0.8 and 0.6 slow the whole game down (a comfort setting). The clock's step is multiplied by it, so the
    /// fixed steps come less often; it is kept between 0.1 and 1.</summary>
    public static float GameSpeed
    {
        get => _gameSpeed;
        set => _gameSpeed = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    private static float _gameSpeed = 1f;

    /// <summary>Frames completed since start (the current frame's number while it runs).</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>True while the engine runs fixed steps.</summary>
    public static bool InFixedTimeStep { get; internal set; }

    // Whoever stops game time (an open panel, an ad on screen) is kept here; time runs again when the last one resumes.
    private static readonly HashSet<object> _stoppers = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stops game time (time scale 0) on behalf of <paramref name="owner"/>, until it calls <see cref="ResumeFor"/>.</summary>
    public static void StopFor(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _stoppers.Add(owner);
        TimeScale = 0f;
    }

    /// <summary>Ends <paramref name="owner"/>'s stop; the time scale goes back to 1 once no other owner holds time
    /// stopped. False (time untouched) when <paramref name="owner"/> held no stop.</summary>
    public static bool ResumeFor(object owner)
    {
        if (owner is null || !_stoppers.Remove(owner)) return false;
        if (_stoppers.Count == 0) TimeScale = 1f;
        return true;
    }

    /// <summary>True while <paramref name="owner"/> holds game time stopped.</summary>
    public static bool IsStoppedBy(object owner) => owner is not null && _stoppers.Contains(owner);

    /// <summary>How many owners hold game time stopped.</summary>
    public static int StopCount => _stoppers.Count;

    internal static void Reset()
    {
        _stoppers.Clear();
        CurrentTime = DeltaTime = UnscaledDeltaTime = UnscaledTime = RealtimeSinceStartup = FixedTime = 0;
        FixedDeltaTime = 0.02f;
        _timeScale = 1f;
        _gameSpeed = 1f;
        FrameCount = 0;
        InFixedTimeStep = false;
    }
}
