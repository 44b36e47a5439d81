using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's log. Every engine layer reports here; the framework hooks <see cref="MessageReceived"/>.
/// </summary>
/// <remarks>
/// Callable from any thread. <see cref="MessageReceivedThreaded"/> is raised on the calling thread;
/// <see cref="MessageReceived"/> only ever on the main thread: messages logged elsewhere are queued and
/// delivered at the start of the next frame.
/// </remarks>
public static class Log
{
    private static readonly StackTraceType[] s_stackTypes =
    [
        StackTraceType.ScriptOnly, // Error
        StackTraceType.ScriptOnly, // Assert
        StackTraceType.None,       // Warning
        StackTraceType.None,       // Log
        StackTraceType.Full,       // Exception
    ];

    private static readonly ConcurrentQueue<(string Condition, string Stack, LogType Type)> s_pending = new();
    private static readonly object s_sinkLock = new();

    /// <summary>Raised on the main thread for every message (messages from other threads arrive a frame later).</summary>
    public static event LogMessageHandler? MessageReceived;

    /// <summary>Raised on the logging thread for every message, at once.</summary>
    public static event LogMessageHandler? MessageReceivedThreaded;

    /// <summary>Where messages are printed; the console by default. Null prints nothing.</summary>
    public static TextWriter? Output { get; set; } = Console.Error;

    /// <summary>When false, nothing is printed or raised.</summary>
    public static bool Enabled { get; set; } = true;

    public static StackTraceType GetStackTraceType(LogType type) => s_stackTypes[(int)type];

    public static void SetStackTraceType(LogType type, StackTraceType stackType) => s_stackTypes[(int)type] = stackType;

    public static void Info(object? message) => Write(LogType.Log, ToText(message), null);

    public static void Warning(object? message) => Write(LogType.Warning, ToText(message), null);

    public static void Error(object? message) => Write(LogType.Error, ToText(message), null);

    /// <summary>Reports an exception with its own stack.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string condition = exception.GetType().FullName + ": " + exception.Message;
        string stack = s_stackTypes[(int)LogType.Exception] == StackTraceType.None ? "" : ExceptionStack(exception);
        Write(LogType.Exception, condition, stack);
    }

    /// <summary>Reports a failed assertion when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition)
            Write(LogType.Assert, message is null ? "Assertion failed" : "Assertion failed: " + ToText(message), null);
    }

    /// <summary>Writes a message of any kind; <paramref name="stackTrace"/> null means capture per the kind's setting.</summary>
    public static void Write(LogType type, string message, string? stackTrace)
    {
        if (!Enabled)
            return;
        stackTrace ??= Capture(s_stackTypes[(int)type]);
        TextWriter? output = Output;
        if (output is not null)
        {
            lock (s_sinkLock)
            {
                output.WriteLine(Prefix(type) + message);
                if (stackTrace.Length > 0 && type is LogType.Error or LogType.Exception or LogType.Assert)
                    output.WriteLine(stackTrace);
            }
        }
        RaiseSafely(MessageReceivedThreaded, message, stackTrace, type);
        if (MainThread.IsCurrent)
        {
            DeliverPending();
            RaiseSafely(MessageReceived, message, stackTrace, type);
        }
        else
        {
            s_pending.Enqueue((message, stackTrace, type));
        }
    }

    /// <summary>Delivers messages that other threads logged; the player calls this once per frame.</summary>
    internal static void DeliverPending()
    {
        while (s_pending.TryDequeue(out var m))
            RaiseSafely(MessageReceived, m.Condition, m.Stack, m.Type);
    }

    internal static void ClearPending()
    {
        while (s_pending.TryDequeue(out _)) { }
    }

    private static void RaiseSafely(LogMessageHandler? handler, string message, string stack, LogType type)
    {
        if (handler is null)
            return;
        foreach (LogMessageHandler h in handler.GetInvocationList())
        {
            try
            {
                h(message, stack, type);
            }
            catch (Exception e)
            {
                // A failing listener must not silence the others, nor recurse into itself.
                Output?.WriteLine("[Log] listener failed: " + e);
            }
        }
    }

    private static string Prefix(LogType type) => type switch
    {
        LogType.Error => "[Error] ",
        LogType.Assert => "[Assert] ",
        LogType.Warning => "[Warning] ",
        LogType.Exception => "[Exception] ",
        _ => "[Info] ",
    };

    private static string ToText(object? message) => message switch
    {
        null => "Null",
        string s => s,
        _ => message.ToString() ?? "Null",
    };

    private static string ExceptionStack(Exception e)
    {
        string stack = e.StackTrace ?? "";
        if (e.InnerException is { } inner)
            stack += Environment.NewLine + "Inner: " + inner.GetType().FullName + ": " + inner.Message
                     + Environment.NewLine + (inner.StackTrace ?? "");
        return stack;
    }

    private static string Capture(StackTraceType type)
    {
        if (type == StackTraceType.None)
            return "";
        var trace = new StackTrace(1, true);
        var sb = new System.Text.StringBuilder();
        foreach (StackFrame frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            if (method?.DeclaringType == typeof(Log))
                continue;
            if (type == StackTraceType.ScriptOnly && method?.DeclaringType?.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
                continue;
            sb.Append("  at ").Append(method?.DeclaringType?.FullName).Append('.').Append(method?.Name);
            if (frame.GetFileName() is { } file)
                sb.Append(" in ").Append(file).Append(':').Append(frame.GetFileLineNumber());
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
