using Engine;

namespace QxPlugins;

/// <summary>Marks an object with the graphics level it needs (<see cref="glLevel"/>, 3 by default).</summary>
/// <remarks>
/// A mark only: it switches nothing itself. Whoever builds the object asks
/// <see cref="GraphicSettingPerformerBase.QueryActivityByGraphicLevel"/> whether it belongs at the device's level.
/// </remarks>
public class GraphicLevelBehaviour : Behaviour
{
    /// <summary>The lowest graphics level at which the object is meant to be active.</summary>
    public int glLevel = 3;
}
