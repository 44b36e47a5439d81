namespace Engine.Lua;

/// <summary>
/// A Lua error. Raised at the host side when a protected call into Lua fails (carrying the Lua message and the Lua
/// stack trace), and thrown by host functions to raise a Lua error in the calling script.
/// </summary>
public class LuaException : Exception
{
    public LuaException(string message) : base(message)
    {
    }

    public LuaException(string message, string? luaStackTrace, Exception? innerException = null) : base(message, innerException)
    {
        LuaStackTrace = luaStackTrace;
    }

    /// <summary>
    /// Where host code that caught an error on the way to or from Lua reports its text (a settable hook, none unless the
    /// framework's Lua bridge sets it). Main thread.
    /// </summary>
    public static Action<string>? LuaExceptionCallback { get; set; }

    /// <summary>The Lua traceback at the point of the error ("stack traceback: …"), or null when none was taken.</summary>
    public string? LuaStackTrace { get; }

    /// <summary>The Lua traceback followed by the host stack, so that logs of this exception show both.</summary>
    public override string? StackTrace
    {
        get
        {
            string? host = base.StackTrace;
            if (string.IsNullOrEmpty(LuaStackTrace))
                return host;
            return string.IsNullOrEmpty(host) ? LuaStackTrace : LuaStackTrace + Environment.NewLine + host;
        }
    }
}
