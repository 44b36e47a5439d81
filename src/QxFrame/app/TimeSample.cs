using Engine;

namespace QxFrame;

/// <summary>
/// Named stopwatches over real seconds since start-up; results go to the log file. Entries are never removed. Main
/// thread only.
/// </summary>
public static class TimeSample
{
    private static Dictionary<string, float>? sampleStarts;
    private static float simpleStartTime;

    private static Dictionary<string, float> Starts => sampleStarts ??= new Dictionary<string, float>();

    /// <summary>Starts the one unnamed stopwatch.</summary>
    public static void SimpleStart() => simpleStartTime = Time.RealtimeSinceStartup;

    /// <summary>Seconds since <see cref="SimpleStart"/>; the start stays, so each call measures from it.</summary>
    public static float SimpleStop() => Time.RealtimeSinceStartup - simpleStartTime;

    /// <summary>Starts (or restarts) the stopwatch of that name.</summary>
    public static void Start(string sample_name)
    {
        ArgumentNullException.ThrowIfNull(sample_name);
        Starts[sample_name] = Time.RealtimeSinceStartup;
    }

    /// <summary>Writes "[name] consumed time: seconds" in yellow, or a red "miss stop match" for a name never started.</summary>
    public static void Stop(string sample_name)
    {
        ArgumentNullException.ThrowIfNull(sample_name);
        if (Starts.TryGetValue(sample_name, out float start))
            Diagnostic.Log(true, "<color=yellow>[{0}] consumed time: {1} </color>", sample_name, Time.RealtimeSinceStartup - start);
        else
            Diagnostic.Log("<color=red>miss stop match: " + sample_name + "</color>", true);
    }
}
