using System.Globalization;
using System.Text;

namespace QxFrame;

/// <summary>
/// The tagged logger of the channel audio classes. A line is the tag, ":" and the values' texts with nothing between
/// them (enumeration values by name, numbers in invariant shortest form, an absent value as nothing), sent to the engine
/// log at the call's severity when <see cref="logLevel"/> lets it through. Below the threshold a call costs one
/// comparison: the values are generic, so nothing is boxed or built.
/// </summary>
/// <remarks>One line builder serves every call; main thread only.</remarks>
public static class SoundLog
{
    private const int BuilderLimit = 4096;
    private const int BuilderCapacity = 128;

    /// <summary>The threshold; <see cref="LogLevel.Error"/> at start, so only error lines are written.</summary>
    public static LogLevel logLevel = LogLevel.Error;

    private static readonly StringBuilder lineBuilder = new(BuilderCapacity);

    /// <summary>The shared builder's capacity (tests watch it shrink).</summary>
    internal static int LineBuilderCapacity => lineBuilder.Capacity;

    public static void Debug<T1>(string tag, T1 v1)
    {
        if (logLevel <= LogLevel.Debug)
            Engine.Log.Info(Begin(tag).Add(v1).ToString());
    }

    public static void Debug<T1, T2>(string tag, T1 v1, T2 v2)
    {
        if (logLevel <= LogLevel.Debug)
            Engine.Log.Info(Begin(tag).Add(v1).Add(v2).ToString());
    }

    public static void Debug<T1, T2, T3>(string tag, T1 v1, T2 v2, T3 v3)
    {
        if (logLevel <= LogLevel.Debug)
            Engine.Log.Info(Begin(tag).Add(v1).Add(v2).Add(v3).ToString());
    }

    public static void Debug<T1, T2, T3, T4>(string tag, T1 v1, T2 v2, T3 v3, T4 v4)
    {
        if (logLevel <= LogLevel.Debug)
            Engine.Log.Info(Begin(tag).Add(v1).Add(v2).Add(v3).Add(v4).ToString());
    }

    public static void Warning<T1>(string tag, T1 v1)
    {
        if (logLevel <= LogLevel.Warn)
            Engine.Log.Warning(Begin(tag).Add(v1).ToString());
    }

    public static void Warning<T1, T2>(string tag, T1 v1, T2 v2)
    {
        if (logLevel <= LogLevel.Warn)
            Engine.Log.Warning(Begin(tag).Add(v1).Add(v2).ToString());
    }

    public static void Warning<T1, T2, T3>(string tag, T1 v1, T2 v2, T3 v3)
    {
        if (logLevel <= LogLevel.Warn)
            Engine.Log.Warning(Begin(tag).Add(v1).Add(v2).Add(v3).ToString());
    }

    public static void Warning<T1, T2, T3, T4>(string tag, T1 v1, T2 v2, T3 v3, T4 v4)
    {
        if (logLevel <= LogLevel.Warn)
            Engine.Log.Warning(Begin(tag).Add(v1).Add(v2).Add(v3).Add(v4).ToString());
    }

    public static void Error<T1>(string tag, T1 v1)
    {
        if (logLevel <= LogLevel.Error)
            Engine.Log.Error(Begin(tag).Add(v1).ToString());
    }

    public static void Error<T1, T2>(string tag, T1 v1, T2 v2)
    {
        if (logLevel <= LogLevel.Error)
            Engine.Log.Error(Begin(tag).Add(v1).Add(v2).ToString());
    }

    public static void Error<T1, T2, T3>(string tag, T1 v1, T2 v2, T3 v3)
    {
        if (logLevel <= LogLevel.Error)
            Engine.Log.Error(Begin(tag).Add(v1).Add(v2).Add(v3).ToString());
    }

    public static void Error<T1, T2, T3, T4>(string tag, T1 v1, T2 v2, T3 v3, T4 v4)
    {
        if (logLevel <= LogLevel.Error)
            Engine.Log.Error(Begin(tag).Add(v1).Add(v2).Add(v3).Add(v4).ToString());
    }

    private static StringBuilder Begin(string tag)
    {
        // A builder grown by one long line is shrunk before reuse, so it does not hold the memory for good.
        if (lineBuilder.Length >= BuilderLimit)
        {
            lineBuilder.Length = 0;
            lineBuilder.Capacity = BuilderCapacity;
        }
        else
        {
            lineBuilder.Length = 0;
        }
        return lineBuilder.Append(tag).Append(':');
    }

    private static StringBuilder Add<T>(this StringBuilder builder, T value) =>
        builder.Append(CultureInfo.InvariantCulture, $"{value}");
}
