using System.Globalization;
using Engine;
using EngineLog = Engine.Log;

namespace QxFrame;

/// <summary>
/// The logging channel of the framework. Every operation stamps its text with the seconds since start-up and the frame
/// number (main thread) or the thread id (other threads); only lines whose write flag is true reach the log file, and
/// nothing is shown on a console. Error lines are limited to 1000 written lines per run.
/// </summary>
/// <remarks>
/// Every operation may be called from any thread. A malformed format text is logged as its raw text instead of
/// failing the caller. The channel's own problems go to the engine's log, never into the channel.
/// </remarks>
public static partial class Diagnostic
{
    /// <summary>The stamp of a main-thread line: seconds since start-up, frame number, text.</summary>
    public const string MainThreadLine = "({0:#0.00}){1}#: {2}";

    /// <summary>The stamp of a line from another thread: seconds since start-up, thread id, text.</summary>
    public const string WorkerThreadLine = "({0:#0.00})Thread<{1}>: {2}";
    private const int ErrorBudgetAtStart = 1000;

    private static readonly Lazy<Dictionary<LogColor, string>> colorFormats = new(() => BuildTable(false));
    private static readonly Lazy<Dictionary<LogColor, string>> colorSizeFormats = new(() => BuildTable(true));
    private static readonly string sizeFormat = "<size={1}>{0}</size>";
    private static int errorBudget = ErrorBudgetAtStart;

    /// <summary>Subscribers of <see cref="ReportError"/>: (error, message).</summary>
    public static event Action<string, string>? NotifyErrorReport;

    #region Logging

    public static void Log(string msg, bool writeLog) => Emit(msg, writeLog);

    public static void Log(bool writeLog, string format, params object?[]? paramList) => Emit(Format(format, paramList), writeLog);

    public static void Warn(string msg, bool writeLog) => Emit(msg, writeLog);

    public static void Warn(bool writeLog, string format, params object?[]? paramList) => Emit(Format(format, paramList), writeLog);

    public static void Error(string msg, bool writeLog) => EmitError(msg, writeLog);

    /// <summary>Logs the exception's message, or its full text (type, message and stack) when the message is empty.</summary>
    public static void Error(Exception e, bool writeLog) => EmitError(ExceptionText(e), writeLog);

    public static void Error(bool writeLog, string format, params object?[]? paramList) => EmitError(Format(format, paramList), writeLog);

    /// <summary>Logs <paramref name="msg"/>; the colour is for UI texts and is never written into the file.</summary>
    public static void ColorLog(string msg, LogColor logColor, bool writeLog) => Emit(msg, writeLog);

    public static void ColorLog(bool writeLog, LogColor logColor, string format, params object?[]? paramList) =>
        Emit(Format(format, paramList), writeLog);

    public static void ColorSizeLog(string msg, LogColor logColor, int size, bool writeLog) => Emit(msg, writeLog);

    /// <summary>Formats and always writes.</summary>
    public static void Level_Log(string format, params object?[]? paramList) => Emit(Format(format, paramList), true);

    public static void Level_ColorLog(string format, params object?[]? paramList) => Emit(Format(format, paramList), true);

    public static void Level_Warn(string format, params object?[]? paramList) => Emit(Format(format, paramList), true);

    /// <summary>Formats and writes within the error budget.</summary>
    public static void Level_Error(string format, params object?[]? paramList) => EmitError(Format(format, paramList), true);

    public static void Level_Fatal(string format, params object?[]? paramList) => EmitError(Format(format, paramList), true);

    #endregion

    #region Assertions (reported on the engine's log, never written)

    public static void Level_Assert(bool condition) => Level_Assert(condition, "", false);

    public static void Level_Assert(bool condition, string assertString) => Level_Assert(condition, assertString, false);

    /// <summary>Formats first, also when the condition holds.</summary>
    public static void Level_Assert(bool condition, string format, params object?[]? args) => Level_Assert(condition, Format(format, args), false);

    /// <summary>
    /// Reports <paramref name="assertString"/> as an error on the engine's log when the condition is false. The desktop
    /// player has no pause, so <paramref name="pauseOnFail"/> only reports.
    /// </summary>
    public static void Level_Assert(bool condition, string assertString, bool pauseOnFail)
    {
        if (!condition)
            EngineLog.Error(assertString);
    }

    #endregion

    #region Rich-text helpers

    /// <summary>Colours the first line of <paramref name="msg"/> (at most 2048 characters); the rest follows unchanged.</summary>
    public static string FormatColorLog(string msg, LogColor logColor)
    {
        (string first, string rest) = SplitFirstLine(msg);
        return string.Format(colorFormats.Value[logColor], first) + rest;
    }

    public static string FormatColorSizeLog(string msg, LogColor logColor, int size)
    {
        (string first, string rest) = SplitFirstLine(msg);
        return string.Format(CultureInfo.CurrentCulture, colorSizeFormats.Value[logColor], first, size) + rest;
    }

    public static string FormatSizeLog(string msg, int size)
    {
        (string first, string rest) = SplitFirstLine(msg);
        return string.Format(CultureInfo.CurrentCulture, sizeFormat, first, size) + rest;
    }

    #endregion

    /// <summary>Hands (error, msg) to the <see cref="NotifyErrorReport"/> subscribers; neither logs nor writes.</summary>
    public static void ReportError(string error, string msg) => NotifyErrorReport?.Invoke(error, msg);

    /// <summary>Stamps a text as a log line: "(12.35)567#: text" on the main thread, "(12.35)Thread&lt;9&gt;: text" elsewhere.</summary>
    public static string FormatLine(string text)
    {
        Span<char> stamp = stackalloc char[StampCapacity];
        int n = FormatStamp(stamp, Stamp(text, t_line ??= new LineState()));
        return string.Concat(stamp[..n], text);
    }

    // Lines logged close together share their seconds: the last one formatted is kept (per thread, since the writer
    // and FormatLine's callers format at once).
    [ThreadStatic] private static char[]? t_secondsText;
    [ThreadStatic] private static int t_secondsLength, t_secondsBits;
    [ThreadStatic] private static CultureInfo? t_secondsCulture;

    private static int FormatSeconds(Span<char> into, float seconds, CultureInfo culture)
    {
        int bits = BitConverter.SingleToInt32Bits(seconds);
        char[] text = t_secondsText ??= new char[64];
        if (bits != t_secondsBits || !ReferenceEquals(culture, t_secondsCulture) || t_secondsLength == 0)
        {
            seconds.TryFormat(text, out t_secondsLength, "#0.00", culture);
            t_secondsBits = bits;
            t_secondsCulture = culture;
        }
        text.AsSpan(0, t_secondsLength).CopyTo(into);
        return t_secondsLength;
    }

    /// <summary>Room for the longest stamp: a float's 39 integer digits and two decimals, and an int's thread id.</summary>
    private const int StampCapacity = 96;

    // The formats of MainThreadLine and WorkerThreadLine, written into a span: the writer stamps lines without a string.
    private static int FormatStamp(Span<char> into, in LogLine line)
    {
        int n = 0;
        into[n++] = '(';
        n += FormatSeconds(into[n..], line.Seconds, line.Culture);
        into[n++] = ')';
        if (!line.MainThread)
        {
            "Thread<".CopyTo(into[n..]);
            n += 7;
        }
        line.Number.TryFormat(into[n..], out int w, default, line.Culture);
        n += w;
        (line.MainThread ? "#: " : ">: ").CopyTo(into[n..]);
        return n + 3;
    }

    internal static string ExceptionText(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return string.IsNullOrEmpty(e.Message) ? e.ToString() : e.Message;
    }

    /// <summary>Composite formatting that never throws: a malformed format text stands as it is.</summary>
    internal static string Format(string? format, object?[]? args)
    {
        if (format is null)
            return "";
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args ?? []);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    // The writer stamps, masks and writes the line; the caller only hands it over.
    private static void Emit(string? text, bool writeLog)
    {
        if (writeLog)
            WriteLog(text ?? "");
    }

    private static void EmitError(string? text, bool writeLog)
    {
        if (!writeLog)
            return;
        // The old value decides; the budget keeps falling below zero and is never restored.
        if (Interlocked.Decrement(ref errorBudget) + 1 > 0)
            WriteLog(text ?? "");
    }

    /// <summary>The first line (up to a carriage return, else a line feed; at most 2048 characters) and the rest.</summary>
    internal static (string First, string Tail) SplitFirstLine(string msg)
    {
        const int limit = 2048;
        int k = msg.IndexOf('\r');
        if (k < 0)
            k = msg.IndexOf('\n');
        if (k < 0)
            return msg.Length <= limit ? (msg, "") : (msg[..limit], msg[limit..]);
        if (k >= limit)
            return (msg[..limit], msg[limit..]);
        if (k == 0)
            return (msg, "");
        return (msg[..k], msg[k..]);
    }

    private static Dictionary<LogColor, string> BuildTable(bool withSize)
    {
        (LogColor Color, string Hex)[] colours =
        [
            (LogColor.Red, "FF0000"), (LogColor.Orange, "FF7F00"), (LogColor.Yellow, "FFFF00"), (LogColor.Green, "00FF00"),
            (LogColor.Cyan, "00FFFF"), (LogColor.Blue, "0000FF"), (LogColor.Purple, "8B00FF"), (LogColor.Black, "000000"),
            (LogColor.White, "FFFFFF"), (LogColor.Fuchsia, "FF00FF"),
        ];
        var table = new Dictionary<LogColor, string>();
        foreach ((LogColor color, string hex) in colours)
            table[color] = withSize ? "<color=#" + hex + "><size={1}>{0}</size></color>" : "<color=#" + hex + ">{0}</color>";
        return table;
    }

    internal static void ResetErrorBudget() => Volatile.Write(ref errorBudget, ErrorBudgetAtStart);
}
