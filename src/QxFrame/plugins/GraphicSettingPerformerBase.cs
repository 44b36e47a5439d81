namespace QxPlugins;

/// <summary>
/// What graphics-level components ask whether they may be active. <see cref="Instance"/> is the last performer made
/// (the application shell's graphics settings make one).
/// </summary>
public class GraphicSettingPerformerBase
{
    /// <summary>The performer asked; none until one is made.</summary>
    public static GraphicSettingPerformerBase? Instance { get; set; }

    /// <summary>Whether an object at <paramref name="bhv"/>'s graphics level may be active; the base says yes.</summary>
    public virtual bool QueryActivityByGraphicLevel(GraphicLevelBehaviour bhv) => true;
}
