/*
 * Adds signed offsets to a UTC epoch, so results have UTC kind and negative inputs fall before
 * 1970.
 */
namespace Lodestar.Utilities;

/// <summary>Date-times from Unix timestamps.</summary>
public static class DateTimeEx
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime FromUTCUnixTimestamp(long unixTimestamp) => UnixEpoch.AddSeconds(unixTimestamp);

    /// <summary>
    /// Double division keeps the fraction: 1500 adds 1.5 seconds.
    /// </summary>
    public static DateTime FromUTCUnixTimestampMillis(long unixTimestampMillis) => UnixEpoch.AddSeconds(unixTimestampMillis / 1000.0);
}
