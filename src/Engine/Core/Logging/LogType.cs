namespace Engine;

/// <summary>Kind of an engine log message.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>How much stack is captured with a log message of a given kind.</summary>
public enum StackTraceType
{
    None = 0,
    /// <summary>The managed stack of the caller, without the engine's own logging frames.</summary>
    ScriptOnly = 1,
    Full = 2,
}

/// <summary>Receives one engine log message: its text, the captured stack (may be empty) and its kind.</summary>
public delegate void LogMessageHandler(string condition, string stackTrace, LogType type);
