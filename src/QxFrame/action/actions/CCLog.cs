namespace QxAction;

/// <summary>The action system's diagnostic sink: it accepts messages and discards them.</summary>
public static class CCLog
{
    public static void Log(string message) { }

    public static void Log(string format, params object?[] args) { }
}
