namespace QxFrame;

/// <summary>The device's UTC clock since the Unix epoch; callable from any thread.</summary>
public static class TimeHelper
{
    private static readonly long s_epochTicks = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>Whole milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long ClientNow() => (DateTime.UtcNow.Ticks - s_epochTicks) / TimeSpan.TicksPerMillisecond;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long ClientNowSeconds() => (DateTime.UtcNow.Ticks - s_epochTicks) / TimeSpan.TicksPerSecond;

    /// <summary>The same as <see cref="ClientNow"/>.</summary>
    public static long Now() => ClientNow();
}
