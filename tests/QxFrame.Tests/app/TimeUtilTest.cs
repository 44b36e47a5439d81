/*
 * Checks the conversions between Unix time stamps, UTC+8 wall clock times and display texts. Wall
 * clock values carry no zone of their own, so the tests build them with an unspecified kind and
 * compare them with results of the platform's DateTimeOffset. The cases sit on the edges where
 * such arithmetic tends to break: the epoch, midnight, the turn of the year, 32-bit overflow and
 * the end of the calendar. Two tests read the device's clock and zone and are written to hold in
 * whatever zone they run.
 */
using System.Globalization;

namespace QxFrame.Tests;

public class TimeUtilTest
{
    /// <summary>
    /// Builds a wall clock time. Its kind plays no part in comparisons, since DateTime equality
    /// looks at ticks only.
    /// </summary>
    private static DateTime D(int y, int mo, int d, int h = 0, int mi = 0, int s = 0) => new(y, mo, d, h, mi, s, DateTimeKind.Unspecified);

    /// <summary>The UTC+8 wall clock as the platform works it out.</summary>
    private static DateTime Beijing(long ts) => DateTimeOffset.FromUnixTimeSeconds(ts).ToOffset(TimeSpan.FromHours(8)).DateTime;

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(1704038399L)] // the last second of 2023 in UTC+8, still 2023-12-31 in UTC
    [InlineData(1704038400L)] // 2024-01-01 00:00 in UTC+8, 2023-12-31 16:00 in UTC
    [InlineData(2147483647L)] // the last second of 32-bit time stamps
    [InlineData(2147483648L)]
    [InlineData(4102444800L)] // 2100
    [InlineData(253402300799L - 28800)] // the end of the calendar in UTC+8
    public void TimeStampsAndUtcPlus8WallClockTimesConvertBothWays(long ts)
    {
        // The stamp goes to wall clock time and back, and both directions must agree. For
        // 1704038400 the wall clock reads 2024-01-01 00:00 while the GMT variant gives 2023-12-31
        // 16:00.
        DateTime wall = TimeUtil.GetDataTimeByTimestamp(ts);
        Assert.Equal(Beijing(ts), wall);
        // Needs an assertion of its own, because the equality check above would pass with any
        // kind.
        Assert.Equal(DateTimeKind.Unspecified, wall.Kind);
        Assert.Equal(ts, TimeUtil.GetTimestampByDataTime(wall));
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(ts).UtcDateTime, TimeUtil.GetGMTDataTimeByTimestamp(ts));
        // GetTimestamp counts milliseconds, whereas GetTimestampByDataTime counts seconds.
        Assert.Equal(ts * 1000, TimeUtil.GetTimestamp(wall));
    }

    [Fact]
    public void EpochsAndTruncation()
    {
        // Stamp 0 is 08:00 on the UTC+8 clock, so that is the wall clock time at which both counts
        // start.
        Assert.Equal(D(1970, 1, 1, 8), TimeUtil.GetDataTimeByTimestamp(0));
        Assert.Equal(D(1970, 1, 1), TimeUtil.GetGMTDataTimeByTimestamp(0));
        Assert.Equal(1, TimeUtil.GetTimestampByDataTime(D(1970, 1, 1, 8, 0, 1)));
        Assert.Equal(D(2038, 1, 19, 11, 14, 8), TimeUtil.GetDataTimeByTimestamp(2147483648L));
        // Toward zero on both sides of the epoch.
        Assert.Equal(0, TimeUtil.GetTimestampByDataTime(D(1970, 1, 1, 7, 59, 59).AddMilliseconds(500)));
        Assert.Equal(1, TimeUtil.GetTimestampByDataTime(D(1970, 1, 1, 8, 0, 1).AddMilliseconds(999)));
        // 9,985,000 ticks are 998.5 ms, so the time lies 1.5 ms before the epoch. Cutting toward
        // zero gives -1, where rounding down would give -2.
        Assert.Equal(-1, TimeUtil.GetTimestamp(D(1970, 1, 1, 7, 59, 59).AddTicks(9_985_000)));
        // 5,009,999 ticks are 500.9999 ms. With the full second that makes 1500.9999 ms, which is
        // cut to 1500.
        Assert.Equal(1500, TimeUtil.GetTimestamp(D(1970, 1, 1, 8, 0, 1).AddTicks(5_009_999)));
        // This is the last second of year 9999 in UTC. Eight hours more would pass
        // DateTime.MaxValue, so the conversion throws instead of wrapping.
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtil.GetDataTimeByTimestamp(253402300799L));
    }

    [Fact]
    public void SpansAreAbsolute()
    {
        // The order of the arguments does not matter: 25 hours come out positive both ways.
        Assert.Equal(TimeSpan.FromHours(25), TimeUtil.GetDateTimeSpan(D(2024, 1, 1), D(2024, 1, 2, 1)));
        Assert.Equal(TimeSpan.FromHours(25), TimeUtil.GetDateTimeSpan(D(2024, 1, 2, 1), D(2024, 1, 1)));
    }

    /// <summary>
    /// The pattern may stand anywhere in the text and needs two digits for the month. Text without
    /// a match gives year 1, month 1, day 1, which equals default(DateTime), and not an exception.
    /// </summary>
    [Theory]
    [InlineData("2024:01:31 23:59:00", 2024, 1, 31, 23, 59, 0)]
    [InlineData("log 2038:01:19 03:14:08 end", 2038, 1, 19, 3, 14, 8)]
    [InlineData("2024-01-31 23:59:00", 1, 1, 1, 0, 0, 0)] // dashes are not the pattern
    [InlineData("no date", 1, 1, 1, 0, 0, 0)]
    [InlineData("2024:1:31 23:59:00", 1, 1, 1, 0, 0, 0)]
    public void CalendarValuesFromText(string text, int y, int mo, int d, int h, int mi, int s) =>
        Assert.Equal(D(y, mo, d, h, mi, s), TimeUtil.GetDataTimeByString(text));

    /// <summary>
    /// Month 13 fits the digit pattern, so the failure comes from building the date. It is thrown
    /// and not turned into the default value that unmatched text gives.
    /// </summary>
    [Fact]
    public void AnImpossibleDateInTextIsAnArgumentError() =>
        Assert.ThrowsAny<ArgumentException>(() => TimeUtil.GetDataTimeByString("2024:13:01 00:00:00"));

    public static TheoryData<string, string, string> DisplayCases() => new()
    {
        // (time, now, text), both as UTC+8 wall clock
        { "2024-03-10 09:07", "2024-03-10 23:00", "今天 09:07" },
        { "2024-03-09 23:59", "2024-03-10 00:00", "昨天 23:59" },
        { "2024-03-11 00:00", "2024-03-10 23:59", "明天 00:00" },
        { "2024-03-12 08:00", "2024-03-10 08:00", "2024.3.12 08:00" },
        { "2023-12-31 22:00", "2024-01-01 08:00", "昨天 22:00" }, // across the year
        { "2025-01-01 01:05", "2024-12-31 13:00", "明天 01:05" },
        { "2023-03-10 09:07", "2024-03-09 09:07", "2023.3.10 09:07" }, // the same day of the year, a year earlier
        { "2024-01-01 00:30", "2024-01-01 07:00", "今天 00:30" }, // still 2023-12-31 in UTC
        { "2024-01-05 09:07", "2020-01-05 09:07", "2024.1.5 09:07" },
        { "2040-02-29 12:00", "2040-03-01 00:00", "昨天 12:00" }, // after 2038, in a leap year
    };

    /// <summary>
    /// The label depends on the calendar dates and not on the distance in time. 23:59 seen from
    /// 00:00 is one minute ago and still yesterday, while 00:30 seen from 07:00 is today.
    /// </summary>
    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void DisplayTextsNameTodayYesterdayAndTomorrowByWholeDate(string time, string now, string expected)
    {
        long t = TimeUtil.GetTimestampByDataTime(DateTime.Parse(time, CultureInfo.InvariantCulture));
        long n = TimeUtil.GetTimestampByDataTime(DateTime.Parse(now, CultureInfo.InvariantCulture));
        Assert.Equal(expected, TimeUtil.ConvertTimestampToDateString(t, n));
    }

    [Fact]
    public void DisplayTextAgainstTheDevicesClockWhenNowIsZero()
    {
        // A "now" of zero makes the method take the device's clock. Ten days are far more than any
        // zone offset can shift, so the second text must be a full date wherever the test runs.
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The device clock is the local wall clock; a time stamp that shows as the local now is today.
        long shownAsLocalNow = TimeUtil.GetTimestampByDataTime(DateTime.Now);
        Assert.StartsWith("今天 ", TimeUtil.ConvertTimestampToDateString(shownAsLocalNow, 0));
        Assert.Matches(@"^\d{4}\.\d{1,2}\.\d{1,2} \d\d:\d\d$", TimeUtil.ConvertTimestampToDateString(now - 10 * 86400, 0));
    }

    /// <summary>
    /// The flags switch the time and the year on separately. Month and day are not padded, the hour
    /// is, and the 30 seconds of the input are dropped.
    /// </summary>
    [Theory]
    [InlineData(true, true, "2024年1月5日 09:07")]
    [InlineData(true, false, "1月5日 09:07")]
    [InlineData(false, true, "2024年1月5日")]
    [InlineData(false, false, "1月5日")]
    public void ChineseDateTexts(bool time, bool year, string expected) =>
        Assert.Equal(expected, TimeUtil.GetDateString(D(2024, 1, 5, 9, 7, 30), time, year));

    /// <summary>
    /// Hours do not wrap into days: 360000 / 3600 gives 100. 3725 is 1 hour, 2 minutes and 5
    /// seconds, each padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(9, "00:00:09")]
    [InlineData(10, "00:00:10")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    public void SecondsAsHoursMinutesAndSeconds(int seconds, string expected) => Assert.Equal(expected, TimeUtil.ConvertSecsToTime(seconds));

    [Fact]
    public void LocationStampIsUnixTimeLessEightHoursPlusTheDevicesZoneDrift()
    {
        // Drift is the local offset now less the local offset at the epoch instant. It is zero
        // where the zone's offset is the same at both, and 3600 seconds if the zone stood at +1
        // then and stands at +2 now.
        TimeSpan drift = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow) - TimeZoneInfo.Local.GetUtcOffset(new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc));
        long expected = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 28800 + (long)drift.TotalSeconds;
        // The clock is read twice, once here and once inside the method, so two seconds of slack
        // are allowed.
        Assert.InRange(TimeUtil.GetLocationTimeStamp(), expected - 2, expected + 2);
    }
}
