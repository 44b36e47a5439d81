namespace QxPlugins;

/// <summary>
/// The process-wide object registry: live command providers and models found by the short name of their class, held
/// weakly. Main thread only.
/// </summary>
public static class ObjectRegistor
{
    /// <summary>The section of command providers (<see cref="ICammandProvider"/>).</summary>
    public static ObjectRegistorEntry? CmdObjsResistor { get; set; } = new(typeof(ICammandProvider));

    /// <summary>The section of models (<see cref="ObservableObject"/>); marked models enter it at construction.</summary>
    public static ObjectRegistorEntry? ModelObjsResistor { get; set; } = new(typeof(ObservableObject));
}
