namespace LuaFramework;

/// <summary>A failure to load a script, with a code.</summary>
public class LuaLoadException : Exception
{
    public LuaLoadException(int code, string message) : base(message) => this.code = code;

    /// <summary>What failed; the thrower's own numbering.</summary>
    public readonly int code;
}
