using Engine;

namespace QxPlugins;

/// <summary>Marks an object with the graphics level it needs (<see cref="glLevel"/>, 3 by default).</summary>
// Provisional(plugins): only the level is here; switching the object by the performer's answer comes with the scene helpers.
public class GraphicLevelBehaviour : Behaviour
{
    /// <summary>The lowest graphics level at which the object is meant to be active.</summary>
    public int glLevel = 3;
}
