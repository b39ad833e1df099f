using System.Globalization;

namespace Lodestar.Utilities;

/// <summary>Conversions between date-times, second counts and display texts.</summary>
public static class DateTimeUtil
{
    /// <summary>1 January 1970, 00:00, no time zone attached.</summary>
    public static readonly DateTime EpochTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Source of the current local date-time: the shared <see cref="LocalClock"/> (tests replace it).</summary>
    internal static Func<DateTime> Now
    {
        get => LocalClock.Source;
        set => LocalClock.Source = value;
    }

    /// <summary>Whole seconds from <see cref="EpochTime"/> to the current local date-time.</summary>
    public static long TimeSinceEpoch() => (long)(Now() - EpochTime).TotalSeconds;

    public static bool IsSameDate(DateTime dt1, DateTime dt2) => dt1.Date == dt2.Date;

    public static string GetTimeString(TimeSpan span) => GetTimeString((long)span.TotalSeconds);

    /// <summary>"[d day |d days ]hh:mm:ss", for example "1 day 01:01:01" or "01:01:01"; a negative count (a moment
    /// already past) shows as "00:00:00".</summary>
    public static string GetTimeString(long remainSeconds)
    {
        if (remainSeconds < 0) remainSeconds = 0;
        long days = remainSeconds / 86400;
        long rest = remainSeconds % 86400;
        long hours = rest / 3600;
        long minutes = rest % 3600 / 60;
        long seconds = rest % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2}:{3}", DayPart(days),
            hours.ToString("00", CultureInfo.InvariantCulture), minutes.ToString("00", CultureInfo.InvariantCulture),
            seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Only the largest unit: "2 days ", "3h", "5m" or "59s"; a negative count shows as "0s".</summary>
    public static string GetShortTimeString(long remainSeconds)
    {
        if (remainSeconds < 0) remainSeconds = 0;
        long days = remainSeconds / 86400;
        if (days > 0) return DayPart(days);
        long hours = remainSeconds / 3600;
        if (hours > 0) return string.Format(CultureInfo.InvariantCulture, "{0}h", hours);
        long minutes = remainSeconds / 60;
        if (minutes > 0) return string.Format(CultureInfo.InvariantCulture, "{0}m", minutes);
        return string.Format(CultureInfo.InvariantCulture, "{0}s", remainSeconds);
    }

    private static string DayPart(long days)
    {
        if (days <= 0) return string.Empty;
        return string.Format(CultureInfo.InvariantCulture, days == 1 ? "{0} day " : "{0} days ", days);
    }
}
