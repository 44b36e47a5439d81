using System.Globalization;
using System.Text.RegularExpressions;

namespace QxFrame;

/// <summary>
/// Conversions between Unix time stamps (64-bit seconds, so dates after 2038 stay right), calendar values and display
/// texts, for the server's zone of UTC+8 and Chinese date formats. Calendar values are wall-clock values without a zone
/// (<see cref="DateTimeKind.Unspecified"/>). Any thread.
/// </summary>
public static partial class TimeUtil
{
    // The server zone's offset from UTC in seconds (8 hours).
    private static readonly int s_zoneOffsetSeconds = 28800;
    private static DateTime s_zoneEpoch;
    private static bool s_zoneEpochReady;

    /// <summary>The Unix epoch on the server zone's wall clock: 1970-01-01 08:00:00.</summary>
    private static DateTime ZoneEpoch
    {
        get
        {
            // Filled without a lock: every thread computes the same value.
            if (!s_zoneEpochReady)
            {
                s_zoneEpoch = ComputeZoneEpoch(s_zoneOffsetSeconds);
                s_zoneEpochReady = true;
            }
            return s_zoneEpoch;
        }
    }

    private static readonly DateTime s_unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly DateTime s_fixedZoneEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    [GeneratedRegex(@"(\d{4}):(\d{2}):(\d{2}) (\d{2}):(\d{2}):(\d{2})", RegexOptions.Singleline)]
    private static partial Regex DateTimePattern();

    /// <summary>The UTC+8 wall-clock time of a Unix time stamp. A time stamp beyond the calendar's range is an <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static DateTime GetDataTimeByTimestamp(long timestamp) => ZoneEpoch + TimeSpan.FromSeconds(timestamp);

    /// <summary>The UTC wall-clock time of a Unix time stamp.</summary>
    public static DateTime GetGMTDataTimeByTimestamp(long timestamp) => s_unixEpoch + TimeSpan.FromSeconds(timestamp);

    /// <summary>
    /// The first "yyyy:MM:dd HH:mm:ss" anywhere in the text; the zero calendar value (0001-01-01 00:00:00) when there is
    /// none. An impossible date (month 13) is an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static DateTime GetDataTimeByString(string time)
    {
        ArgumentNullException.ThrowIfNull(time);
        Match m = DateTimePattern().Match(time);
        if (!m.Success)
            return default;
        return new DateTime(Digits(m.Groups[1]), Digits(m.Groups[2]), Digits(m.Groups[3]), Digits(m.Groups[4]),
            Digits(m.Groups[5]), Digits(m.Groups[6]), DateTimeKind.Unspecified);
    }

    /// <summary>
    /// "今天 HH:mm", "昨天 HH:mm" or "明天 HH:mm" when the time stamp falls on the date of now, the day before or the day after
    /// (whole dates, years included), otherwise "yyyy.M.d HH:mm" (2024.1.5 09:07). Now is <paramref name="now_timestamp"/>,
    /// or the device's local wall clock when it is 0.
    /// </summary>
    public static string ConvertTimestampToDateString(long timestamp, long now_timestamp)
    {
        DateTime t = GetDataTimeByTimestamp(timestamp);
        DateTime now = now_timestamp != 0 ? GetDataTimeByTimestamp(now_timestamp) : DateTime.UtcNow.ToLocalTime();
        string clock = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", t.Hour, t.Minute);
        DateTime day = t.Date, today = now.Date;
        if (day == today)
            return "今天 " + clock;
        if (today > DateTime.MinValue && day == today.AddDays(-1))
            return "昨天 " + clock;
        if (today < DateTime.MaxValue.Date && day == today.AddDays(1))
            return "明天 " + clock;
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2} ", t.Year, t.Month, t.Day) + clock;
    }

    /// <summary>The Unix time stamp of a UTC+8 wall-clock time: whole seconds from 1970-01-01 08:00:00, truncated toward zero.</summary>
    public static long GetTimestampByDataTime(DateTime dateTime) => (dateTime - ZoneEpoch).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The absolute difference.</summary>
    public static TimeSpan GetDateTimeSpan(DateTime dateTime1, DateTime dateTime2) => (dateTime1 - dateTime2).Duration();

    /// <summary>Whole milliseconds from 1970-01-01 08:00:00 to <paramref name="dateTime"/>, truncated toward zero (the 8 hours are fixed).</summary>
    public static long GetTimestamp(DateTime dateTime) => (dateTime - s_fixedZoneEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// Whole seconds from the instant <see cref="ZoneEpoch"/> read as UTC, on the device's local wall clock, to the device's
    /// local wall-clock now: the Unix time less 28,800 where the device's offset is the same now as in 1970.
    /// </summary>
    public static long GetLocationTimeStamp()
    {
        DateTime localEpoch = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(ZoneEpoch, DateTimeKind.Utc), TimeZoneInfo.Local);
        return (DateTime.UtcNow.ToLocalTime() - localEpoch).Ticks / TimeSpan.TicksPerSecond;
    }

    /// <summary>"2024年1月5日 09:07", "1月5日 09:07", "2024年1月5日" or "1月5日".</summary>
    public static string GetDateString(DateTime date, bool include_time, bool include_year)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (include_time && include_year)
            return string.Format(c, "{0}年{1}月{2}日 {3:D2}:{4:D2}", date.Year, date.Month, date.Day, date.Hour, date.Minute);
        if (include_time)
            return string.Format(c, "{0}月{1}日 {2:D2}:{3:D2}", date.Month, date.Day, date.Hour, date.Minute);
        if (include_year)
            return string.Format(c, "{0}年{1}月{2}日", date.Year, date.Month, date.Day);
        return string.Format(c, "{0}月{1}日", date.Month, date.Day);
    }

    /// <summary>"hh:mm:ss" with whole hours not limited to 24: 3725 gives 01:02:05, 360000 gives 100:00:00.</summary>
    public static string ConvertSecsToTime(int iLeftSecs)
    {
        int hours = iLeftSecs / 3600;
        int minutes = iLeftSecs % 3600 / 60;
        int seconds = iLeftSecs % 60;
        return Two(hours) + ":" + Two(minutes) + ":" + Two(seconds);
    }

    private static string Two(int v) => (v <= 9 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);

    private static DateTime ComputeZoneEpoch(int offsetSeconds) => s_unixEpoch.AddSeconds(offsetSeconds);

    // \d also matches digits of other scripts, which int.Parse refuses; their numeric values serve the same.
    private static int Digits(Group g)
    {
        int v = 0;
        foreach (char ch in g.ValueSpan)
            v = v * 10 + (int)char.GetNumericValue(ch);
        return v;
    }
}
