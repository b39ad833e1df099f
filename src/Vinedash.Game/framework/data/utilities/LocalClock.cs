namespace Lodestar.Utilities;

/// <summary>
/// The one source of the local date-time for everything that waits in wall-clock time (the wheel's free spin, the
/// free-coins cool-down, the memory cache). Tests and tools move time by replacing <see cref="Source"/>.
/// </summary>
public static class LocalClock
{
    private static readonly Func<DateTime> System = () => DateTime.Now;
    private static Func<DateTime> _source = System;

    /// <summary>Where the current local date-time comes from; null restores the system clock.</summary>
    public static Func<DateTime> Source
    {
        get => _source;
        set => _source = value ?? System;
    }

    /// <summary>The current local date-time.</summary>
    public static DateTime Now => _source();

    /// <summary>Back to the system clock.</summary>
    public static void Reset() => _source = System;
}
