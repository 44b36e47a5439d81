using System.Diagnostics;

namespace Engine;

/// <summary>A source of seconds since the process started.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Real time, counted from the start of the process.</summary>
public sealed class SystemClock : IClock
{
    private static readonly double s_offset = ProcessAge();
    private static readonly long s_origin = Stopwatch.GetTimestamp();

    public static SystemClock Instance { get; } = new();

    public double Now => s_offset + Stopwatch.GetElapsedTime(s_origin).TotalSeconds;

    private static double ProcessAge()
    {
        try
        {
            double age = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
            return age is >= 0 and < 86400 * 365 ? age : 0;
        }
        catch (Exception)
        {
            return 0; // the start time is not readable in some sandboxes
        }
    }
}

/// <summary>A clock that moves only when told to; the headless player's default.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double start = 0) => Now = start;

    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
