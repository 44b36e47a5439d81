namespace QxPlugins;

/// <summary>The process-wide object registry.</summary>
public static class ObjectRegistor
{
    /// <summary>The section of command providers (<see cref="ICammandProvider"/>).</summary>
    public static ObjectRegistorEntry? CmdObjsResistor { get; set; } = new(typeof(ICammandProvider));
}
