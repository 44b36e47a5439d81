using Engine;

namespace QxPlugins;

/// <summary>One scene object set in a template, for the scripts.</summary>
public class GameObjectHolder : Behaviour
{
    /// <summary>The object.</summary>
    public SceneObject? GameObject1;
}
