namespace QxPlugins;

/// <summary>
/// Marks a public method of a command provider as the command named <see cref="CmdName"/>. A command method takes no
/// parameters and returns nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class CmdAttribute : Attribute
{
    public CmdAttribute(string cmdName) => CmdName = cmdName;

    /// <summary>The command's name, matched exactly (case-sensitive).</summary>
    public string CmdName { get; }
}
