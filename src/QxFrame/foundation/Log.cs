namespace QxFrame;

/// <summary>
/// The short front of <see cref="Diagnostic"/>: <see cref="Debug(string)"/>, <see cref="Info(string)"/>, <see cref="ColorInfo(string, LogColor)"/>,
/// <see cref="ColorSizeInfo"/> and <see cref="Msg"/> write nothing; <see cref="LogFile"/>, <see cref="Warning(string)"/> and
/// <see cref="Error(string)"/> write to the log file (errors within the run's budget). Any thread.
/// </summary>
public static class Log
{
    public static void Debug(string msg) => Diagnostic.Log(msg, false);

    public static void Debug(string message, params object?[]? args) => Diagnostic.Log(false, message, args);

    public static void Info(string msg) => Diagnostic.Log(msg, false);

    public static void Info(string message, params object?[]? args) => Diagnostic.Log(false, message, args);

    public static void ColorInfo(LogColor logColor, string message, params object?[]? args) => Diagnostic.ColorLog(false, logColor, message, args);

    public static void ColorInfo(string msg, LogColor logColor) => Diagnostic.ColorLog(msg, logColor, false);

    public static void ColorSizeInfo(string msg, LogColor logColor, int size) => Diagnostic.ColorSizeLog(msg, logColor, size, false);

    /// <summary>Writes the plain line to the log file; the colour is not written.</summary>
    public static void LogFile(string msg, LogColor logColor) => Diagnostic.ColorLog(msg, logColor, true);

    public static void Warning(string msg) => Diagnostic.Warn(msg, true);

    public static void Warning(string message, params object?[]? args) => Diagnostic.Warn(true, message, args);

    public static void Error(string msg) => Diagnostic.Error(msg, true);

    /// <summary>The exception's message, or its full text when the message is empty.</summary>
    public static void Error(Exception e) => Diagnostic.Error(Diagnostic.ExceptionText(e), true);

    public static void Error(string message, params object?[]? args) => Diagnostic.Error(true, message, args);

    /// <summary>The object's text used as a format with the one argument false; writes nothing.</summary>
    public static void Msg(object? obj) => Info(obj?.ToString() ?? "", false);
}
