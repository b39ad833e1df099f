/*
 * Checks time formatting, date conversion, version comparison, the forced update rule and the
 * lookup of ad placements. Mostly these are tables of input and expected result, with the sums
 * chosen at the edges of units. The clock and the application version are static, so the tests
 * that replace them put the old value back in a finally block, or later tests would see the
 * change.
 */
using Game;
using Lodestar.Utilities;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

public class TimeAndVersionTests
{
    /// <summary>
    /// Days appear only from 86400 seconds up, and hours then restart: 359999 is 4 days (345600)
    /// plus 14399 seconds, which is 03:59:59.
    /// </summary>
    [Theory]
    [InlineData(90061, "1 day 01:01:01")]
    [InlineData(3661, "01:01:01")]
    [InlineData(172800, "2 days 00:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(359999, "4 days 03:59:59")]
    [InlineData(-5, "00:00:00")] // a moment already past clamps to zero
    [InlineData(-90000, "00:00:00")]
    public void TimeString(long seconds, string expected) => Assert.Equal(expected, DateTimeUtil.GetTimeString(seconds));

    /// <summary>
    /// Shows the largest unit alone, rounded down: 3599 seconds is 59m and 200000 is 2 days. The
    /// day forms end in a space.
    /// </summary>
    [Theory]
    [InlineData(7200, "2h")]
    [InlineData(59, "59s")]
    [InlineData(86400, "1 day ")]
    [InlineData(200000, "2 days ")]
    [InlineData(3599, "59m")]
    [InlineData(0, "0s")]
    [InlineData(-5, "0s")]
    [InlineData(-7200, "0s")]
    public void ShortTimeString(long seconds, string expected) => Assert.Equal(expected, DateTimeUtil.GetShortTimeString(seconds));

    [Fact]
    public void SpansDatesAndTimestamps()
    {
        // The fraction is cut, not rounded: 86401.9 seconds counts as 86401.
        Assert.Equal("1 day 00:00:01", DateTimeUtil.GetTimeString(TimeSpan.FromSeconds(86401.9)));
        Assert.True(DateTimeUtil.IsSameDate(new DateTime(2024, 1, 2, 0, 0, 1), new DateTime(2024, 1, 2, 23, 59, 59)));
        Assert.False(DateTimeUtil.IsSameDate(new DateTime(2024, 1, 2, 23, 59, 59), new DateTime(2024, 1, 3)));
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc), DateTimeEx.FromUTCUnixTimestamp(1_000_000_000));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), DateTimeEx.FromUTCUnixTimestampMillis(1500));

        var saved = DateTimeUtil.Now;
        try
        {
            // A fixed clock one day after the epoch; its 999 milliseconds must be dropped to give
            // 86400.
            DateTimeUtil.Now = () => new DateTime(1970, 1, 2, 0, 0, 0, 999);
            Assert.Equal(86400, DateTimeUtil.TimeSinceEpoch());
        }
        finally { DateTimeUtil.Now = saved; }
    }

    /// <summary>
    /// Parts compare as numbers, so 1.9 is below 1.10 although text order says otherwise. Missing
    /// parts and the unparsable "x" count as 0.
    /// </summary>
    [Theory]
    [InlineData("2.0", "1.9.9", 1)]
    [InlineData("1.0", "1", 0)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.2.x", "1.2.0", 0)]
    [InlineData("1.0.4", "1.0.5", -1)]
    public void VersionComparison(string a, string b, int sign)
    {
        // Inside this namespace a bare Game means Vinedash.Game, hence global::. The swapped
        // comparison below must give the opposite sign.
        Assert.Equal(sign, Math.Sign(new global::Game.Version(a).CompareTo(new global::Game.Version(b))));
        Assert.Equal(-sign, Math.Sign(new global::Game.Version(b).CompareTo(new global::Game.Version(a))));
    }

    [Fact]
    public void ComparingPadsBothNumberLists()
    {
        var a = new global::Game.Version("1");
        var b = new global::Game.Version("1.0.0");
        // Called for its side effect: comparing pads the shorter number list with zeros in the
        // object itself.
        a.CompareTo(b);
        Assert.Equal(new[] { 1, 0, 0 }, a.numbers);
        Assert.Equal(new[] { 1, 2, 0 }, new global::Game.Version("1.2.x").numbers);
    }

    [Theory]
    [InlineData("1.0.5", "https://example.invalid/app", "1.0.4", true)]
    [InlineData("1.0.5", "", "1.0.4", false)]
    [InlineData("1.0.5", null, "1.0.4", false)]
    [InlineData("", "https://example.invalid/app", "1.0.4", false)]
    [InlineData("1.0.4", "https://example.invalid/app", "1.0.4", false)]
    [InlineData("1.0", "https://example.invalid/app", "1.0.0.1", false)]
    public void NeedUpdate(string minimum, string url, string appVersion, bool expected)
    {
        string saved = Application.Version;
        try
        {
            Application.Version = appVersion;
            Assert.Equal(expected, new ForceUpdateConfig { minimumVersion = minimum, url = url }.NeedUpdate);
        }
        finally { Application.Version = saved; }
    }

    [Fact]
    public void AdConfigWithoutPlacementsEnablesEverything()
    {
        var ads = new AdConfig();
        Assert.True(ads.IsPlacementEnabled("any"));
        Assert.Equal(0, ads.GetPlacementInterval("any"));
        Assert.Null(ads.GetPlacementConfig("any"));
        // A null list must behave like an empty one.
        ads.placements = null;
        Assert.True(ads.IsPlacementEnabled("any"));
        // Two entries share the id "A"; the first wins, so the interval is 5.
        ads.placements = new List<AdPlacement> { new() { id = "A", interval = 5 }, new() { id = "A", interval = 9 } };
        Assert.Equal(5, ads.GetPlacementInterval("A"));
        Assert.True(ads.IsPlacementEnabled("a"));
    }
}
