namespace QxPlugins;

/// <summary>An element that runs the commands of a provider.</summary>
public interface IQxCmdBinding
{
    /// <summary>The provider whose commands run; may be none.</summary>
    ICammandProvider? CmdProvider { get; }
}
